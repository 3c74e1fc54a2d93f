using System.Text.Json;

namespace Pelvane.Server.Parse;

/// <summary>
/// Checks every text of a request (values, field names, nested keys, query values, names and passwords)
/// before any of it is used: invalid UTF-8 and lone surrogates cannot be decoded into text at all, and a NUL
/// character cannot be kept by PostgreSQL, so both are refused alike on every database.
/// </summary>
internal static class TextCheck
{
    public const string InvalidTextMessage = "Invalid text: texts must be valid UTF-8 without lone surrogates.";

    public const string NulMessage = "Invalid text: texts may not hold the NUL character (\\u0000).";

    /// <summary>Throws a 400 when any string or member name in the element is not storable text.</summary>
    public static void Check(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                CheckText(element);
                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in element.EnumerateArray())
                {
                    Check(item);
                }
                break;
            case JsonValueKind.Object:
                foreach (JsonProperty property in element.EnumerateObject())
                {
                    CheckName(property);
                    Check(property.Value);
                }
                break;
        }
    }

    private static void CheckText(JsonElement value)
    {
        string text;
        try
        {
            text = value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // Thrown for bytes that are not UTF-8 and for a "\ud800" escape without its pair.
            throw Invalid();
        }
        CheckNul(text);
    }

    private static void CheckName(JsonProperty property)
    {
        string name;
        try
        {
            name = property.Name;
        }
        catch (InvalidOperationException)
        {
            throw Invalid();
        }
        CheckNul(name);
    }

    /// <summary>Checks a text that came without JSON (a URL parameter or a header).</summary>
    public static void CheckNul(string text)
    {
        if (text.Contains('\0'))
        {
            throw new ParseException(ParseCodes.InvalidJson, NulMessage);
        }
    }

    private static ParseException Invalid() => new(ParseCodes.InvalidJson, InvalidTextMessage);
}
