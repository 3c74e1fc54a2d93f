namespace Pelvane.Services;

/// <summary>
/// What the event board needs to know about the current event: its name (also the class of the board's records
/// and the root of the event's store keys) and the day's state, 1 while runs count and 2 in the award period.
/// The events set these from the server date; until they do, both follow the event calendar on this machine's
/// clock in Japan time.
/// </summary>
public static class EventBoard
{
    public const int Open = 1;
    public const int AwardPeriod = 2;

    public static Func<string> CurrentName { get; set; } = () => NameOn(JapanToday());

    public static Func<int> DayState { get; set; } = () => StateOn(JapanToday());

    /// <summary>"event" + year + month + "a" for days 1 to 15, "b" after; late December belongs to January's first event.</summary>
    private static string NameOn(DateTime day)
    {
        if (day.Month == 12 && day.Day >= 16) return $"event{day.Year + 1}1a";
        return $"event{day.Year}{day.Month}{(day.Day <= 15 ? "a" : "b")}";
    }

    /// <summary>Open on days 1 to 10, 16 to 25 and 26 to 31 December; the award period on the others.</summary>
    private static int StateOn(DateTime day)
    {
        int d = day.Day;
        bool open = d <= 10 || (d >= 16 && d <= 25) || (day.Month == 12 && d >= 26);
        return open ? Open : AwardPeriod;
    }

    private static DateTime JapanToday() => DateTime.UtcNow.AddHours(9).Date;
}
