using Pelvane.Events;
using Pelvane.Menus;
using Pelvane.Opponents;
using Xunit;

namespace Pelvane.Tests.Events;

public class EventCalendarTests : IDisposable
{
    public void Dispose() => (Title.YEAR, Title.MONTH, Title.DAY) = (0, 0, 0);

    /// <summary>Every half month of 2025 on its first and last open day and on an award day, and the year's wrap.</summary>
    public static TheoryData<int, int, int, string, int, int, string> Days()
    {
        var data = new TheoryData<int, int, int, string, int, int, string>();
        int[] kinds = { 0, 2, 1 };
        for (int month = 1; month <= 12; month++)
        {
            int last = DateTime.DaysInMonth(2025, month);
            // The first half: open 1 to 10, awards 11 to 15.
            int k = 2 * (month - 1);
            foreach (int day in new[] { 1, 10, 11, 15 })
            {
                // January's first half belongs to the event that began on 16 December.
                data.Add(2025, month, day, $"event2025{month}a", kinds[k % 3], day <= 10 ? 1 : 2, $"~2025/{month}/10");
            }
            if (month == 12) continue;
            // The second half: open 16 to 25, awards 26 to the end.
            foreach (int day in new[] { 16, 25, 26, last })
                data.Add(2025, month, day, $"event2025{month}b", kinds[(k + 1) % 3], day <= 25 ? 1 : 2, $"~2025/{month}/25");
        }
        // Late December is next January's first event, tofu, open to the 31st, closing on 10 January.
        foreach (int day in new[] { 16, 25, 26, 31 })
            data.Add(2025, 12, day, "event20261a", 0, 1, "~2026/1/10");
        return data;
    }

    [Theory]
    [MemberData(nameof(Days))]
    public void TheCalendarGivesNameTypeDayStateAndClosingDate(int year, int month, int day, string name, int type, int state, string closing)
    {
        (Title.YEAR, Title.MONTH, Title.DAY) = (year, month, day);
        Assert.Equal(name, EventScene.EventName());
        Assert.Equal(type, EventScene.EventType());
        Assert.Equal(state, EventScene.IsEventDay());
        Assert.Equal(closing, EventScene.ClosingDate());
    }

    [Theory]
    // 16 December and 15 January are the same event; 11 to 15 January is its award period.
    [InlineData(2025, 12, 16, "event20261a", 0, EventDay.Open)]
    [InlineData(2026, 1, 15, "event20261a", 0, EventDay.AwardPeriod)]
    [InlineData(2026, 1, 11, "event20261a", 0, EventDay.AwardPeriod)]
    // February's second half: half-month 3, tofu, awards from the 26th to the 28th.
    [InlineData(2026, 2, 16, "event20262b", 0, EventDay.Open)]
    [InlineData(2026, 2, 26, "event20262b", 0, EventDay.AwardPeriod)]
    [InlineData(2024, 3, 20, "event20243b", 1, EventDay.Open)]
    public void TheEdgesOfTheCalendar(int year, int month, int day, string name, int type, EventDay state)
    {
        Assert.Equal(name, EventCalendar.EventName(year, month, day));
        Assert.Equal(type, EventCalendar.EventType(month, day));
        Assert.Equal(state, EventCalendar.IsEventDay(month, day));
    }

    [Theory]
    [InlineData(12, 15, false)]
    [InlineData(12, 16, true)]
    [InlineData(1, 15, true)]
    [InlineData(1, 16, false)]
    public void TheNewYearDecorationIsUpFromDecemberSixteenthToJanuaryFifteenth(int month, int day, bool shown)
        => Assert.Equal(shown, EventCalendar.IsNewYear(month, day));

    [Fact]
    public void WithoutAServerDateTheCalendarStandsOnTheClockOfThisMachine()
    {
        (Title.YEAR, Title.MONTH, Title.DAY) = (0, 0, 0);
        DateTime japan = DateTime.UtcNow.AddHours(9);
        Assert.Equal(EventCalendar.EventName(japan.Year, japan.Month, japan.Day), EventScene.EventName());
        Assert.InRange(EventScene.EventType(), 0, 2);
    }
}
