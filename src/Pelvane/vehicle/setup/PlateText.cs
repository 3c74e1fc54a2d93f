using Pelvane.Engine;

namespace Pelvane.Vehicle.Setup;

/// <summary>
/// One text on a number plate (its number, its kana, its small number). The plate's face redraws when a text
/// changes. A player types these, so a text keeps at most <see cref="MaxChars"/> characters.
/// </summary>
public sealed class PlateText : Behaviour
{
    public const int MaxChars = 8;

    private string _text = "";

    /// <summary>Bumped on every change, so the plate's face knows to redraw.</summary>
    public int version { get; private set; }

    public string text
    {
        get => _text;
        set
        {
            string v = Bounded(value);
            if (v == _text) return;
            _text = v;
            version++;
        }
    }

    /// <summary>At most <see cref="MaxChars"/> characters (never cutting a surrogate pair), no control characters.</summary>
    public static string Bounded(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        var sb = new System.Text.StringBuilder(MaxChars * 2);
        int chars = 0;
        for (int i = 0; i < value.Length && chars < MaxChars; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) sb.Append(c).Append(value[++i]);
                chars++;
                continue;
            }
            if (char.IsLowSurrogate(c) || char.IsControl(c)) continue;
            sb.Append(c);
            chars++;
        }
        return sb.ToString();
    }
}
