/*
 * Accepts a template name only when the exact prefix is followed by a car number in its one plain
 * spelling.
 */
namespace Pelvane.Realtime;

/// <summary>The networked templates a client may create: "car 0" .. "car 63".</summary>
public static class RoomTemplates
{
    public const string CarPrefix = "car ";
    public const int MaxCarNumber = 63;

    public static bool Allows(string? name)
    {
        if (name is null || !name.StartsWith(CarPrefix, StringComparison.Ordinal))
        {
            return false;
        }
        ReadOnlySpan<char> digits = name.AsSpan(CarPrefix.Length);
        // Two digits at most keep the sum below from overflowing, and refusing a leading zero
        // gives each car one name: "car 7" passes, "car 07" does not.
        if (digits.Length is < 1 or > 2 || (digits.Length == 2 && digits[0] == '0'))
        {
            return false;
        }
        int number = 0;
        foreach (char c in digits)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
            number = (number * 10) + (c - '0');
        }
        return number <= MaxCarNumber;
    }
}
