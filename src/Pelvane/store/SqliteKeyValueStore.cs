using Microsoft.Data.Sqlite;
using Pelvane.Engine;

namespace Pelvane.Store;

/// <summary>
/// The progress store on disk: one SQLite file, one row per key. Every write is its own committed transaction
/// in write-ahead-log mode, so a value written is there after the process is killed at any moment.
/// A file that fails its check has its indexes rebuilt; if that is not enough it is moved aside (with a log line)
/// and a fresh one starts with every row that still read. Where no store file can be kept at all (the folder is a
/// file or read-only, the name is a folder, the damaged file cannot be moved) the constructor throws
/// <see cref="StoreUnavailableException"/> with the reason and the rows it could read.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;

    public string Path { get; }

    public SqliteKeyValueStore(string path)
    {
        Path = path;
        PrepareFolder(path);
        LogIfEmpty(path);
        List<StoredValue> salvaged = [];
        _db = OpenChecked(path) ?? Repair(path, out salvaged);
        _upsert = _db.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO kv(key, kind, i, f, t) VALUES ($k, $kind, $i, $f, $t) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, i = excluded.i, f = excluded.f, t = excluded.t";
        _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$i", SqliteType.Integer);
        _upsert.Parameters.Add("$f", SqliteType.Real);
        _upsert.Parameters.Add("$t", SqliteType.Text);
        _delete = _db.CreateCommand();
        _delete.CommandText = "DELETE FROM kv WHERE key = $k";
        _delete.Parameters.Add("$k", SqliteType.Text);
        foreach (StoredValue v in salvaged) Write(v.Key, v);
    }

    /// <summary>Makes the store's folder, or says in a few words why there can be no store file there.</summary>
    private static void PrepareFolder(string path)
    {
        string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        if (File.Exists(folder)) throw new StoreUnavailableException($"{folder} is a file, not a folder");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"the folder {folder} cannot be made", cause: e);
        }
        if (Directory.Exists(path)) throw new StoreUnavailableException($"{path} is a folder, not a store file");
    }

    /// <summary>SQLite takes an empty file for a new store without a word; the log says so.</summary>
    private static void LogIfEmpty(string path)
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length == 0)
                Log.Warning($"progress store {path} was empty (0 bytes); starting a fresh store in it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Opening the file will meet the same fault and report it.
        }
    }

    private static SqliteConnection? OpenChecked(string path)
    {
        SqliteConnection? db = null;
        try
        {
            db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            db.Open();
            Exec(db, "PRAGMA journal_mode = WAL");
            Exec(db, "PRAGMA synchronous = NORMAL");
            Exec(db, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, i INTEGER NOT NULL DEFAULT 0, f REAL NOT NULL DEFAULT 0, t TEXT NOT NULL DEFAULT '')");
            using SqliteCommand check = db.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            string? result = check.ExecuteScalar() as string;
            if (result != "ok") throw new SqliteException($"store check failed: {result}", 11);
            using SqliteCommand count = db.CreateCommand();
            count.CommandText = "SELECT count(*) FROM kv";
            count.ExecuteScalar();
            return db;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"progress store {path} cannot be read: {e.Message}");
            db?.Dispose();
            SqliteConnection.ClearAllPools();
            return null;
        }
    }

    /// <summary>
    /// A file that failed its check: rebuilt indexes if that heals it, else the rows that read copied into a fresh
    /// store after the damaged file is moved aside (<paramref name="salvaged"/>, written once the store is ready).
    /// </summary>
    private static SqliteConnection Repair(string path, out List<StoredValue> salvaged)
    {
        salvaged = [];
        if (File.Exists(path) && StoreSalvage.TryReindex(path) && OpenChecked(path) is { } healed)
        {
            Log.Warning($"progress store {path}: its indexes were damaged and were rebuilt; every row kept");
            return healed;
        }
        salvaged = StoreSalvage.ReadableRows(path);
        string aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
        MoveAside(path, aside, salvaged);
        SqliteConnection db = OpenChecked(path)
            ?? throw new StoreUnavailableException($"a store file cannot be made at {path}", salvaged);
        Log.Warning(File.Exists(aside)
            ? $"progress store was unreadable and was moved to {aside}; {salvaged.Count} rows salvaged into a fresh store"
            : $"progress store {path} could not be opened; starting a fresh store");
        return db;
    }

    /// <summary>Moves the damaged file and its journal files aside; a damaged file that must stay is the end of it.</summary>
    private static void MoveAside(string path, string aside, IReadOnlyList<StoredValue> salvaged)
    {
        foreach (string suffix in new[] { "", "-wal", "-shm" })
        {
            if (!File.Exists(path + suffix)) continue;
            try
            {
                File.Move(path + suffix, aside + suffix, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"could not move {path + suffix} aside: {e.Message}");
                if (suffix == "") throw new StoreUnavailableException($"the damaged store {path} cannot be moved aside", salvaged, e);
            }
        }
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using SqliteCommand c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// Every row. A NULL value reads as its type's absent value and is written back so, with a log line; a row
    /// without a key or a known kind is skipped with a log line.
    /// </summary>
    public IEnumerable<StoredValue> ReadAll()
    {
        var list = new List<StoredValue>();
        var mended = new List<StoredValue>();
        using (SqliteCommand c = _db.CreateCommand())
        {
            c.CommandText = StoreRows.Select;
            using SqliteDataReader r = c.ExecuteReader();
            while (r.Read())
            {
                StoreRows.RowState state = StoreRows.Read(r, out StoredValue v, out string nulls);
                if (state == StoreRows.RowState.Unusable)
                {
                    if (nulls.Length > 0) Log.Warning($"progress store {Path}: a row with NULL {nulls} has no key or kind; skipped");
                    continue;
                }
                if (state == StoreRows.RowState.Mended)
                {
                    Log.Warning($"progress store {Path}: {v.Key} had NULL {nulls}; read as the absent value and written back");
                    mended.Add(v);
                }
                list.Add(v);
            }
        }
        foreach (StoredValue v in mended)
        {
            try
            {
                Write(v.Key, v);
            }
            catch (SqliteException e)
            {
                Log.Warning($"progress store {Path}: could not write back {v.Key}: {e.Message}");
            }
        }
        return list;
    }

    public void Write(string key, StoredValue value)
    {
        _upsert.Parameters["$k"].Value = key;
        _upsert.Parameters["$kind"].Value = (int)value.Kind;
        _upsert.Parameters["$i"].Value = value.Int;
        _upsert.Parameters["$f"].Value = value.Float;
        _upsert.Parameters["$t"].Value = value.Text;
        _upsert.ExecuteNonQuery();
    }

    public void Delete(string key)
    {
        _delete.Parameters["$k"].Value = key;
        _delete.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _db.Dispose();
    }
}
