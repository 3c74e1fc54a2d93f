/*
 * Holds the one pattern that class and field names must match; CheckClass and CheckField both test
 * it and differ in the error they throw.
 */
using System.Text.RegularExpressions;

namespace Pelvane.Server.Parse;

/// <summary>Rules for class and field names: a letter, then up to 63 letters, digits or underscores.</summary>
internal static partial class Names
{
    /// <summary>
    /// "_User" fails on its underscore, so ParseApi must redirect that class to the user routes
    /// before ClassRoutes checks it.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,63}$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();

    public static bool IsValid(string name) => NamePattern().IsMatch(name);

    public static void CheckClass(string className)
    {
        if (!IsValid(className))
        {
            throw new ParseException(ParseCodes.InvalidClassName,
                "Invalid class name: use a letter followed by up to 63 letters, digits or underscores.");
        }
    }

    public static void CheckField(string field)
    {
        if (!IsValid(field))
        {
            throw new ParseException(ParseCodes.InvalidKeyName,
                "Invalid field name: use a letter followed by up to 63 letters, digits or underscores.");
        }
    }
}
