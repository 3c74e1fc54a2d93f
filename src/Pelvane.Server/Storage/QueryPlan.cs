using System.Data;
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pelvane.Server.Storage;

/// <summary>
/// How one query runs: which conditions become SQL on the key tables, which field (if any)
/// drives an indexed order, and whether the rest must be done in memory.
/// </summary>
internal sealed class QueryPlan
{
    private readonly string _className;
    private readonly List<(string Name, object Value, DbType Type)> _parameters = new();
    private readonly List<KeyValuePair<string, JsonElement>> _memoryConditions = new();
    private readonly List<OrderKey> _order;
    private readonly List<OrderKey> _columnKeys = new();
    private readonly bool _idDescending;

    public QueryPlan(string className, ObjectQuery query)
    {
        _className = className;
        _order = query.Order;
        _driver = ChooseDriver(query.Conditions);
        var sql = new StringBuilder();
        for (int i = 0; i < query.Conditions.Count; i++)
        {
            if (i == _driver)
            {
                AddDriver(i, query.Conditions[i].Key, query.Conditions[i].Value);
            }
            else
            {
                AddCondition(sql, i, query.Conditions[i].Key, query.Conditions[i].Value);
            }
        }
        ConditionSql = sql.ToString();

        _idDescending = _order.Count > 0 && _order[0].Descending;
        if (_order.Count == 0)
        {
            _columnKeys.Add(new OrderKey("createdAt", false));
        }
        else if (_order.All(k => IsColumn(k.Field)))
        {
            _columnKeys.AddRange(_order);
        }
        else if (_order.Skip(1).All(k => IsColumn(k.Field)))
        {
            SortField = _order[0].Field;
            SortDescending = _order[0].Descending;
            _columnKeys.AddRange(_order.Skip(1));
        }
        else
        {
            InMemory = true;
        }
        if (_memoryConditions.Count > 0)
        {
            InMemory = true;
        }
        IsCostly = !NeverMatches && (InMemory || query.Skip > CheapSkip || (query.Count && !IsNarrowed));
    }

    /// <summary>Skips up to this many rows are cheap; deeper ones read that many index entries.</summary>
    public const int CheapSkip = 10_000;

    /// <summary>
    /// The plan reads many rows whatever the limit: a sort in memory, a deep skip, or a count not
    /// narrowed by an index. Such queries are bounded per client (<see cref="CostlyQueryGate"/>).
    /// </summary>
    public bool IsCostly { get; }

    /// <summary>An equality condition on an indexed field or on objectId narrows the rows read.</summary>
    public bool IsNarrowed => _driver >= 0 || _hasIdCondition;

    /// <summary>
    /// The key table whose index finds the rows of the driving condition, joined before objects
    /// (SQLite keeps a CROSS JOIN's order, so it walks the index instead of the whole class).
    /// Empty without a driving condition.
    /// </summary>
    public string DriverFrom { get; private set; } = "";

    /// <summary>The driving condition and its link to the rows of <paramref name="alias"/>.</summary>
    public string DriverSql(string alias) =>
        _driverCondition.Length == 0 ? "" : _driverCondition + " AND " + alias + ".object_id = d.object_id";

    private readonly int _driver;
    private bool _hasIdCondition;
    private string _driverCondition = "";

    /// <summary>The first equality on a number or a short text drives the query, unless objectId does.</summary>
    private static int ChooseDriver(List<KeyValuePair<string, JsonElement>> conditions)
    {
        if (conditions.Any(c => c.Key == "objectId"))
        {
            return -1;
        }
        return conditions.FindIndex(c => !IsColumn(c.Key) && KeyTableOf(c.Value) is not null);
    }

