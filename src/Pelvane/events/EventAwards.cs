using System.Globalization;

namespace Pelvane.Events;

/// <summary>An award by place: the gems and the panel's text.</summary>
public readonly record struct Award(int Gems, string Text);

/// <summary>
/// The awards by place on the event board: 100 gems for first (300 in the new-year event, paid in January), 50 for
/// second to fifth, and 20 for taking part (sixth and lower, or not among the places listed).
/// </summary>
public static class EventAwards
{
    public static Award For(int rank, int month, int day)
    {
        if (rank == 1)
        {
            bool newYear = month == 1 && day <= 15;
            return newYear ? new Award(300, "Congratulations!\n1位\n+300gem") : new Award(100, "Congratulations!\n1位\n+100gem");
        }
        if (rank is >= 2 and <= 5) return new Award(50, "Congratulations!\n" + rank.ToString(CultureInfo.InvariantCulture) + "位\n+50gem");
        return new Award(20, "Congratulations!\n参加賞\n+20gem");
    }
}
