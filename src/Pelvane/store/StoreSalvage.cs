using Microsoft.Data.Sqlite;
using Pelvane.Engine;

namespace Pelvane.Store;

/// <summary>
/// What is done with a store file that fails its check, before anything is given up: first its indexes are
/// rebuilt (a damaged key index alone leaves every row readable), then every row that still reads is copied out,
/// so a fresh store, or one in memory, starts with them instead of with nothing.
/// </summary>
internal static class StoreSalvage
{
    /// <summary>Rebuilds the indexes of the file at <paramref name="path"/>; true when it then passes its check.</summary>
    public static bool TryReindex(string path)
    {
        try
        {
            using var db = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWrite));
            db.Open();
            using (SqliteCommand reindex = db.CreateCommand())
            {
                reindex.CommandText = "REINDEX";
                reindex.ExecuteNonQuery();
            }
            using SqliteCommand check = db.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            return check.ExecuteScalar() as string == "ok";
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }

    /// <summary>
    /// Every row of the file that still reads, in table order, up to the first one that does not. A file in a
    /// folder that cannot be written is read as immutable, since its journal files cannot be made beside it.
    /// </summary>
    public static List<StoredValue> ReadableRows(string path)
    {
        var rows = new List<StoredValue>();
        if (!File.Exists(path)) return rows;
        if (!TryRead(ConnectionString(path, SqliteOpenMode.ReadOnly), rows, out string? fault) && rows.Count == 0)
            TryRead(ImmutableConnectionString(path), rows, out fault);
        if (fault is not null) Log.Warning($"progress store {path}: reading stopped after {rows.Count} rows: {fault}");
        return rows;
    }

    private static bool TryRead(string connection, List<StoredValue> rows, out string? fault)
    {
        fault = null;
        try
        {
            using var db = new SqliteConnection(connection);
            db.Open();
            using SqliteCommand select = db.CreateCommand();
            // A plain scan of the table: the damaged part is often an index, which this never reads.
            select.CommandText = StoreRows.Select;
            using SqliteDataReader r = select.ExecuteReader();
            while (r.Read())
                if (StoreRows.Read(r, out StoredValue v, out _) != StoreRows.RowState.Unusable) rows.Add(v);
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            fault = e.Message;
            return false;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }

    private static string ImmutableConnectionString(string path)
        => new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();

    private static string ConnectionString(string path, SqliteOpenMode mode)
        => new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString();
}
