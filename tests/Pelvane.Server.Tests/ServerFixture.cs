using System.Data.Common;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Pelvane.Server.Tests;

/// <summary>
/// A server on a free loopback port with its own database: a temporary SQLite file, or a fresh
/// schema in the PostgreSQL database named by PELVANE_TEST_POSTGRES.
/// </summary>
public abstract class ServerFixture : IAsyncLifetime
{
    private TestDatabase? _db;

    public PelvaneServerHost Host { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    /// <summary>The database as the server was given it.</summary>
    public string Database => _db?.Database ?? "";

    public string Folder => _db?.Folder ?? "";

    protected abstract bool UsesPostgres { get; }

    /// <summary>Settings a fixture may change before the server starts.</summary>
    protected virtual void Configure(ServerOptions options)
    {
    }

    public async Task InitializeAsync()
    {
        _db = await TestDatabase.CreateAsync(UsesPostgres, "test");
        if (_db is null)
        {
            return;
        }
        var options = new ServerOptions
        {
            Database = Database,
            DataFolder = _db.Folder,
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
    public Task<DbConnection> OpenDatabaseAsync() => _db!.OpenAsync();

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
        if (_db is not null)
        {
            await _db.DisposeAsync();
        }
    }
}
