using Npgsql;

namespace Pelvane.Server.Tests;

/// <summary>PostgreSQL goes away behind a relay: its connections are dropped and new ones refused, as when it stops.</summary>
public sealed class PostgresOutageTests : DatabaseOutageTests, IUsesPostgres, IAsyncDisposable
{
    private TcpRelay? _relay;

    protected override bool UsesPostgres => true;

    protected override Task<string> ConnectAsync(TestDatabase db)
    {
        var target = new NpgsqlConnectionStringBuilder(db.Database);
        _relay = new TcpRelay(target.Host ?? "127.0.0.1", target.Port);
        // A pool of its own: the relayed address differs from every other test's.
        target.Host = "127.0.0.1";
        target.Port = _relay.Port;
        return Task.FromResult(target.ConnectionString);
    }

    protected override Task CutAsync() => _relay!.CutAsync();

    protected override Task RestoreAsync()
    {
        _relay!.Restore();
        return Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        if (_relay is not null)
        {
            await _relay.DisposeAsync();
        }
    }
}
