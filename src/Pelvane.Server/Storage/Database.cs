using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Pelvane.Server.Storage;

/// <summary>
/// The open database: a pool of read sessions, the single writer and the query cache.
/// Creates or migrates the schema when opened.
/// </summary>
internal sealed class Database : IAsyncDisposable
{
    private readonly string _connectionString;
    /// <summary>This server's own pool of PostgreSQL connections (instances in one process do not share one).</summary>
    private readonly NpgsqlDataSource? _postgres;
    private Checkpointer? _checkpointer;

    private Database(DatabaseKind kind, string connectionString, string description)
    {
        Kind = kind;
        _connectionString = connectionString;
        _postgres = kind == DatabaseKind.Postgres ? NpgsqlDataSource.Create(connectionString) : null;
        Description = description;
        Schemas = new ClassSchemas(() => Writer);
    }

    public DatabaseKind Kind { get; }

    /// <summary>What the log says about the database (a file path or a host, never a password).</summary>
    public string Description { get; }

    public QueryCache Cache { get; private set; } = null!;

    /// <summary>What this instance tells the others and hears from them (PostgreSQL only).</summary>
    public ClusterSignals Signals { get; private set; } = null!;

    /// <summary>Whether the database is away, and the log of its outages.</summary>
    public DatabaseOutage Outage { get; private set; } = null!;

    /// <summary>The fixed type of every class field.</summary>
    public ClassSchemas Schemas { get; }

    /// <summary>Bounds the costly queries each client address may run at once.</summary>
    public CostlyQueryGate CostlyQueries { get; } = new();

    public DbSessionPool Readers { get; private set; } = null!;

    public WriteQueue Writer { get; private set; } = null!;

    public static async Task<Database> OpenAsync(ServerOptions options, ILogger log, CancellationToken ct)
    {
        Database database = CreateFor(options);
        database.Outage = new DatabaseOutage(log);
        await database.MigrateAsync(ct).ConfigureAwait(false);
        database.Cache = new QueryCache(Math.Max(0L, options.QueryCacheMegabytes) * 1024 * 1024);
        database.Signals = database.Kind == DatabaseKind.Postgres
            ? await ClusterSignals.StartAsync(database._connectionString, await database.SchemaNameAsync(ct).ConfigureAwait(false), database.Cache, log, ct).ConfigureAwait(false)
            : ClusterSignals.ForSqlite(database.Cache, log);
        int readers = Math.Clamp(Environment.ProcessorCount, 2, 16);
        if (database.Kind == DatabaseKind.Postgres)
        {
            // The readers stay open for good; within the pool's limit they leave room for the writer and for
            // replacing lost connections, or the server would wait forever for a connection of its own pool.
            int poolLimit = new NpgsqlConnectionStringBuilder(database._connectionString).MaxPoolSize;
            readers = Math.Min(readers, Math.Max(1, poolLimit / 2));
        }
        var sessions = new List<DbSession>(readers);
        for (int i = 0; i < readers; i++)
        {
            sessions.Add(await database.OpenSessionAsync(ct).ConfigureAwait(false));
        }
        database.Readers = new DbSessionPool(sessions, database.OpenSessionAsync);
        DbSession writer = await database.OpenWriterAsync(ct).ConfigureAwait(false);
        if (database.Kind == DatabaseKind.Sqlite)
        {
            database._checkpointer = new Checkpointer(await database.OpenSessionAsync(ct).ConfigureAwait(false), log);
        }
        database.Writer = new WriteQueue(writer, database.OpenWriterAsync, database.Cache, database.Outage, database.Signals, log);
        if (database.Kind == DatabaseKind.Sqlite)
        {
            // Read on the writer's own connection, where only other connections' commits move it.
            database.Signals.WatchFile(() => database.Writer.Run(null, async session =>
                Convert.ToInt64(await session.ScalarAsync(session.Command("PRAGMA data_version")).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture)));
        }
        return database;
    }

    /// <summary>
    /// Runs a read on a pooled session. A read that fails because its connection was lost
    /// (a database restart) is tried once more on a fresh connection.
    /// </summary>
    public async Task<T> ReadAsync<T>(Func<DbSession, Task<T>> read)
    {
        long started = DatabaseOutage.Now();
        try
        {
            T result = await ReadOnceMoreAfterLostConnectionAsync(read).ConfigureAwait(false);
            Outage.Succeeded(started);
            return result;
        }
        catch (Exception error) when (DatabaseOutage.IsUnavailable(error))
        {
            throw Outage.Failed(error);
        }
    }