    private static string? KeyTableOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => "object_numbers",
        JsonValueKind.String when value.GetString()!.Length <= Schema.MaxIndexedText => "object_texts",
        _ => null,
    };

    private void AddDriver(int i, string field, JsonElement value)
    {
        // The same condition as the others write it, for when the order's index is walked instead.
        var exists = new StringBuilder();
        AddCondition(exists, i, field, value);
        _driverExists = exists.ToString();
        _driverTable = KeyTableOf(value)!;
        DriverFrom = _driverTable + " d CROSS JOIN ";
        _driverCondition = $" AND d.class_name = @c AND d.field = @f{i.ToString(CultureInfo.InvariantCulture)} AND d.value = @w{i.ToString(CultureInfo.InvariantCulture)}";
    }

    private string _driverExists = "";
    private string _driverTable = "";

    /// <summary>Counts (up to @lim) the objects the driving condition finds, from its index alone.</summary>
    public string DriverCountSql => $"SELECT COUNT(*) FROM (SELECT d.object_id FROM {_driverTable} d WHERE 1 = 1{_driverCondition} LIMIT @lim) s";

    /// <summary>
    /// The order can be read from an index (a single field, objectId or createdAt first), so a
    /// condition that many objects meet is better checked while walking it than sorted after.
    /// </summary>
    public bool OrderIsIndexed => SortField is not null
        ? _columnKeys.Count == 0
        : !InMemory && _columnKeys.Count > 0 && _columnKeys[0].Field is "createdAt" or "objectId";

    /// <summary>Walks the order's index instead of driving from the condition's, which is checked per object.</summary>
    public void WalkWithoutDriver()
    {
        if (DriverFrom.Length == 0)
        {
            return;
        }
        ConditionSql += _driverExists;
        DriverFrom = "";
        _driverCondition = "";
    }

    /// <summary>A condition no object can meet (for example a number compared with objectId).</summary>
    public bool NeverMatches { get; private set; }

    public bool InMemory { get; private set; }

    public string? SortField { get; }

    public bool SortDescending { get; }

    /// <summary>The SQL conditions, each starting with " AND ", over the objects alias "o".</summary>
    public string ConditionSql { get; private set; }

    public static bool IsColumn(string field) => field is "objectId" or "createdAt" or "updatedAt";

    private static string ColumnOf(string field) => field switch
    {
        "objectId" => "o.object_id",
        "createdAt" => "o.created_at",
        _ => "o.updated_at",
    };

    private void AddCondition(StringBuilder sql, int i, string field, JsonElement value)
    {
        string p = "@w" + i.ToString(CultureInfo.InvariantCulture);
        string f = "@f" + i.ToString(CultureInfo.InvariantCulture);
        switch (field)
        {
            case "objectId":
                if (value.ValueKind != JsonValueKind.String)
                {
                    NeverMatches = true;
                    return;
                }
                _hasIdCondition = true;
                sql.Append(" AND o.object_id = ").Append(p);
                _parameters.Add((p, value.GetString()!, DbType.String));
                return;
            case "createdAt":
            case "updatedAt":
                if (!TryReadDate(value, out long ms))
                {
                    NeverMatches = true;
                    return;
                }
                sql.Append(" AND ").Append(ColumnOf(field)).Append(" = ").Append(p);
                _parameters.Add((p, ms, DbType.Int64));
                return;
        }
        if (value.ValueKind == JsonValueKind.Number)
        {
            sql.Append(" AND EXISTS (SELECT 1 FROM object_numbers x").Append(i)
                .Append(" WHERE x").Append(i).Append(".class_name = o.class_name AND x").Append(i).Append(".object_id = o.object_id AND x")
                .Append(i).Append(".field = ").Append(f).Append(" AND x").Append(i).Append(".value = ").Append(p).Append(')');
            _parameters.Add((f, field, DbType.String));
            _parameters.Add((p, value.GetDouble(), DbType.Double));
        }
        else if (value.ValueKind == JsonValueKind.String && value.GetString()!.Length <= Schema.MaxIndexedText)
        {
            sql.Append(" AND EXISTS (SELECT 1 FROM object_texts x").Append(i)
                .Append(" WHERE x").Append(i).Append(".class_name = o.class_name AND x").Append(i).Append(".object_id = o.object_id AND x")
                .Append(i).Append(".field = ").Append(f).Append(" AND x").Append(i).Append(".value = ").Append(p).Append(')');
            _parameters.Add((f, field, DbType.String));
            _parameters.Add((p, value.GetString()!, DbType.String));
        }
        else
        {
            _memoryConditions.Add(new(field, value));
        }
    }

    private static bool TryReadDate(JsonElement value, out long ms)
    {
        string? iso = value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Object when value.TryGetProperty("iso", out JsonElement e) && e.ValueKind == JsonValueKind.String => e.GetString(),
            _ => null,
        };
        if (iso is not null && DateTimeOffset.TryParse(iso, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset date))
        {
            ms = date.ToUnixTimeMilliseconds();
            return true;
        }
        ms = 0;
        return false;
    }

    public void BindAll(DbCommand command)
    {
        DbSession.Bind(command, "@c", _className);
        if (SortField is not null && command.CommandText.Contains("@of", StringComparison.Ordinal))
        {
            DbSession.Bind(command, "@of", SortField);
        }
        foreach ((string name, object value, DbType type) in _parameters)
        {
            DbSession.Bind(command, name, value, type);
        }
    }

    /// <summary>ORDER BY terms for the column keys, optionally closed by objectId as the tie-break.</summary>
    public string ColumnOrder(string prefix, bool includeId = true)
    {
        var parts = new List<string>();
        foreach (OrderKey key in _columnKeys)
        {
            parts.Add(ColumnOf(key.Field) + (key.Descending ? " DESC" : " ASC"));
        }
        if (includeId)
        {
            parts.Add("o.object_id" + (_idDescending ? " DESC" : " ASC"));
        }
        return parts.Count == 0 ? "" : prefix + string.Join(", ", parts);
    }

    public bool MatchesInMemory(FieldMap fields)
    {
        foreach (KeyValuePair<string, JsonElement> condition in _memoryConditions)
        {
            bool present = fields.TryGet(condition.Key, out FieldValue value);
            if (condition.Value.ValueKind == JsonValueKind.Null)
            {
                if (present && value.Element.ValueKind != JsonValueKind.Null)
                {
                    return false;
                }
            }
            else if (!present || !JsonElement.DeepEquals(value.Element, condition.Value))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The same order the indexed path gives: numbers, then short texts, then the rest.</summary>
    public int Compare(StoredObject a, FieldMap fa, StoredObject b, FieldMap fb)
    {
        IReadOnlyList<OrderKey> keys = _order.Count == 0 ? _columnKeys : _order;
        foreach (OrderKey key in keys)
        {
            int c;
            if (IsColumn(key.Field))
            {
                c = key.Field switch
                {
                    "objectId" => string.CompareOrdinal(a.Id, b.Id),
                    "createdAt" => a.CreatedAt.CompareTo(b.CreatedAt),
                    _ => a.UpdatedAt.CompareTo(b.UpdatedAt),
                };
                c = key.Descending ? -c : c;
            }
            else
            {
                c = CompareField(fa, fb, key.Field, key.Descending);
            }
            if (c != 0)
            {
                return c;
            }
        }
        int id = string.CompareOrdinal(a.Id, b.Id);
        return _idDescending ? -id : id;
    }

    private static int CompareField(FieldMap fa, FieldMap fb, string field, bool descending)
    {
        fa.TryGet(field, out FieldValue va);
        fb.TryGet(field, out FieldValue vb);
        int ga = Group(va), gb = Group(vb);
        if (ga != gb)
        {
            return ga.CompareTo(gb);
        }
        int c = ga switch
        {
            0 => va.AsNumber.CompareTo(vb.AsNumber),
            1 => string.CompareOrdinal(va.Element.GetString(), vb.Element.GetString()),
            _ => 0,
        };
        return descending ? -c : c;
    }

    private static int Group(FieldValue value)
    {
        if (value.IsNumber)
        {
            return 0;
        }
        if (value.Element.ValueKind == JsonValueKind.String && value.Element.GetString()!.Length <= Schema.MaxIndexedText)
        {
            return 1;
        }
        return 2;
    }
}
