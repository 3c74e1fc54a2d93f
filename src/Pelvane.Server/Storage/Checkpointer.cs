using Microsoft.Extensions.Logging;

namespace Pelvane.Server.Storage;

/// <summary>
/// Moves SQLite's write-ahead log back into the database file on its own connection, twice a
/// second. The writer then only appends to the log and never waits for the disk flush that a
/// checkpoint needs.
/// </summary>
internal sealed class Checkpointer : IAsyncDisposable
{
    private readonly DbSession _session;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public Checkpointer(DbSession session, ILogger log)
    {
        _session = session;
        _log = log;
        _loop = Task.Run(RunAsync);
    }

    private async Task RunAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(500));
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
            {
                try
                {
                    await _session.RunAsync("PRAGMA wal_checkpoint(PASSIVE)").ConfigureAwait(false);
                }
                catch (Exception error)
                {
                    _log.LogWarning(error, "WAL checkpoint failed");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        await _loop.ConfigureAwait(false);
        try
        {
            await _session.RunAsync("PRAGMA wal_checkpoint(TRUNCATE)").ConfigureAwait(false);
        }
        catch (Exception error)
        {
            _log.LogWarning(error, "Final WAL checkpoint failed");
        }
        await _session.DisposeAsync().ConfigureAwait(false);
        _stop.Dispose();
    }
}
