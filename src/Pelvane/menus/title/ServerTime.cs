using System.Globalization;

namespace Pelvane.Menus;

/// <summary>
/// The server clock as the title reads it: the body of "/get_time" without its first eight and its last character
/// is the milliseconds since 1970 UTC. The number is read and moved to Japan time in single precision, so a
/// present-day reading lands on a step of 131,072 ms (about two minutes); the day keys and bonuses use that date.
/// </summary>
public static class ServerTime
{
    /// <summary>Nine hours in milliseconds: Japan time from UTC.</summary>
    public const float JapanOffsetMs = 32_400_000f;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The Japan-time date and time of a clock body, or null when the number does not parse.</summary>
    public static DateTime? Parse(string body)
    {
        if (body.Length < 9) return null;
        string number = body[8..^1];
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float ms) || !float.IsFinite(ms)) return null;
        float japan = ms + JapanOffsetMs;
        double max = (DateTime.MaxValue - Epoch).TotalMilliseconds, min = (DateTime.MinValue - Epoch).TotalMilliseconds;
        if (japan >= max || japan <= min) return null;
        return Epoch.AddMilliseconds(japan);
    }

    /// <summary>The login day key: month then day in plain decimal ("1120" for 20 November, "11" for 1 January).</summary>
    public static string DayKey(DateTime day) =>
        day.Month.ToString(CultureInfo.InvariantCulture) + day.Day.ToString(CultureInfo.InvariantCulture);

    /// <summary>The online rooms' time of day by the hour: 6 to 15 day, 4, 5, 16 and 17 sunset, the rest night.</summary>
    public static int OnTimeFor(int hour) => hour switch
    {
        >= 6 and <= 15 => 0,
        4 or 5 or 16 or 17 => 1,
        _ => 2,
    };

    /// <summary>Whether the Christmas extras run on this date (20 to 27 December).</summary>
    public static bool IsChristmas(int month, int day) => month == 12 && day >= 20 && day <= 27;
}
