using Microsoft.Data.Sqlite;

namespace Pelvane.Store;

/// <summary>
/// Reads the rows of the store's "kv" table one at a time, tolerating what a damaged or hand-edited file holds:
/// a NULL value reads as that type's absent value (0, 0.0, ""), and a row without a key or a known kind is skipped.
/// </summary>
internal static class StoreRows
{
    public const string Select = "SELECT key, kind, i, f, t FROM kv";

    public enum RowState { Whole, Mended, Unusable }

    /// <summary>The row under the reader; <paramref name="nullColumns"/> names the NULL columns read as absent.</summary>
    public static RowState Read(SqliteDataReader r, out StoredValue value, out string nullColumns)
    {
        var nulls = new List<string>();
        for (int column = 0; column < r.FieldCount; column++)
            if (r.IsDBNull(column)) nulls.Add(r.GetName(column));
        nullColumns = string.Join(", ", nulls);
        value = default;
        if (r.IsDBNull(0) || r.IsDBNull(1)) return RowState.Unusable;
        var kind = (ValueKind)r.GetInt64(1);
        if (kind is not (ValueKind.Int or ValueKind.Float or ValueKind.Text)) return RowState.Unusable;
        value = new StoredValue(
            r.GetString(0),
            kind,
            r.IsDBNull(2) ? 0 : r.GetInt64(2),
            r.IsDBNull(3) ? 0 : r.GetDouble(3),
            r.IsDBNull(4) ? "" : r.GetString(4));
        return nulls.Count == 0 ? RowState.Whole : RowState.Mended;
    }
}
