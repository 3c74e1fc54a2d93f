using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Pelvane.Server.Tests;

/// <summary>
/// A database of a test's own: a SQLite file in a fresh temporary folder, or a fresh schema in the PostgreSQL
/// database named by PELVANE_TEST_POSTGRES. Disposing drops the schema and deletes the folder.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    private string? _schema;

    private TestDatabase(string folder, bool postgres)
    {
        Folder = folder;
        UsesPostgres = postgres;
    }

    /// <summary>The temporary folder (the SQLite file lives in it; servers may keep their data folders there).</summary>
    public string Folder { get; }

    public bool UsesPostgres { get; }

    /// <summary>The database as a server is given it: the SQLite file's path or the PostgreSQL connection string.</summary>
    public string Database { get; private set; } = "";

    /// <summary>
    /// Makes the folder and the database; null for PostgreSQL when no test database is configured (the test is
    /// skipped). <paramref name="name"/> begins the folder's, the schema's and the file's names.
    /// </summary>
    public static async Task<TestDatabase?> CreateAsync(bool postgres, string name)
    {
        string id = Guid.NewGuid().ToString("N")[..10];
        var db = new TestDatabase(Path.Combine(Path.GetTempPath(), $"pelvane-{name}-{id}"), postgres);
        Directory.CreateDirectory(db.Folder);
        if (!postgres)
        {
            db.Database = Path.Combine(db.Folder, name + ".db");
            return db;
        }
        string? conn = IUsesPostgres.ConnectionString;
        if (conn is null)
        {
            Directory.Delete(db.Folder, recursive: true);
            return null;
        }
        db._schema = $"{name}_{id}";
        await RunPostgresAsync(conn, $"CREATE SCHEMA {db._schema}");
        // Many servers run side by side in the tests: a small pool each keeps them within PostgreSQL's
        // connection limit (the default 100).
        db.Database = new NpgsqlConnectionStringBuilder(conn) { SearchPath = db._schema, MaxPoolSize = 8 }.ConnectionString;
        return db;
    }

    /// <summary>A direct connection to the database, for planting or checking rows.</summary>
    public async Task<DbConnection> OpenAsync()
    {
        // Unpooled, so the test's own connections never wait for one held by the server under test.
        DbConnection connection = UsesPostgres
            ? new NpgsqlConnection(new NpgsqlConnectionStringBuilder(Database) { Pooling = false }.ConnectionString)
            : new SqliteConnection($"Data Source={Database}");
        await connection.OpenAsync();
        return connection;
    }

    public async ValueTask DisposeAsync()
    {
        if (_schema is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await RunPostgresAsync(IUsesPostgres.ConnectionString!, $"DROP SCHEMA {_schema} CASCADE");
        }
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static async Task RunPostgresAsync(string conn, string sql)
    {
        await using var connection = new NpgsqlConnection(conn);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