    private async Task<T> ReadOnceMoreAfterLostConnectionAsync<T>(Func<DbSession, Task<T>> read)
    {
        for (int attempt = 0; ; attempt++)
        {
            // After a lost connection the other pooled connections are likely lost too: retry on a new one.
            using DbSessionLease lease = await Readers.RentAsync(fresh: attempt > 0).ConfigureAwait(false);
            try
            {
                return await read(lease.Session).ConfigureAwait(false);
            }
            catch (DbException) when (attempt == 0 && lease.Session.IsBroken)
            {
            }
        }
    }

    /// <summary>True when the text names a PostgreSQL database rather than a SQLite file.</summary>
    public static bool IsPostgres(string text)
    {
        string t = text.TrimStart();
        return t.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
            || t.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
            || t.Contains("Host=", StringComparison.OrdinalIgnoreCase)
            || t.Contains("Server=", StringComparison.OrdinalIgnoreCase);
    }

    private static Database CreateFor(ServerOptions options)
    {
        string db = options.Database.Trim();
        if (IsPostgres(db))
        {
            var builder = new NpgsqlConnectionStringBuilder(ToKeywordForm(db));
            if (builder.MaxAutoPrepare == 0)
            {
                // Batched writes are not prepared explicitly; let Npgsql prepare the repeated ones.
                builder.MaxAutoPrepare = 64;
            }
            return new Database(DatabaseKind.Postgres, builder.ConnectionString, $"PostgreSQL {builder.Host}/{builder.Database}");
        }
        string path;
        if (db.Length == 0)
        {
            Directory.CreateDirectory(options.DataFolder);
            path = Path.Combine(options.DataFolder, "pelvane.db");
        }
        else if (db.Contains("Data Source=", StringComparison.OrdinalIgnoreCase))
        {
            path = new SqliteConnectionStringBuilder(db).DataSource;
        }
        else
        {
            path = db;
        }
        path = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var sqlite = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            // A write lock another program keeps fails the call after the busy timeout below (a 503),
            // instead of retrying for the driver's default 30 s.
            DefaultTimeout = 5,
        };
        return new Database(DatabaseKind.Sqlite, sqlite.ConnectionString, $"SQLite {path}");
    }

    /// <summary>Turns a postgres:// address into Npgsql's keyword form.</summary>
    private static string ToKeywordForm(string text)
    {
        if (!text.StartsWith("postgres", StringComparison.OrdinalIgnoreCase) || !text.Contains("://", StringComparison.Ordinal))
        {
            return text;
        }
        var uri = new Uri(text);
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port <= 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')),
        };
        string[] userInfo = uri.UserInfo.Split(':', 2);
        if (userInfo[0].Length > 0)
        {
            builder.Username = Uri.UnescapeDataString(userInfo[0]);
        }
        if (userInfo.Length > 1)
        {
            builder.Password = Uri.UnescapeDataString(userInfo[1]);
        }
        return builder.ConnectionString;
    }

    public async Task<DbSession> OpenSessionAsync(CancellationToken ct)
    {
        DbConnection connection = _postgres is not null
            ? _postgres.CreateConnection()
            : new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct).ConfigureAwait(false);
        var session = new DbSession(connection, Kind);
        if (Kind == DatabaseKind.Sqlite)
        {
            // WAL lets readers run beside the writer; NORMAL sync is safe in WAL mode (a crash can
            // lose the last commits but never corrupts the file).
            await session.RunAsync("PRAGMA journal_mode=WAL").ConfigureAwait(false);
            await session.RunAsync("PRAGMA synchronous=NORMAL").ConfigureAwait(false);
            await session.RunAsync("PRAGMA busy_timeout=5000").ConfigureAwait(false);
            await session.RunAsync("PRAGMA temp_store=MEMORY").ConfigureAwait(false);
            await session.RunAsync("PRAGMA cache_size=-32000").ConfigureAwait(false);
            await session.RunAsync("PRAGMA mmap_size=268435456").ConfigureAwait(false);
        }
        return session;
    }

    /// <summary>The writer's session: on SQLite it leaves checkpoints to the checkpointer.</summary>
    private async Task<DbSession> OpenWriterAsync(CancellationToken ct)
    {
        DbSession session = await OpenSessionAsync(ct).ConfigureAwait(false);
        if (Kind == DatabaseKind.Sqlite)
        {
            await session.RunAsync("PRAGMA wal_autocheckpoint=0").ConfigureAwait(false);
        }
        return session;
    }

    /// <summary>The PostgreSQL schema the tables live in (the first of the search path).</summary>
    private async Task<string> SchemaNameAsync(CancellationToken ct)
    {
        await using DbSession session = await OpenSessionAsync(ct).ConfigureAwait(false);
        object? name = await session.ScalarAsync(session.Command("SELECT current_schema()")).ConfigureAwait(false);
        return name as string ?? "public";
    }

    private async Task MigrateAsync(CancellationToken ct)
    {
        await using DbSession session = await OpenSessionAsync(ct).ConfigureAwait(false);
        if (Kind == DatabaseKind.Postgres)
        {
            // Instances started together on a new database would race to create the same tables.
            await session.RunAsync("SELECT pg_advisory_lock(hashtext('pelvane_migrate.' || current_schema()))").ConfigureAwait(false);
            try
            {
                await MigrateLockedAsync(session).ConfigureAwait(false);
            }
            finally
            {
                try
                {
                    await session.RunAsync("SELECT pg_advisory_unlock(hashtext('pelvane_migrate.' || current_schema()))").ConfigureAwait(false);
                }
                catch (DbException)
                {
                    // A failed migration left its transaction aborted; closing the connection ends the lock too.
                }
            }
            return;
        }
        await MigrateLockedAsync(session).ConfigureAwait(false);
    }

    private async Task MigrateLockedAsync(DbSession session)
    {
        await session.RunAsync("CREATE TABLE IF NOT EXISTS pelvane_schema (version INTEGER NOT NULL)").ConfigureAwait(false);
        await session.BeginAsync().ConfigureAwait(false);
        DbCommand read = session.Command("SELECT MAX(version) FROM pelvane_schema");
        object? current = await session.ScalarAsync(read).ConfigureAwait(false);
        int version = current is null ? 0 : Convert.ToInt32(current, System.Globalization.CultureInfo.InvariantCulture);
        if (version > Schema.CurrentVersion)
        {
            await session.RollbackAsync().ConfigureAwait(false);
            throw new InvalidOperationException($"The database has schema version {version}, newer than this server ({Schema.CurrentVersion}).");
        }
        if (version < 1)
        {
            foreach (string statement in Schema.Version1(Kind))
            {
                await session.RunAsync(statement).ConfigureAwait(false);
            }
            await session.RunAsync("INSERT INTO pelvane_schema (version) VALUES (1)").ConfigureAwait(false);
        }
        if (version < 2)
        {
            foreach (string statement in Schema.Version2())
            {
                await session.RunAsync(statement).ConfigureAwait(false);
            }
            await session.RunAsync("INSERT INTO pelvane_schema (version) VALUES (2)").ConfigureAwait(false);
        }
        if (version < 3)
        {
            foreach (string statement in Schema.Version3())
            {
                await session.RunAsync(statement).ConfigureAwait(false);
            }
            await FieldTypeMigration.DeriveAsync(session).ConfigureAwait(false);
            await session.RunAsync("INSERT INTO pelvane_schema (version) VALUES (3)").ConfigureAwait(false);
        }
        // Later schema versions add their steps here, each guarded by the stored version.
        await session.CommitAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (Signals is not null)
        {
            await Signals.DisposeAsync().ConfigureAwait(false);
        }
        if (Writer is not null)
        {
            await Writer.DisposeAsync().ConfigureAwait(false);
        }
        if (Readers is not null)
        {
            await Readers.DisposeAsync().ConfigureAwait(false);
        }
        if (_checkpointer is not null)
        {
            await _checkpointer.DisposeAsync().ConfigureAwait(false);
        }
        if (Kind == DatabaseKind.Sqlite)
        {
            SqliteConnection.ClearAllPools();
        }
        if (_postgres is not null)
        {
            // A stopped server gives its connections back to PostgreSQL, not to a pool nobody will use again.
            await _postgres.DisposeAsync().ConfigureAwait(false);
        }
    }
}
