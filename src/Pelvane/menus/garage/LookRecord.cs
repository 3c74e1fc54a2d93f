using System.Globalization;
using Pelvane.Engine;

namespace Pelvane.Menus;

/// <summary>
/// The edits of a car's appearance record ("car" + n): character 0 the body ("0" normal, "1" tuned), character 1
/// the wheel digit, the last seven characters the paint ("#RRGGBB", or "#nnnnnn" for the factory paint). Every edit
/// keeps the other characters as they are.
/// </summary>
public static class LookRecord
{
    public const string Unset = "00";
    public const string FactoryPaint = "#nnnnnn";
    public const int PaintLength = 7;

    /// <summary>The body digit of a record (0 when it has none or it is not a digit).</summary>
    public static int Body(string record) => DigitAt(record, 0);

    /// <summary>The wheel digit of a record (-1 when it has none, so no wheel material is taken).</summary>
    public static int Wheel(string record) => record.Length > 1 && char.IsAsciiDigit(record[1]) ? record[1] - '0' : -1;

    /// <summary>"0" or "1" followed by the record without its first character.</summary>
    public static string WithBody(string record, int body) => body.ToString(CultureInfo.InvariantCulture) + (record.Length > 0 ? record[1..] : "");

    /// <summary>Character 0, the wheel digit, then the record from character 2 on.</summary>
    public static string WithWheel(string record, int wheel)
    {
        string body = record.Length > 0 ? record[..1] : "0";
        return body + wheel.ToString(CultureInfo.InvariantCulture) + (record.Length > 2 ? record[2..] : "");
    }

    /// <summary>The record without its last seven characters followed by the paint ("#RRGGBB" or the factory paint).</summary>
    public static string WithPaint(string record, string paint) =>
        (record.Length >= PaintLength ? record[..^PaintLength] : record) + paint;

    /// <summary>
    /// A record ready for the paint: six characters or fewer gain "00" (when at most one long) and the factory paint,
    /// so an absent record becomes "00#nnnnnn". Longer ones are kept.
    /// </summary>
    public static string Prepared(string record)
    {
        if (record.Length > 6) return record;
        if (record.Length <= 1) record += Unset;
        return record + FactoryPaint;
    }

    /// <summary>The paint at the end of a record as a colour; false for the factory paint or anything that is no colour.</summary>
    public static bool TryPaint(string record, out Color colour)
    {
        colour = Color.white;
        return record.Length >= PaintLength && TryParseHtml(record[^PaintLength..], out colour);
    }

    /// <summary>"#" and six hexadecimal digits as an opaque colour.</summary>
    public static bool TryParseHtml(string text, out Color colour)
    {
        colour = Color.white;
        if (text.Length != PaintLength || text[0] != '#') return false;
        if (!int.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int rgb)) return false;
        colour = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
        return true;
    }

    /// <summary>A colour as "#RRGGBB" (upper case; alpha is not kept).</summary>
    public static string Html(Color colour) =>
        "#" + Channel(colour.r) + Channel(colour.g) + Channel(colour.b);

    private static string Channel(float v) => ((int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f)).ToString("X2", CultureInfo.InvariantCulture);

    private static int DigitAt(string record, int index) => record.Length > index && char.IsAsciiDigit(record[index]) ? record[index] - '0' : 0;
}
