using System.Data;
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Pelvane.Server.Parse;

namespace Pelvane.Server.Storage;

/// <summary>
/// Objects of named classes: create, read, update, delete and query.
/// Queries ordered by one field walk the key-table index of that field, so "order by score,
/// first 30" reads 30 index entries whatever the size of the class. Queries the indexes cannot
/// answer (several field keys, conditions on booleans or long texts) are sorted in memory,
/// up to <see cref="MemoryQueryCap"/> candidate rows.
/// </summary>
internal sealed class ObjectStore
{
    public const int MemoryQueryCap = 20_000;

    /// <summary>
    /// An equality met by more objects than this is checked while walking the order's index (the
    /// first page comes soon) rather than sorting all it finds.
    /// </summary>
    public const int WideCondition = 10_000;

    private const string Columns = "o.object_id, o.created_at, o.updated_at, o.data, o.owner_user, o.owner_installation";

    private readonly Database _db;

    public ObjectStore(Database db)
    {
        _db = db;
    }

    public Task<StoredObject?> GetAsync(string className, string objectId) =>
        _db.ReadAsync(session => GetAsync(session, className, objectId));

    private static async Task<StoredObject?> GetAsync(DbSession session, string className, string objectId)
    {
        DbCommand command = session.Command($"SELECT {Columns} FROM objects o WHERE o.class_name = @c AND o.object_id = @id");
        DbSession.Bind(command, "@c", className);
        DbSession.Bind(command, "@id", objectId);
        await using DbDataReader reader = await session.ReadAsync(command).ConfigureAwait(false);
        return await reader.ReadAsync().ConfigureAwait(false) ? ReadRow(reader) : null;
    }

    public async Task<StoredObject> CreateAsync(string className, FieldMap fields, string? ownerUser, string? ownerInstallation)
    {
        await _db.Schemas.CheckAsync(className, fields).ConfigureAwait(false);
        return await InsertAsync(className, fields, ownerUser, ownerInstallation).ConfigureAwait(false);
    }

    private Task<StoredObject> InsertAsync(string className, FieldMap fields, string? ownerUser, string? ownerInstallation)
    {
        string id = Ids.NewObjectId();
        long now = Ids.NowMs();
        string data = fields.ToJson();
        var numbers = new List<KeyValuePair<string, double>>();
        var texts = new List<KeyValuePair<string, string>>();
        fields.CollectKeys(numbers, texts);
        return _db.Writer.Run(className, async session =>
        {
            DbCommand insert = session.Command(
                "INSERT INTO objects (class_name, object_id, created_at, updated_at, owner_user, owner_installation, data) VALUES (@c, @id, @t, @t, @u, @i, @d)");
            DbSession.Bind(insert, "@c", className);
            DbSession.Bind(insert, "@id", id);
            DbSession.Bind(insert, "@t", now);
            DbSession.Bind(insert, "@u", ownerUser);
            DbSession.Bind(insert, "@i", ownerInstallation);
            DbSession.Bind(insert, "@d", data);
            await session.DeferAsync(insert).ConfigureAwait(false);
            await InsertKeysAsync(session, className, id, numbers, texts).ConfigureAwait(false);
            return new StoredObject(id, now, now, data, ownerUser, ownerInstallation);
        });
    }

    public async Task<UpdateResult> UpdateAsync(string className, string objectId, IReadOnlyList<FieldChange> changes, string? userId, string? installationId)
    {
        await _db.Schemas.CheckAsync(className, changes).ConfigureAwait(false);
        long now = Ids.NowMs();
        return await _db.Writer.Run(className, async session =>
        {
            StoredObject? current = await GetAsync(session, className, objectId).ConfigureAwait(false);
            if (current is null)
            {
                return new UpdateResult(WriteOutcome.NotFound);
            }
            if (!CanWrite(current, userId, installationId))
            {
                return new UpdateResult(WriteOutcome.Forbidden);
            }
            FieldMap fields = FieldMap.Parse(current.Data);
            var incremented = new List<KeyValuePair<string, double>>();
            string? notANumber = fields.Apply(changes, incremented);
            if (notANumber is not null)
            {
                return new UpdateResult(WriteOutcome.NotANumber, Field: notANumber);
            }
            if (fields.Count > Limits.MaxFields)
            {
                return new UpdateResult(WriteOutcome.TooManyFields);
            }
            foreach (KeyValuePair<string, double> value in incremented)
            {
                if (Math.Abs(value.Value) > Limits.MaxNumber)
                {
                    return new UpdateResult(WriteOutcome.OutOfRange, Field: value.Key);
                }
            }
            DbCommand update = session.Command("UPDATE objects SET data = @d, updated_at = @t WHERE class_name = @c AND object_id = @id");
            DbSession.Bind(update, "@d", fields.ToJson());
            DbSession.Bind(update, "@t", now);
            DbSession.Bind(update, "@c", className);
            DbSession.Bind(update, "@id", objectId);
            await session.DeferAsync(update).ConfigureAwait(false);
            await RewriteKeysAsync(session, className, objectId, fields, changes).ConfigureAwait(false);
            return new UpdateResult(WriteOutcome.Done, now, incremented);
        }).ConfigureAwait(false);
    }

