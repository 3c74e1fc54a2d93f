using System.Globalization;

namespace Pelvane.Opponents;

/// <summary>Whether an event runs or shows its awards today.</summary>
public enum EventDay
{
    /// <summary>Days 1 to 10, 16 to 25 and 26 to 31 December: runs count.</summary>
    Open = 1,

    /// <summary>Every other day: the board is shown and the best places are paid.</summary>
    AwardPeriod = 2,
}

/// <summary>
/// The half-monthly event calendar from the server date: which of the three event kinds runs, whether runs count
/// today, the event's name and its closing date. December's second half belongs to the next January's first event.
/// </summary>
public static class EventCalendar
{
    private static readonly int[] Kinds = { 0, 2, 1 };

    /// <summary>The half-month index: 2 × (month − 1), plus one from the 16th; late December counts as 0.</summary>
    public static int HalfMonth(int month, int day)
    {
        if (month == 12 && day >= 16) return 0;
        return 2 * (month - 1) + (day >= 16 ? 1 : 0);
    }

    /// <summary>The event type: 0 tofu delivery, 1 drift, 2 run count.</summary>
    public static int EventType(int month, int day) => Kinds[HalfMonth(month, day) % 3];

    public static EventDay IsEventDay(int month, int day)
    {
        if (month == 12 && day >= 26) return EventDay.Open;
        return day is >= 1 and <= 10 or >= 16 and <= 25 ? EventDay.Open : EventDay.AwardPeriod;
    }

    /// <summary>"event" + year + month + "a" or "b" ("event20243b"); late December names next January's first.</summary>
    public static string EventName(int year, int month, int day)
    {
        if (month == 12 && day >= 16) return "event" + Num(year + 1) + "1a";
        return "event" + Num(year) + Num(month) + (day >= 16 ? "b" : "a");
    }

    /// <summary>
    /// The closing date shown in the event scene: "~" + year + "/" + month + "/10" in a first half, "/25" in a
    /// second; late December closes on January 10 of the next year.
    /// </summary>
    public static string ClosingDate(int year, int month, int day)
    {
        if (month == 12 && day >= 16) return "~" + Num(year + 1) + "/1/10";
        return "~" + Num(year) + "/" + Num(month) + "/" + (day >= 16 ? "25" : "10");
    }

    /// <summary>The new-year decoration is up from 16 December to 15 January.</summary>
    public static bool IsNewYear(int month, int day) => (month == 12 && day >= 16) || (month == 1 && day <= 15);

    /// <summary>Whether a server date has been read at all (the day is 0 until then) and is a real day.</summary>
    public static bool IsDate(int year, int month, int day) =>
        year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
