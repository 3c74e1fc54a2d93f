using System.Globalization;
using Pelvane.Opponents;

namespace Pelvane.Menus;

/// <summary>What the event switch file asks of the title's event button.</summary>
public readonly record struct EventButtonState(bool Show, string Label, bool DoEvent)
{
    public static readonly EventButtonState Unchanged = new(false, "", false);
}

/// <summary>
/// The event switch ("/pelvane/event_a.txt"), compared as a whole: "0" hides the event button, "1" shows it with
/// the period's end (or "Result" in the award days), "2" shows only the result, "3" shows only a running event.
/// </summary>
public static class EventSwitch
{
    public const string ResultLabel = "Result";

    /// <summary>The button's state for a body, or null when the body leaves the button as the scene gives it.</summary>
    /// <param name="hide">Set when the button is to be hidden ("0").</param>
    public static EventButtonState? For(string body, int month, int day, out bool hide)
    {
        hide = false;
        EventDay today = EventCalendar.IsEventDay(month, day);
        switch (body)
        {
            case "0":
                hide = true;
                return null;
            case "1":
                string label = month == 12 && day > 15 ? "~1/10" : PeriodEnd(month, day);
                if (today == EventDay.AwardPeriod) label = ResultLabel;
                return new EventButtonState(true, label, true);
            case "2":
                return today == EventDay.AwardPeriod ? new EventButtonState(true, ResultLabel, false) : null;
            case "3":
                return today == EventDay.Open ? new EventButtonState(true, PeriodEnd(month, day), true) : null;
            default:
                return null;
        }
    }

    /// <summary>"~" + month + "/10" in the first half of a month, "/25" in the second.</summary>
    public static string PeriodEnd(int month, int day) =>
        "~" + month.ToString(CultureInfo.InvariantCulture) + "/" + (day < 16 ? "10" : "25");
}
