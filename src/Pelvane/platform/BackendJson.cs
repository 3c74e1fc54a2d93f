/*
 * Translates field values in both directions: Decode turns a JSON element into plain .NET values
 * and Encode writes such values back, both recursing through lists and dictionaries. Dates travel
 * as a small object with "__type" and "iso", built on Iso and ParseDate. Text and TryConvert serve
 * callers that want a stored value as a particular type. The class holds no state.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Pelvane.Platform;

/// <summary>
/// Field values between the backend's JSON and plain values: texts, whole numbers (long), other numbers
/// (double), true/false, null, dates (DateTime, UTC), lists and nested dictionaries.
/// </summary>
internal static class BackendJson
{
    public static object? Decode(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return value.GetString();
            case JsonValueKind.Number:
                // 5 becomes a long; 5.5, or a whole number beyond the range of long, becomes a
                // double.
                return value.TryGetInt64(out long whole) ? whole : value.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Array:
                var list = new List<object?>();
                foreach (JsonElement item in value.EnumerateArray()) list.Add(Decode(item));
                return list;
            case JsonValueKind.Object:
                // If the text under "iso" cannot be parsed as a date, the object is kept as an
                // ordinary dictionary with both entries.
                if (value.TryGetProperty("__type", out JsonElement type) && type.ValueKind == JsonValueKind.String && type.GetString() == "Date"
                    && value.TryGetProperty("iso", out JsonElement iso) && ParseDate(iso.GetString()) is DateTime date)
                    return date;
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                // Assigning by index lets the last of several equal names win, where Add would
                // throw. Names that differ only in case stay separate.
                foreach (JsonProperty p in value.EnumerateObject()) map[p.Name] = Decode(p.Value);
                return map;
            default:
                return null;
        }
    }

    /// <summary>
    /// The order of the cases matters: a string and a dictionary are also IEnumerable, so both must
    /// be matched before the list case. An unsupported type throws ArgumentException, as does a
    /// number that is not finite.
    /// </summary>
    public static void Encode(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case long l:
                w.WriteNumberValue(l);
                break;
            case float f:
                // Widening keeps the float's exact value, so 0.1f is written as
                // 0.10000000149011612.
                w.WriteNumberValue((double)f);
                break;
            case double d:
                if (!double.IsFinite(d)) throw new ArgumentException("Backend numbers must be finite.");
                w.WriteNumberValue(d);
                break;
            case decimal m:
                w.WriteNumberValue(m);
                break;
            case short or ushort or byte or sbyte or uint:
                // The ranges of these types all fit into a long.
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case DateTime dt:
                w.WriteStartObject();
                w.WriteString("__type", "Date");
                w.WriteString("iso", Iso(dt));
                w.WriteEndObject();
                break;
            case JsonElement e:
                e.WriteTo(w);
                break;
            case IDictionary map:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    // JSON names must be texts, so a key such as the int 7 is written as "7".
                    w.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    Encode(w, entry.Value);
                }
                w.WriteEndObject();
                break;
            case IEnumerable items:
                w.WriteStartArray();
                foreach (object? item in items) Encode(w, item);
                w.WriteEndArray();
                break;
            default:
                throw new ArgumentException($"A {value.GetType().Name} cannot be stored on the backend.");
        }
    }

    /// <summary>The text form of a value: numbers in invariant form ("123", "12.5"), dates in ISO form, "" for null.</summary>
    public static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        DateTime dt => Iso(dt),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Converts a stored value to <typeparamref name="T"/> (numbers between kinds, anything to text).</summary>
    public static bool TryConvert<T>(object? value, out T result)
    {
        // Callers get the default value on failure, except that a null asked for as text yields ""
        // together with false.
        result = default!;
        if (value is T same)
        {
            result = same;
            return true;
        }
        if (typeof(T) == typeof(string))
        {
            result = (T)(object)Text(value);
            return value is not null;
        }
        // For int? the conversion aims at int, because ChangeType cannot convert to a nullable
        // type.
        Type target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        // Only numbers and texts can become numbers; true/false and dates are refused here.
        if (value is null || !(value is IConvertible) || !IsNumeric(target) || !(IsNumeric(value.GetType()) || value is string)) return false;
        try
        {
            // A fraction is rounded to the nearest whole number, halves to the even one: 2.5
            // becomes 2 and 3.5 becomes 4. The text "12" gives 12, while "12.5" asked for as int,
            // or 300 as byte, ends in the handler below and returns false.
            result = (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>
    /// The result is in UTC: 12:00 with offset +02:00 becomes 10:00, and a text without an offset
    /// is taken as UTC already. Null or unreadable text gives null.
    /// </summary>
    public static DateTime? ParseDate(string? iso)
        => DateTime.TryParse(iso, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime d) ? d : null;

    /// <summary>
    /// Keeps milliseconds and cuts off anything finer. A DateTime of unspecified kind is treated as
    /// local time by ToUniversalTime.
    /// </summary>
    public static string Iso(DateTime dt) => dt.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Leaves out bool, char and DateTime, although they are IConvertible too.
    /// </summary>
    private static bool IsNumeric(Type t) => Type.GetTypeCode(t) is TypeCode.Byte or TypeCode.SByte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32
        or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Single or TypeCode.Double or TypeCode.Decimal;
}
