using Pelvane.Opponents;

namespace Pelvane.Services;

/// <summary>
/// What the event board needs to know about the current event: its name (also the class of the board's records
/// and the root of the event's store keys) and the day's state, 1 while runs count and 2 in the award period.
/// The events set these from the server date (<c>Events.EventHooks</c>); until they do, both follow the event
/// calendar on this machine's clock in Japan time.
/// </summary>
public static class EventBoard
{
    public const int Open = (int)EventDay.Open;
    public const int AwardPeriod = (int)EventDay.AwardPeriod;

    public static Func<string> CurrentName { get; set; } = () =>
    {
        DateTime day = JapanToday();
        return EventCalendar.EventName(day.Year, day.Month, day.Day);
    };

    public static Func<int> DayState { get; set; } = () =>
    {
        DateTime day = JapanToday();
        return (int)EventCalendar.IsEventDay(day.Month, day.Day);
    };

    private static DateTime JapanToday() => DateTime.UtcNow.AddHours(9).Date;
}
