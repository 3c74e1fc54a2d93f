using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;
using Xunit;

namespace Pelvane.Server.Tests.Realtime;

/// <summary>
/// Two server instances on one database, as several instances run in production: a fresh schema in the
/// PostgreSQL database named by PELVANE_TEST_POSTGRES, or one SQLite file both open.
/// </summary>
public abstract class SharedDatabaseInstances : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelvane-rooms-" + Guid.NewGuid().ToString("N")[..10]);
    private string? _schema;

    public PelvaneServerHost First { get; private set; } = null!;

    public PelvaneServerHost Second { get; private set; } = null!;

    public string Database { get; private set; } = "";

    public bool Started => First is not null;

    protected abstract bool UsesPostgres { get; }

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
            _schema = "rooms_" + Guid.NewGuid().ToString("N")[..10];
            await RunPostgresAsync(conn, $"CREATE SCHEMA {_schema}");
            Database = new NpgsqlConnectionStringBuilder(conn) { SearchPath = _schema }.ConnectionString;
        }
        else
        {
            Database = Path.Combine(_folder, "shared.db");
        }
        First = await PelvaneServerHost.StartAsync(Options("first"));
        Second = await PelvaneServerHost.StartAsync(Options("second"));
    }

    private ServerOptions Options(string name) => new()
    {
        Database = Database,
        DataFolder = Path.Combine(_folder, name),
        PasswordIterations = 1000,
        ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
    };

    /// <summary>Runs SQL on the shared database, for planting or checking registry rows.</summary>
    public async Task<object?> ScalarAsync(string sql)
    {
        await using DbConnection connection = UsesPostgres ? new NpgsqlConnection(Database) : new SqliteConnection($"Data Source={Database}");
        await connection.OpenAsync();
        await using DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return await command.ExecuteScalarAsync();
    }

    public async Task DisposeAsync()
    {
        if (Second is not null)
        {
            await Second.DisposeAsync();
        }
        if (First is not null)
        {
            await First.DisposeAsync();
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

public sealed class SqliteInstances : SharedDatabaseInstances
{
    protected override bool UsesPostgres => false;
}

public sealed class PostgresInstances : SharedDatabaseInstances
{
    protected override bool UsesPostgres => true;
}
