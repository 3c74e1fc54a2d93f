using System.Globalization;
using Pelvane.Engine;

namespace Pelvane.Vehicle.Setup;

/// <summary>
/// The paint part of a car's appearance record: its last seven characters, "#" and six hexadecimal digits (red,
/// green, blue), or <see cref="Factory"/> for the paint the car was built with.
/// </summary>
public static class PaintCode
{
    /// <summary>The factory paint: a tail that is no colour, so it leaves the built paint.</summary>
    public const string Factory = "#nnnnnn";

    /// <summary>The record of a car never tuned: normal body, wheel 0, factory paint.</summary>
    public const string FreshRecord = "00" + Factory;

    public const int Length = 7;

    /// <summary>Reads "#RRGGBB" and nothing else: no alpha, no missing "#", no spaces or signs.</summary>
    public static bool TryParse(string? code, out Color color)
    {
        color = Color.white;
        if (code is null || code.Length != Length || code[0] != '#') return false;
        for (int i = 1; i < Length; i++)
            if (!Uri.IsHexDigit(code[i])) return false;
        int v = int.Parse(code.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        color = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>"#RRGGBB" for a colour, the form the record keeps.</summary>
    public static string Of(Color color) => "#" + color.ToHtmlRGB();

    /// <summary>The record's last seven characters, or null when it is too short to hold a paint.</summary>
    public static string? TailOf(string? record) => record is null || record.Length < Length ? null : record[^Length..];
}
