using System.Data.Common;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Pelvane.Server.Tests.Realtime;

/// <summary>
/// Two server instances on one database, as several instances run in production: a fresh schema in the
/// PostgreSQL database named by PELVANE_TEST_POSTGRES, or one SQLite file both open.
/// </summary>
public abstract class SharedDatabaseInstances : IAsyncLifetime
{
    private TestDatabase? _db;

    public PelvaneServerHost First { get; private set; } = null!;

    public PelvaneServerHost Second { get; private set; } = null!;

    public string Database => _db?.Database ?? "";

    public bool Started => First is not null;

    public abstract bool UsesPostgres { get; }

    public async Task InitializeAsync()
    {
        _db = await TestDatabase.CreateAsync(UsesPostgres, "rooms");
        if (_db is null)
        {
            return;
        }
        First = await PelvaneServerHost.StartAsync(Options("first"));
        Second = await PelvaneServerHost.StartAsync(Options("second"));
    }

    private ServerOptions Options(string name) => new()
    {
        Database = Database,
        DataFolder = Path.Combine(_db!.Folder, name),
        PasswordIterations = 1000,
        ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
    };

    /// <summary>Runs SQL on the shared database, for planting or checking registry rows.</summary>
    public async Task<object?> ScalarAsync(string sql)
    {
        await using DbConnection connection = await _db!.OpenAsync();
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
        if (_db is not null)
        {
            await _db.DisposeAsync();
        }
    }
}

public sealed class SqliteInstances : SharedDatabaseInstances
{
    public override bool UsesPostgres => false;
}

public sealed class PostgresInstances : SharedDatabaseInstances
{
    public override bool UsesPostgres => true;
}
