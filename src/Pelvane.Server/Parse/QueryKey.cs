using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Pelvane.Server.Storage;

namespace Pelvane.Server.Parse;

/// <summary>
/// The response cache's key of a query, built from the checked query rather than the raw parameters, so that
/// queries with the same answer share one entry: parameters in any order, defaults written out or left away
/// ("limit=100", "skip=0", "count=0"), conditions in any order, "$eq" or a plain value, and any spacing in
/// <c>where</c> all give the same key. Values keep their JSON form (a number's digits as sent), so two keys
/// are only merged where the answers are certainly the same.
/// </summary>
internal static class QueryKey
{
    [ThreadStatic]
    private static StringBuilder? t_builder;

    /// <summary>The key, or null when the query cannot be written as one (such a query is not cached).</summary>
    public static string? Of(string className, ObjectQuery query)
    {
        // Every board query builds a key, hits included: one builder per thread saves its allocations.
        StringBuilder key = t_builder ??= new StringBuilder(256);
        key.Clear();
        key.Append(className).Append('\n');
        if (query.Conditions.Count > 0)
        {
            string? conditions = Conditions(query);
            if (conditions is null)
            {
                return null;
            }
            key.Append(conditions);
        }
        key.Append('\n');
        foreach (OrderKey order in query.Order)
        {
            key.Append(order.Descending ? "-" : "+").Append(order.Field).Append(',');
        }
        key.Append(CultureInfo.InvariantCulture, $"\n{query.Limit}\n{query.Skip}\n{(query.Count ? 1 : 0)}");
        string text = key.ToString();
        if (key.Capacity > 4096)
        {
            t_builder = null;
        }
        return text;
    }

    private static string? Conditions(ObjectQuery query)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        try
        {
            using var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true });
            json.WriteStartArray();
            // Conditions are all ANDed, so their order does not change the answer; a stable sort keeps repeats.
            foreach (KeyValuePair<string, JsonElement> condition in query.Conditions.OrderBy(c => c.Key, StringComparer.Ordinal))
            {
                json.WriteStringValue(condition.Key);
                condition.Value.WriteTo(json);
            }
            json.WriteEndArray();
        }
        catch (Exception error) when (error is InvalidOperationException or ArgumentException)
        {
            return null;
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
