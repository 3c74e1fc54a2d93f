using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Pelvane.Server.Tests;

/// <summary>Another program holds the SQLite file's write lock past the server's busy timeout.</summary>
public sealed class SqliteOutageTests : DatabaseOutageTests, IAsyncDisposable
{
    private string _file = "";
    private SqliteConnection? _holder;

    protected override bool UsesPostgres => false;

    // Each write waits for the lock first; one shows it.
    protected override bool ManyCalls => false;

    protected override Task<string> ConnectAsync(TestDatabase db)
    {
        _file = db.Database;
        return Task.FromResult(_file);
    }

    protected override async Task CutAsync()
    {
        _holder = new SqliteConnection($"Data Source={_file};Pooling=False");
        await _holder.OpenAsync();
        await using DbCommand command = _holder.CreateCommand();
        command.CommandText = "BEGIN EXCLUSIVE";
        await command.ExecuteNonQueryAsync();
    }

    protected override async Task RestoreAsync()
    {
        if (_holder is not null)
        {
            await _holder.DisposeAsync();
            _holder = null;
        }
    }

    public async ValueTask DisposeAsync() => await RestoreAsync();
}
