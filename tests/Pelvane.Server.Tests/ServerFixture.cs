using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;
using Xunit;

namespace Pelvane.Server.Tests;

/// <summary>
/// A server on a free loopback port with its own database: a temporary SQLite file, or a fresh
/// schema in the PostgreSQL database named by PELVANE_TEST_POSTGRES.
/// </summary>
public abstract class ServerFixture : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelvane-test-" + Guid.NewGuid().ToString("N")[..10]);
    private string? _schema;

    public PelvaneServerHost Host { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    /// <summary>The database as the server was given it.</summary>
    public string Database { get; private set; } = "";

    public string Folder => _folder;

    protected abstract bool UsesPostgres { get; }

    /// <summary>Settings a fixture may change before the server starts.</summary>
    protected virtual void Configure(ServerOptions options)
    {
    }

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        if (UsesPostgres)
        {
            string? conn = IUsesPostgres.ConnectionString;
            if (conn is null)
            {
                return;
            }
            _schema = "test_" + Guid.NewGuid().ToString("N")[..10];
            await RunPostgresAsync(conn, $"CREATE SCHEMA {_schema}");
            Database = new NpgsqlConnectionStringBuilder(conn) { SearchPath = _schema }.ConnectionString;
        }
        else
        {
            Database = Path.Combine(_folder, "test.db");
        }
        var options = new ServerOptions
        {
            Database = Database,
            DataFolder = _folder,
            PasswordIterations = 1000,
            SignUpsPerMinute = 100_000,
            LogInsPerMinute = 100_000,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
        };
        Configure(options);
        Host = await PelvaneServerHost.StartAsync(options);
        Http = new HttpClient { BaseAddress = Host.BaseAddress };
    }

    public ParseClient Client(string? installationId = null) => new(Http, installationId ?? Guid.NewGuid().ToString());

    /// <summary>A direct connection to the server's database, for checking what was stored.</summary>
    public async Task<DbConnection> OpenDatabaseAsync()
    {
        DbConnection connection = UsesPostgres ? new NpgsqlConnection(Database) : new SqliteConnection($"Data Source={Database}");
        await connection.OpenAsync();
        return connection;
    }

    public async Task<long> CountAsync(string sql)
    {
        await using DbConnection connection = await OpenDatabaseAsync();
        await using DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }

    public async Task DisposeAsync()
    {
        Http?.Dispose();
        if (Host is not null)
        {
            await Host.DisposeAsync();
        }
        if (_schema is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await RunPostgresAsync(IUsesPostgres.ConnectionString!, $"DROP SCHEMA {_schema} CASCADE");
        }
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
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
