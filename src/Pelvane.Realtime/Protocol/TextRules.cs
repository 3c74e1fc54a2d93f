/*
 * Cleans text in two passes: the first looks for a reason to change it and returns the same string
 * if there is none, the second builds a cleaned copy.
 */
using System.Text;

namespace Pelvane.Realtime.Protocol;

/// <summary>Text from the network: control characters removed, cut to a length.</summary>
public static class TextRules
{
    public static string Clean(string? text, int maxChars)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        bool clean = text.Length <= maxChars;
        foreach (char c in text)
        {
            // The two separators are tested by hand because char.IsControl does not cover them.
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                clean = false;
                break;
            }
        }
        if (clean)
        {
            return text;
        }
        var builder = new StringBuilder(Math.Min(text.Length, maxChars));
        foreach (char c in text)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                continue;
            }
            // Counts kept characters only: "a", a tab and "bc" with a limit of 3 give "abc".
            if (builder.Length >= maxChars)
            {
                break;
            }
            builder.Append(c);
        }
        // A cut must not leave half of a surrogate pair.
        if (builder.Length > 0 && char.IsHighSurrogate(builder[^1]))
        {
            builder.Length--;
        }
        return builder.ToString();
    }
}
