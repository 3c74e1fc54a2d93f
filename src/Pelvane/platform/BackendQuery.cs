using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pelvane.Platform;

/// <summary>
/// A query on one class of stored objects: fields equal to values, an order over fields ("-" first for
/// descending, as the server reads it), a limit and a skip. <see cref="Find"/> runs it.
/// <code>
/// var top = new BackendQuery("RankingData").OrderByDescending("hiscore").Limit(30).Find();
/// yield return top;   // top.Result: the objects, best first
/// </code>
/// </summary>
public sealed class BackendQuery
{
    private readonly List<KeyValuePair<string, object?>> _where = new();
    private readonly List<string> _order = new();
    private int? _limit;
    private int? _skip;

    public BackendQuery(string className)
    {
        if (string.IsNullOrEmpty(className)) throw new ArgumentException("A query needs a class name.", nameof(className));
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Only objects whose field <paramref name="key"/> equals <paramref name="value"/> (all conditions must hold).</summary>
    public BackendQuery WhereEqualTo(string key, object? value)
    {
        _where.RemoveAll(c => c.Key == key);
        _where.Add(new(key, value));
        return this;
    }

    /// <summary>Orders by the field, lowest first; a second call orders ties by another field.</summary>
    public BackendQuery OrderBy(string key)
    {
        _order.Add(key);
        return this;
    }

    /// <summary>Orders by the field, highest first; a second call orders ties by another field.</summary>
    public BackendQuery OrderByDescending(string key)
    {
        _order.Add("-" + key);
        return this;
    }

    /// <summary>At most <paramref name="count"/> objects (the server's default is 100).</summary>
    public BackendQuery Limit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _limit = count;
        return this;
    }

    public BackendQuery Skip(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _skip = count;
        return this;
    }

    /// <summary>Runs the query; the result lists the objects found in the query's order.</summary>
    public BackendRequest<IReadOnlyList<BackendObject>> Find() => BackendClient.Current.Find(this);

    /// <summary>The query string of the request ("where=...&amp;order=...").</summary>
    internal string QueryString()
    {
        var parts = new List<string>();
        if (_where.Count > 0)
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                foreach ((string key, object? value) in _where)
                {
                    w.WritePropertyName(key);
                    BackendJson.Encode(w, value);
                }
                w.WriteEndObject();
            }
            parts.Add("where=" + Uri.EscapeDataString(Encoding.UTF8.GetString(buffer.ToArray())));
        }
        if (_order.Count > 0) parts.Add("order=" + Uri.EscapeDataString(string.Join(',', _order)));
        if (_limit is int limit) parts.Add("limit=" + limit.ToString(CultureInfo.InvariantCulture));
        if (_skip is int skip) parts.Add("skip=" + skip.ToString(CultureInfo.InvariantCulture));
        return string.Join('&', parts);
    }
}
