/*
 * Checks the static rule classes behind the title with fixed inputs and expected results, without
 * a host, store or server. Server bodies go in as raw strings, dates as plain month and day
 * numbers, and random choices through ScriptedDice, so no result depends on the real clock or on
 * chance.
 */
using Pelvane.Menus;
using Pelvane.Opponents;
using Pelvane.Tests.Support;
using Xunit;

namespace Pelvane.Tests.Menus;

/// <summary>The title's rules that need no scene: the clock body, day keys, the event switch, the info line, reminders.</summary>
public class TitleRulesTests
{
    [Fact]
    public void TheClockIsReadInSinglePrecisionAndMovedToJapanTime()
    {
        // 25 December 2025, 00:00:00.000 UTC, and 100 s later: both land on the same 131,072 ms step.
        DateTime a = ServerTime.Parse("{\"time\":1766620800000}")!.Value;
        // The bodies differ by 100 in the millisecond value, far less than one step, so both must
        // round to the same float.
        DateTime b = ServerTime.Parse("{\"time\":1766620800100}")!.Value;
        Assert.Equal(a, b);
        // One step is about 2.18 minutes, which is why the tolerance is 2.2.
        Assert.Equal(new DateTime(2025, 12, 25, 9, 0, 0), a, TimeSpan.FromMinutes(2.2));
        double ms = (a - new DateTime(1970, 1, 1)).TotalMilliseconds;
        // Nine hours are 32,400,000 ms, not a whole number of steps. A remainder of 0 therefore
        // shows that the sum is rounded after the hours are added; the step nearest 09:00 lies
        // about 34 s before it.
        Assert.Equal(0, ms % 131072);
    }

    /// <summary>
    /// The last body is a valid number but far beyond what a DateTime can hold; it too must give
    /// null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"time\":abc}")]
    [InlineData("{\"time\":}")]
    [InlineData("short")]
    [InlineData("{\"time\":1e30}")]
    public void AClockBodyThatIsNoNumberGivesNoDate(string body) => Assert.Null(ServerTime.Parse(body));

    /// <summary>
    /// Without zeros, 12 January and 2 November both give "112"; code that compares keys takes them
    /// for the same day.
    /// </summary>
    [Theory]
    [InlineData(11, 20, "1120")]
    [InlineData(1, 1, "11")]
    [InlineData(1, 12, "112")]
    [InlineData(11, 2, "112")]
    public void DayKeysAreMonthThenDayWithoutZeros(int month, int day, string key) =>
        Assert.Equal(key, ServerTime.DayKey(new DateTime(2026, month, day)));

    [Fact]
    public void OnTimeFollowsTheHour()
    {
        // The hours sit on both sides of each change: 3 to 4, 5 to 6, 15 to 16 and 17 to 18.
        int[] hours = { 3, 4, 5, 6, 15, 16, 17, 18 };
        Assert.Equal(new[] { 2, 1, 1, 0, 0, 1, 1, 2 }, hours.Select(ServerTime.OnTimeFor));
    }

    /// <summary>
    /// The body must match exactly, so "1" with a line break gives nothing. On 12 July "1" and "2"
    /// both give "Result", while on 3 July only "1" gives a label.
    /// </summary>
    [Theory]
    [InlineData("1", 12, 18, true, "~1/10")]
    [InlineData("3", 12, 18, true, "~12/25")]
    [InlineData("1", 7, 18, true, "~7/25")]
    [InlineData("1", 7, 3, true, "~7/10")]
    [InlineData("1", 7, 12, true, "Result")]
    [InlineData("2", 7, 12, true, "Result")]
    [InlineData("2", 7, 3, false, null)]
    [InlineData("3", 7, 12, false, null)]
    [InlineData("1\n", 7, 3, false, null)]
    [InlineData("", 7, 3, false, null)]
    public void TheEventSwitchSetsTheButton(string body, int month, int day, bool shown, string? label)
    {
        EventButtonState? state = EventSwitch.For(body, month, day, out bool hide);
        Assert.False(hide);
        Assert.Equal(shown, state is not null);
        if (state is { } s) Assert.Equal(label, s.Label);
    }

    [Fact]
    public void SwitchZeroHidesTheButton()
    {
        // Both this and an unknown body return null; only the out value tells "hide the button"
        // from "leave it alone".
        Assert.Null(EventSwitch.For("0", 7, 3, out bool hide));
        Assert.True(hide);
    }

    /// <summary>
    /// Names join the year, the month and a half, a or b. Late December already counts as the first
    /// half of January, so 20 December 2026 gives "event20271a", and award days keep the name of
    /// the period just ended.
    /// </summary>
    [Theory]
    [InlineData(3, 18, 1, EventDay.Open, "event20263b")]
    [InlineData(12, 20, 0, EventDay.Open, "event20271a")]
    [InlineData(12, 28, 0, EventDay.Open, "event20271a")]
    [InlineData(1, 12, 0, EventDay.AwardPeriod, "event20261a")]
    [InlineData(1, 20, 2, EventDay.Open, "event20261b")]
    [InlineData(2, 5, 1, EventDay.Open, "event20262a")]
    [InlineData(6, 28, 1, EventDay.AwardPeriod, "event20266b")]
    public void TheEventCalendar(int month, int day, int type, EventDay state, string name)
    {
        Assert.Equal(type, EventCalendar.EventType(month, day));
        Assert.Equal(state, EventCalendar.IsEventDay(month, day));
        Assert.Equal(name, EventCalendar.EventName(2026, month, day));
    }

    /// <summary>
    /// Parts missing from the end become null, not empty strings.
    /// </summary>
    [Theory]
    [InlineData("7&Roads are open&https://example.org/x", "7", "Roads are open", "https://example.org/x")]
    [InlineData("7&Roads are open", "7", "Roads are open", null)]
    [InlineData("7", "7", null, null)]
    public void TheInfoLineSplitsAtAmpersands(string body, string number, string? text, string? link) =>
        Assert.Equal(new InfoLine(number, text, link), InfoLine.Parse(body));

    [Fact]
    public void ReminderTextsAreDrawnWithTheirShares()
    {
        // Feeding each index once turns the counts into shares: the first text holds indexes 0, 5
        // and 6, so 3 of 7, and the others 1 of 7 each.
        string[] japanese = Enumerable.Range(0, 7).Select(i => ReminderTexts.Draw(true, new ScriptedDice(new[] { i }))).ToArray();
        Assert.Equal(3, japanese.Count(t => t == "峠が俺を呼んでいる..."));
        Assert.Equal(new[] { "ガソリン飲んでみる？", "No Rarev No Life", "峠は楽しいよ!", "仕掛けるのはこの先だ!" }, japanese[1..5]);
        string[] other = Enumerable.Range(0, 4).Select(i => ReminderTexts.Draw(false, new ScriptedDice(new[] { i }))).ToArray();
        Assert.Equal(2, other.Count(t => t == "Don't you wanna step on the gas?"));
        Assert.Equal(new[] { "No Rarev No Life", "Drift!" }, other[1..3]);
    }
}
