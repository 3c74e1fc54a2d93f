/*
 * Walks a save's JSON body once and builds a list of field changes, stopping with a ParseException
 * at the first thing it refuses. Read decides which names count, ReadChange tells an operation
 * object from a plain value, and CheckValue goes down through nested lists and objects. Nothing is
 * stored here, so a refused body leaves no partial write. NewObject then turns the list into the
 * fields of a fresh object.
 */
using System.Text.Json;
using Pelvane.Server.Storage;

namespace Pelvane.Server.Parse;

/// <summary>
/// Turns the JSON body of a save into checked field changes: names, value sizes, number ranges
/// and the two field operations supported (Increment and Delete).
/// </summary>
internal static class FieldReader
{
    /// <summary>Fields the server keeps itself; a client sending them is ignored, as Parse does.</summary>
    private static readonly HashSet<string> Ignored = new(StringComparer.Ordinal) { "objectId", "createdAt", "updatedAt", "ACL" };

    /// <summary>Names that belong to the user system and may not be set as plain fields.</summary>
    private static readonly HashSet<string> Reserved = new(StringComparer.Ordinal)
    {
        "sessionToken", "authData", "emailVerified", "username", "password",
    };

    /// <param name="body">The body object (meta fields of the JavaScript form already left out).</param>
    /// <param name="forUser">Whether username and password are handled by the caller.</param>
    public static List<FieldChange> Read(JsonElement body, bool forUser)
    {
        // A missing body arrives as a default JsonElement, whose kind is Undefined, and is refused
        // here too; an empty object passes and gives an empty list.
        if (body.ValueKind != JsonValueKind.Object)
        {
            throw new ParseException(ParseCodes.InvalidJson, "The body must be a JSON object.");
        }
        var changes = new List<FieldChange>();
        foreach (JsonProperty property in body.EnumerateObject())
        {
            string name = property.Name;
            // Must come before CheckField, which would refuse a leading underscore. Skipping the
            // server's own fields lets a client send back a whole object it fetched earlier.
            if (name.StartsWith('_') || Ignored.Contains(name))
            {
                continue;
            }
            // Must come before the Reserved test, which holds both names and would throw.
            if (forUser && name is "username" or "password")
            {
                continue;
            }
            if (Reserved.Contains(name))
            {
                throw new ParseException(ParseCodes.InvalidKeyName, $"The field name '{name}' is reserved.");
            }
            Names.CheckField(name);
            changes.Add(ReadChange(name, property.Value));
            // Counts changes, not names in the body: skipped fields are free, and a name that
            // appears twice counts twice. The 64th change passes and the 65th throws.
            if (changes.Count > Limits.MaxFields)
            {
                throw new ParseException(ParseCodes.ObjectTooLarge, $"An object may have at most {Limits.MaxFields} fields.");
            }
        }
        return changes;
    }

    private static FieldChange ReadChange(string name, JsonElement value)
    {
        // Any object with an "__op" member is taken as an operation, so such an object can't be
        // stored as a plain top-level value.
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("__op", out JsonElement op))
        {
            // An "__op" that is not a string becomes null and lands in the default case with the
            // unknown names.
            switch (op.ValueKind == JsonValueKind.String ? op.GetString() : null)
            {
                case "Delete":
                    return new FieldChange(name, FieldChangeKind.Delete, default, 0);
                case "Increment":
                    if (!value.TryGetProperty("amount", out JsonElement amount) || amount.ValueKind != JsonValueKind.Number)
                    {
                        throw new ParseException(ParseCodes.InvalidValue, $"Increment of '{name}' needs a numeric amount.");
                    }
                    double a = amount.GetDouble();
                    // Limits the amount alone, and a negative one such as -3 is allowed. The sum
                    // depends on the stored value, so the store reports it through
                    // WriteOutcome.OutOfRange.
                    CheckNumber(name, a);
                    return new FieldChange(name, FieldChangeKind.Increment, default, a);
                default:
                    throw new ParseException(ParseCodes.IncorrectType, $"Unsupported operation on field '{name}'; only Increment and Delete are supported.");
            }
        }
        CheckValue(name, value, 0);
        // The element is passed on without a Clone here, so the JsonDocument behind the body must
        // stay open while the change is in use.
        return new FieldChange(name, FieldChangeKind.Set, value, 0);
    }

    /// <summary>
    /// Calls itself for each list item and object member, passing the top-level field name along,
    /// so an error deep inside names the field the client sent. True, false and null have no case
    /// because they have nothing to limit.
    /// </summary>
    private static void CheckValue(string field, JsonElement value, int depth)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                // Length counts UTF-16 units, not bytes: 32768 pass, and a character outside the
                // basic plane takes two.
                if (value.GetString()!.Length > Limits.MaxStringLength)
                {
                    throw new ParseException(ParseCodes.ValidationError, $"Field '{field}' holds a text longer than {Limits.MaxStringLength} characters.");
                }
                break;
            case JsonValueKind.Number:
                if (!value.TryGetDouble(out double number))
                {
                    throw new ParseException(ParseCodes.ValidationError, $"Field '{field}' holds a number out of range.");
                }
                CheckNumber(field, number);
                break;
            case JsonValueKind.Array:
                // Applies to each list by itself: a list of 10 lists with 200 items each passes,
                // although it holds 2000 items in all.
                if (value.GetArrayLength() > Limits.MaxArrayLength)
                {
                    throw new ParseException(ParseCodes.ValidationError, $"Field '{field}' holds a list longer than {Limits.MaxArrayLength} items.");
                }
                foreach (JsonElement item in value.EnumerateArray())
                {
                    CheckValue(field, item, depth + 1);
                }
                break;
            case JsonValueKind.Object:
                foreach (JsonProperty property in value.EnumerateObject())
                {
                    // Looser than the rule for field names: "my key" and "_x" pass here, while "",
                    // "$inc" and "a.b" are refused.
                    if (property.Name.Length == 0 || property.Name.Length > 128 || property.Name.StartsWith('$') || property.Name.Contains('.'))
                    {
                        throw new ParseException(ParseCodes.InvalidNestedKey, $"Field '{field}' holds an object with an invalid key.");
                    }
                    CheckValue(field, property.Value, depth + 1);
                }
                break;
        }
    }

    private static void CheckNumber(string field, double number)
    {
        // A literal such as 1e999 parses to infinity instead of failing, and is stopped here. The
        // limit itself is allowed: 1e15 passes, as does -1e15.
        if (!double.IsFinite(number) || Math.Abs(number) > Limits.MaxNumber)
        {
            throw new ParseException(ParseCodes.ValidationError, $"Field '{field}' holds a number outside ±{Limits.MaxNumber:0e0}.");
        }
    }

    /// <summary>The fields of a new object: the changes applied to an empty map.</summary>
    public static FieldMap NewObject(IReadOnlyList<FieldChange> changes)
    {
        // Starting from an empty map means that an Increment or Delete sent with a create finds no
        // earlier value.
        var map = new FieldMap();
        map.Apply(changes);
        return map;
    }
}