    public Task<WriteOutcome> DeleteAsync(string className, string objectId, string? userId, string? installationId)
    {
        return _db.Writer.Run(className, async session =>
        {
            StoredObject? current = await GetAsync(session, className, objectId).ConfigureAwait(false);
            if (current is null)
            {
                return WriteOutcome.NotFound;
            }
            if (!CanWrite(current, userId, installationId))
            {
                return WriteOutcome.Forbidden;
            }
            foreach (string sql in (string[])[
                "DELETE FROM objects WHERE class_name = @c AND object_id = @id",
                "DELETE FROM object_numbers WHERE class_name = @c AND object_id = @id",
                "DELETE FROM object_texts WHERE class_name = @c AND object_id = @id"])
            {
                DbCommand delete = session.Command(sql);
                DbSession.Bind(delete, "@c", className);
                DbSession.Bind(delete, "@id", objectId);
                await session.DeferAsync(delete).ConfigureAwait(false);
            }
            return WriteOutcome.Done;
        });
    }

    /// <summary>Only the user or the installation that created an object may change it.</summary>
    public static bool CanWrite(StoredObject row, string? userId, string? installationId) =>
        (row.OwnerUser is not null && string.Equals(row.OwnerUser, userId, StringComparison.Ordinal))
        || (row.OwnerInstallation is not null && string.Equals(row.OwnerInstallation, installationId, StringComparison.Ordinal));

    private static async Task InsertKeysAsync(DbSession session, string className, string objectId,
        List<KeyValuePair<string, double>> numbers, List<KeyValuePair<string, string>> texts)
    {
        foreach (KeyValuePair<string, double> number in numbers)
        {
            DbCommand insert = session.Command("INSERT INTO object_numbers (class_name, object_id, field, value) VALUES (@c, @id, @f, @v)");
            DbSession.Bind(insert, "@c", className);
            DbSession.Bind(insert, "@id", objectId);
            DbSession.Bind(insert, "@f", number.Key);
            DbSession.Bind(insert, "@v", number.Value);
            await session.DeferAsync(insert).ConfigureAwait(false);
        }
        foreach (KeyValuePair<string, string> text in texts)
        {
            DbCommand insert = session.Command("INSERT INTO object_texts (class_name, object_id, field, value) VALUES (@c, @id, @f, @v)");
            DbSession.Bind(insert, "@c", className);
            DbSession.Bind(insert, "@id", objectId);
            DbSession.Bind(insert, "@f", text.Key);
            DbSession.Bind(insert, "@v", text.Value);
            await session.DeferAsync(insert).ConfigureAwait(false);
        }
    }

