/*
 * Turns the text and JSON parameters of a request into an ObjectQuery, refusing bad input with a
 * ParseException. Read takes the parameters through ParseRequest, so the URL query and the
 * JavaScript body give the same result. Field names pass Names.CheckField before they enter the
 * query. The condition values are views into JSON documents behind the request, so the query must
 * not be used after those are disposed.
 */
using System.Globalization;
using System.Text.Json;
using Pelvane.Server.Storage;

namespace Pelvane.Server.Parse;

/// <summary>Reads where / order / limit / skip / count into a checked query.</summary>
internal static class QueryReader
{
    public static ObjectQuery Read(ParseRequest request)
    {
        var query = new ObjectQuery();
        JsonElement? where = request.Json("where");
        // A missing or empty where gives no conditions, so it matches without a filter.
        if (where is JsonElement w)
        {
            if (w.ValueKind != JsonValueKind.Object)
            {
                throw new ParseException(ParseCodes.InvalidQuery, "where must be a JSON object.");
            }
            foreach (JsonProperty condition in w.EnumerateObject())
            {
                Names.CheckField(condition.Name);
                query.Conditions.Add(new(condition.Name, EqualityValue(condition.Name, condition.Value)));
            }
        }
        string? order = request.Text("order");
        if (!string.IsNullOrWhiteSpace(order))
        {
            // "-score, name" gives score descending, then name ascending; blanks and empty parts
            // are dropped.
            foreach (string part in order.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                bool descending = part.StartsWith('-');
                string field = descending ? part[1..] : part;
                Names.CheckField(field);
                query.Order.Add(new OrderKey(field, descending));
            }
        }
        // A limit above MaxLimit is lowered without an error, whereas a skip above MaxSkip is
        // refused.
        query.Limit = Math.Min(ReadCount(request.Text("limit"), "limit", 100, int.MaxValue), Limits.MaxLimit);
        query.Skip = ReadCount(request.Text("skip"), "skip", 0, Limits.MaxSkip);
        string? count = request.Text("count");
        // Text returns a JSON true or 1 from the body as "true" or "1", so both forms match. Other
        // values mean no count.
        query.Count = count is "1" or "true";
        return query;
    }

    /// <summary>The value a field must equal; "$eq" is accepted, other operators are not supported.</summary>
    private static JsonElement EqualityValue(string field, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            return value;
        }
        // Starts as the whole value, so an empty object, which never enters the loop, is compared
        // as an empty object.
        JsonElement result = value;
        // {"$eq":5} yields 5, {"$gt":5} is refused, and an object with a plain member met before
        // any unsupported operator is returned whole.
        foreach (JsonProperty property in value.EnumerateObject())
        {
            if (!property.Name.StartsWith('$'))
            {
                // A plain object or a typed value such as a date: compared whole.
                return value;
            }
            if (property.Name != "$eq")
            {
                throw new ParseException(ParseCodes.InvalidQuery, $"Unsupported condition on '{field}': only equality is supported.");
            }
            result = property.Value;
        }
        return result;
    }

    private static int ReadCount(string? text, string name, int fallback, int max)
    {
        if (string.IsNullOrEmpty(text))
        {
            return fallback;
        }
        // Blanks, decimals and exponents do not parse, so "10.0" is refused; "-1" parses and fails
        // the range test. As max is an int, the cast below cannot overflow.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) || value < 0 || value > max)
        {
            throw new ParseException(ParseCodes.InvalidQuery, $"{name} must be a whole number from 0 to {max}.");
        }
        return (int)value;
    }
}
