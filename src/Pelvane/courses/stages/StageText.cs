using System.Globalization;
using Pelvane.Engine;

namespace Pelvane.Courses.Stages;

/// <summary>
/// The reading rules of stage texts, as plain functions: statements are split at every comma and trimmed of
/// white space (blanks, tabs, line breaks, the full-width blank); empty statements and comments (a first character "%") are skipped; numbers are
/// plain decimals with optional sign, fraction and exponent; colours are 3, 4, 6 or 8 hexadecimal digits.
/// </summary>
public static class StageText
{
    /// <summary>
    /// Most characters a stage text may have: what the stage loader's text field takes and what the stage checker
    /// reads. A few megabytes, far beyond any course (5000 objects fit in a tenth of it).
    /// </summary>
    public const int MaxLength = 4_000_000;

    /// <summary>The statements of a text: split at every comma and nowhere else.</summary>
    public static string[] Split(string? text) => (text ?? "").Split(',');

    public static string Trim(string statement) => statement.Trim();

    /// <summary>An empty statement or a comment: nothing to carry out.</summary>
    public static bool IsSkipped(string trimmed) => trimmed.Length == 0 || trimmed[0] == '%';

    /// <summary>
    /// The index into the 14 piece templates of a three-character piece code, or -1 when it is not one.
    /// Character 1 is the kind, character 2 the mirror flag (only "1" mirrors), character 3 the direction.
    /// </summary>
    public static int PieceIndex(string code)
    {
        if (code.Length != 3) return -1;
        bool reversed;
        switch (code[2])
        {
            case '0': reversed = false; break;
            case '1': reversed = true; break;
            default: return -1;
        }
        return code[0] switch
        {
            >= '0' and <= '3' => code[0] - '0' + (reversed ? 4 : 0),
            '4' => reversed ? 10 : 9,
            '5' => reversed ? -1 : 11,
            '6' => reversed ? -1 : 12,
            '7' => reversed ? -1 : 13,
            '9' => 8,
            _ => -1,
        };
    }

    public static bool IsMirrored(string code) => code[1] == '1';

    public static bool IsReversed(string code) => code[2] == '1';

    /// <summary>
    /// A decimal number with optional sign, fraction and exponent, blanks around it allowed. Text that is not such a
    /// number, and numbers too large for a float (which would put the course at infinity), cannot be read.
    /// </summary>
    public static bool TryNumber(string text, out float value)
    {
        value = 0f;
        string t = text.Trim();
        if (t.Length == 0) return false;
        // Only digits, signs, the point and the exponent letter: no "Infinity", "NaN" or thousands marks.
        foreach (char c in t)
            if (!(char.IsAsciiDigit(c) || c is '+' or '-' or '.' or 'e' or 'E')) return false;
        if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v)) return false;
        value = v;
        return true;
    }

    /// <summary>A whole number with an optional sign, blanks around it allowed.</summary>
    public static bool TryWhole(string text, out int value)
    {
        value = 0;
        string t = text.Trim();
        if (t.Length == 0) return false;
        return int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>An HTML colour "#" + RGB, RGBA, RRGGBB or RRGGBBAA in hexadecimal digits.</summary>
    public static bool TryHtmlColor(string text, out Color color)
    {
        color = Color.white;
        if (text.Length < 2 || text[0] != '#') return false;
        string h = text[1..];
        if (h.Length is not (3 or 4 or 6 or 8)) return false;
        foreach (char c in h)
            if (!char.IsAsciiHexDigit(c)) return false;
        int Digit(int i) => Convert.ToInt32(h[i].ToString(), 16);
        float Channel(int i) => h.Length <= 4 ? Digit(i) * 17 / 255f : (Digit(2 * i) * 16 + Digit(2 * i + 1)) / 255f;
        bool alpha = h.Length is 4 or 8;
        color = new Color(Channel(0), Channel(1), Channel(2), alpha ? Channel(3) : 1f);
        return true;
    }
}