    private static async Task RewriteKeysAsync(DbSession session, string className, string objectId, FieldMap fields, IReadOnlyList<FieldChange> changes)
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        var numbers = new List<KeyValuePair<string, double>>();
        var texts = new List<KeyValuePair<string, string>>();
        var changed = new FieldMap();
        foreach (FieldChange change in changes)
        {
            if (!done.Add(change.Name))
            {
                continue;
            }
            foreach (string sql in (string[])[
                "DELETE FROM object_numbers WHERE class_name = @c AND object_id = @id AND field = @f",
                "DELETE FROM object_texts WHERE class_name = @c AND object_id = @id AND field = @f"])
            {
                DbCommand delete = session.Command(sql);
                DbSession.Bind(delete, "@c", className);
                DbSession.Bind(delete, "@id", objectId);
                DbSession.Bind(delete, "@f", change.Name);
                await session.DeferAsync(delete).ConfigureAwait(false);
            }
            if (fields.TryGet(change.Name, out FieldValue value))
            {
                changed.Apply([new FieldChange(change.Name, FieldChangeKind.Set, value.Element, 0)]);
                if (value.Number.HasValue)
                {
                    numbers.Add(new(change.Name, value.Number.Value));
                }
            }
        }
        changed.CollectKeys(numbers, texts);
        await InsertKeysAsync(session, className, objectId, numbers, texts).ConfigureAwait(false);
    }

    /// <summary>
    /// Runs a query. A plan that reads many rows whatever the limit takes a place of
    /// <paramref name="client"/>'s share of costly work first, or is refused with 429.
    /// </summary>
    public async Task<QueryResult> QueryAsync(string className, ObjectQuery query, string client)
    {
        var plan = new QueryPlan(className, query);
        using IDisposable? place = plan.IsCostly ? _db.CostlyQueries.Enter(client) : null;
        return await _db.ReadAsync(session => QueryAsync(session, plan, query)).ConfigureAwait(false);
    }

    /// <summary>The SQL a plain query (no order by a field) runs, for checking its plan.</summary>
    internal static string ListSql(QueryPlan plan) =>
        $"SELECT {Columns} FROM {plan.DriverFrom}objects o WHERE o.class_name = @c{plan.DriverSql("o")}{plan.ConditionSql} ORDER BY {plan.ColumnOrder(prefix: "")} LIMIT @lim OFFSET @off";

    private static async Task<QueryResult> QueryAsync(DbSession session, QueryPlan plan, ObjectQuery query)
    {
        if (plan.NeverMatches)
        {
            return new QueryResult(new List<StoredObject>(), query.Count ? 0 : null);
        }
        if (plan.InMemory)
        {
            return await QueryInMemoryAsync(session, plan, query).ConfigureAwait(false);
        }
        if (query.Limit > 0 && plan.DriverFrom.Length > 0 && plan.OrderIsIndexed)
        {
            DbCommand matches = session.Command(plan.DriverCountSql);
            plan.BindAll(matches);
            DbSession.Bind(matches, "@lim", (long)WideCondition + 1);
            if (Convert.ToInt64(await session.ScalarAsync(matches).ConfigureAwait(false), CultureInfo.InvariantCulture) > WideCondition)
            {
                plan.WalkWithoutDriver();
            }
        }
        var rows = new List<StoredObject>(Math.Min(query.Limit, 128));
        if (query.Limit > 0)
        {
            if (plan.SortField is null)
            {
                await ReadRowsAsync(session, plan, ListSql(plan), query.Limit, query.Skip, rows).ConfigureAwait(false);
            }
            else
            {
                await ReadSortedAsync(session, plan, query, rows).ConfigureAwait(false);
            }
        }
        long? count = null;
        if (query.Count)
        {
            DbCommand command = session.Command($"SELECT COUNT(*) FROM {plan.DriverFrom}objects o WHERE o.class_name = @c{plan.DriverSql("o")}{plan.ConditionSql}");
            plan.BindAll(command);
            count = Convert.ToInt64(await session.ScalarAsync(command).ConfigureAwait(false), CultureInfo.InvariantCulture);
        }
        return new QueryResult(rows, count);
    }

    /// <summary>
    /// Ordered by a field: objects holding a number in it come first, then those holding a short
    /// text, then the rest; each group is ordered in the asked direction. Each group is one
    /// indexed range, read only as far as the limit needs. Without other conditions the skipped
    /// part is walked in the key index alone and only the page's objects are read.
    /// </summary>
    private static async Task ReadSortedAsync(DbSession session, QueryPlan plan, ObjectQuery query, List<StoredObject> rows)
    {
        string dir = plan.SortDescending ? "DESC" : "ASC";
        string extra = plan.ColumnOrder(prefix: ", ", includeId: false);
        bool keysAlone = extra.Length == 0 && plan.ConditionSql.Length == 0 && plan.DriverFrom.Length == 0;
        string join = "k JOIN objects o ON o.class_name = k.class_name AND o.object_id = k.object_id WHERE k.class_name = @c AND k.field = @of" + plan.DriverSql("k");
        string missing =
            $"{plan.DriverFrom}objects o WHERE o.class_name = @c{plan.DriverSql("o")}"
            + " AND NOT EXISTS (SELECT 1 FROM object_numbers n WHERE n.class_name = o.class_name AND n.object_id = o.object_id AND n.field = @of)"
            + " AND NOT EXISTS (SELECT 1 FROM object_texts t WHERE t.class_name = o.class_name AND t.object_id = o.object_id AND t.field = @of)";
        (string From, string Order, string? Keys)[] groups =
        [
            ($"{plan.DriverFrom}object_numbers {join}", $"k.value {dir}{extra}, k.object_id {dir}", "object_numbers"),
            ($"{plan.DriverFrom}object_texts {join}", $"k.value {dir}{extra}, k.object_id {dir}", "object_texts"),
            (missing, $"{plan.ColumnOrder(prefix: "", includeId: false)}{(extra.Length > 0 ? ", " : "")}o.object_id {dir}", null),
        ];
        int skip = query.Skip;
        foreach ((string from, string order, string? keys) in groups)
        {
            int wanted = query.Limit - rows.Count;
            if (wanted <= 0)
            {
                break;
            }
            int before = rows.Count;
            string sql = keysAlone && keys is not null
                ? KeysAloneSql(keys, dir)
                : $"SELECT {Columns} FROM {from}{plan.ConditionSql} ORDER BY {order} LIMIT @lim OFFSET @off";
            await ReadRowsAsync(session, plan, sql, wanted, skip, rows).ConfigureAwait(false);
            int read = rows.Count - before;
            if (read > 0 || skip == 0)
            {
                skip = 0;
                if (read == wanted)
                {
                    break;
                }
                continue;
            }
            // The whole group lies inside the skipped part: count it to skip past it.
            DbCommand count = session.Command($"SELECT COUNT(*) FROM {from}{plan.ConditionSql}");
            plan.BindAll(count);
            skip -= (int)Math.Min(skip, Convert.ToInt64(await session.ScalarAsync(count).ConfigureAwait(false), CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A page of one key table's group: the skip walks the key index alone, then the page's objects are read.</summary>
    internal static string KeysAloneSql(string keyTable, string dir) =>
        $"SELECT {Columns} FROM (SELECT k.object_id, k.value FROM {keyTable} k WHERE k.class_name = @c AND k.field = @of"
        + $" ORDER BY k.value {dir}, k.object_id {dir} LIMIT @lim OFFSET @off) p"
        + $" JOIN objects o ON o.class_name = @c AND o.object_id = p.object_id ORDER BY p.value {dir}, p.object_id {dir}";

    /// <summary>Counts a sort's candidates (up to @lim) from the indexes, without reading an object.</summary>
    internal static string CandidateCountSql(QueryPlan plan) =>
        $"SELECT COUNT(*) FROM (SELECT o.object_id FROM {CandidatesFrom(plan)} LIMIT @lim) s";

    private static string CandidatesFrom(QueryPlan plan) =>
        $"{plan.DriverFrom}objects o WHERE o.class_name = @c{plan.DriverSql("o")}{plan.ConditionSql}";

    private static async Task ReadRowsAsync(DbSession session, QueryPlan plan, string sql, int limit, int offset, List<StoredObject> rows)
    {
        DbCommand command = session.Command(sql);
        plan.BindAll(command);
        DbSession.Bind(command, "@lim", (long)limit);
        DbSession.Bind(command, "@off", (long)offset);
        await using DbDataReader reader = await session.ReadAsync(command).ConfigureAwait(false);
        while (await reader.ReadAsync().ConfigureAwait(false))
        {
            rows.Add(ReadRow(reader));
        }
    }

    /// <summary>
    /// Sorts in memory. The candidates are counted in the index first (no object is read), so a
    /// query over more than <see cref="MemoryQueryCap"/> of them is refused before any is loaded.
    /// </summary>
    private static async Task<QueryResult> QueryInMemoryAsync(DbSession session, QueryPlan plan, ObjectQuery query)
    {
        string from = CandidatesFrom(plan);
        DbCommand count = session.Command(CandidateCountSql(plan));
        plan.BindAll(count);
        DbSession.Bind(count, "@lim", (long)MemoryQueryCap + 1);
        if (Convert.ToInt64(await session.ScalarAsync(count).ConfigureAwait(false), CultureInfo.InvariantCulture) > MemoryQueryCap)
        {
            throw TooManyToSort();
        }
        DbCommand command = session.Command($"SELECT {Columns} FROM {from} LIMIT @lim");
        plan.BindAll(command);
        DbSession.Bind(command, "@lim", (long)MemoryQueryCap + 1);
        var candidates = new List<(StoredObject Row, FieldMap Fields)>();
        await using (DbDataReader reader = await session.ReadAsync(command).ConfigureAwait(false))
        {
            while (await reader.ReadAsync().ConfigureAwait(false))
            {
                StoredObject row = ReadRow(reader);
                candidates.Add((row, FieldMap.Parse(row.Data)));
            }
        }
        if (candidates.Count > MemoryQueryCap)
        {
            // Saves between the count and the read.
            throw TooManyToSort();
        }
        candidates.RemoveAll(c => !plan.MatchesInMemory(c.Fields));
        candidates.Sort((a, b) => plan.Compare(a.Row, a.Fields, b.Row, b.Fields));
        var rows = candidates.Skip(query.Skip).Take(query.Limit).Select(c => c.Row).ToList();
        return new QueryResult(rows, query.Count ? candidates.Count : null);
    }

    private static ParseException TooManyToSort() => new(ParseCodes.InvalidQuery,
        $"This query would sort more than {MemoryQueryCap} objects; order by a single field or add equality conditions on numbers or short texts.");

    private static StoredObject ReadRow(DbDataReader reader) => new(
        reader.GetString(0),
        reader.GetInt64(1),
        reader.GetInt64(2),
        reader.GetString(3),
        reader.IsDBNull(4) ? null : reader.GetString(4),
        reader.IsDBNull(5) ? null : reader.GetString(5));
}
