using Microsoft.Data.Sqlite;
using Pelvane.Engine;

namespace Pelvane.Store;

/// <summary>
/// The progress store on disk: one SQLite file, one row per key. Every write is its own committed transaction
/// in write-ahead-log mode, so a value written is there after the process is killed at any moment.
/// A file that cannot be opened or read is moved aside (with a log line) and a fresh one is started.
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
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _db = OpenChecked(path) ?? Recover(path);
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
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            Log.Warning($"progress store {path} cannot be read: {e.Message}");
            db?.Dispose();
            SqliteConnection.ClearAllPools();
            return null;
        }
    }

    private static SqliteConnection Recover(string path)
    {
        string aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
        foreach (string suffix in new[] { "", "-wal", "-shm" })
        {
            try
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, true);
            }
            catch (IOException e)
            {
                Log.Warning($"could not move {path + suffix} aside: {e.Message}");
            }
        }
        Log.Warning($"progress store was unreadable and was moved to {aside}; starting a fresh store");
        return OpenChecked(path) ?? throw new IOException($"cannot create a progress store at {path}");
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using SqliteCommand c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    public IEnumerable<StoredValue> ReadAll()
    {
        var list = new List<StoredValue>();
        using SqliteCommand c = _db.CreateCommand();
        c.CommandText = "SELECT key, kind, i, f, t FROM kv";
        using SqliteDataReader r = c.ExecuteReader();
        while (r.Read())
        {
            var kind = (ValueKind)r.GetInt32(1);
            if (kind is not (ValueKind.Int or ValueKind.Float or ValueKind.Text)) continue;
            list.Add(new StoredValue(r.GetString(0), kind, r.GetInt64(2), r.GetDouble(3), r.GetString(4)));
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
