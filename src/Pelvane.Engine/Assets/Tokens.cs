using System.Globalization;

namespace Pelvane.Engine.Assets;

/// <summary>Splitting statement lines into words and reading their numbers, without allocating.</summary>
internal static class Tokens
{
    /// <summary>The next blank-separated word of <paramref name="rest"/> (blanks are spaces and tabs); rest moves past it.</summary>
    public static ReadOnlySpan<char> Next(ref ReadOnlySpan<char> rest)
    {
        int i = 0;
        while (i < rest.Length && IsBlank(rest[i])) i++;
        int s = i;
        while (i < rest.Length && !IsBlank(rest[i])) i++;
        ReadOnlySpan<char> word = rest[s..i];
        rest = rest[i..];
        return word;
    }

    public static bool IsBlank(char c) => c is ' ' or '\t' or '\f' or '\v' or '\0';

    public static ReadOnlySpan<char> TrimBlanks(ReadOnlySpan<char> s)
    {
        int a = 0, b = s.Length;
        while (a < b && (IsBlank(s[a]) || s[a] == '\r')) a++;
        while (b > a && (IsBlank(s[b - 1]) || s[b - 1] == '\r')) b--;
        return s[a..b];
    }

    /// <summary>A decimal number (sign, fraction, exponent), finite only: NaN and infinities are not accepted.</summary>
    public static bool Float(ReadOnlySpan<char> word, out float value)
    {
        if (word.Length == 0 || word.Length > 64 || !float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
        {
            value = 0f;
            return false;
        }
        return true;
    }

    public static bool Int(ReadOnlySpan<char> word, out int value)
        => int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>A word for an error message: at most 40 characters.</summary>
    public static string Show(ReadOnlySpan<char> word) => word.Length <= 40 ? word.ToString() : string.Concat(word[..40], "…");

    public static string Size(long bytes) => bytes >= 1 << 20 ? $"{bytes / (1 << 20)} MB" : bytes >= 1 << 10 ? $"{bytes / (1 << 10)} KB" : $"{bytes} bytes";
}
