using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Pelvane.Server.Storage;

/// <summary>
/// All writes go through one writer that takes whatever jobs are waiting and runs them in one
/// transaction (group commit). On SQLite this removes lock contention between writers and pays
/// one commit for many saves; on PostgreSQL it saves round trips and flushes.
/// If a batch fails, its jobs run again one by one so that one bad job fails alone.
/// </summary>
internal sealed class WriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly Channel<WriteJob> _jobs = Channel.CreateUnbounded<WriteJob>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<CancellationToken, Task<DbSession>> _open;
    private DbSession _session;
    private readonly QueryCache _cache;
    private readonly DatabaseOutage _outage;
    private readonly ClusterSignals _signals;
    private readonly ILogger _log;
    private readonly Task _loop;

    public WriteQueue(DbSession session, Func<CancellationToken, Task<DbSession>> open, QueryCache cache, DatabaseOutage outage, ClusterSignals signals, ILogger log)
    {
        _session = session;
        _open = open;
        _cache = cache;
        _outage = outage;
        _signals = signals;
        _log = log;
        _loop = Task.Run(RunLoopAsync);
    }

    public Task<T> Run<T>(string? touchedClass, Func<DbSession, Task<T>> work)
    {
        var job = new WriteJobOf<T>(touchedClass, work);
        if (!_jobs.Writer.TryWrite(job))
        {
            throw new ObjectDisposedException(nameof(WriteQueue));
        }
        return job.Task;
    }

    private async Task RunLoopAsync()
    {
        var batch = new List<WriteJob>(MaxBatch);
        ChannelReader<WriteJob> reader = _jobs.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out WriteJob? job))
            {
                batch.Add(job);
            }
            if (batch.Count == 0)
            {
                continue;
            }
            long started = DatabaseOutage.Now();
            if (await ReconnectIfBrokenAsync().ConfigureAwait(false) is Exception away)
            {
                // Without a connection every job of the batch fails alike; the next batch tries again.
                Exception failure = _outage.Failed(away);
                batch.ForEach(job => job.Fail(failure));
                continue;
            }
            if (await TryRunBatchAsync(batch).ConfigureAwait(false))
            {
                if (batch.Count > 0)
                {
                    _outage.Succeeded(started);
                }
                Finish(batch);
                continue;
            }
            foreach (WriteJob job in batch)
            {
                await RunAloneAsync(job).ConfigureAwait(false);
            }
        }
    }

    /// <summary>Null when the writer has a working connection; otherwise why a new one could not be opened.</summary>
    private async Task<Exception?> ReconnectIfBrokenAsync()
    {
        if (!_session.IsBroken)
        {
            return null;
        }
        try
        {
            DbSession fresh = await _open(CancellationToken.None).ConfigureAwait(false);
            await _session.DisposeAsync().ConfigureAwait(false);
            _session = fresh;
            _log.LogWarning("The writer's database connection was lost and has been reopened");
            return null;
        }
        catch (Exception error)
        {
            return error;
        }
    }

    private async Task<bool> TryRunBatchAsync(List<WriteJob> batch)
    {
        try
        {
            await _session.BeginAsync().ConfigureAwait(false);
            foreach (WriteJob job in batch)
            {
                await job.RunAsync(_session).ConfigureAwait(false);
            }
            await TellOthersAsync(batch).ConfigureAwait(false);
            await _session.CommitAsync().ConfigureAwait(false);
            return true;
        }
        catch (Exception error) when (batch.Count > 1 || _session.IsBroken)
        {
            // Several jobs: find the bad one by running them alone. A lost connection: run them on a new one.
            _log.LogDebug(error, "A write batch of {Count} failed; running its jobs one by one", batch.Count);
            await SafeRollbackAsync().ConfigureAwait(false);
            return false;
        }
        catch (Exception error)
        {
            await SafeRollbackAsync().ConfigureAwait(false);
            batch[0].Fail(_outage.Failed(error));
            batch.Clear();
            return true;
        }
    }

    private async Task RunAloneAsync(WriteJob job)
    {
        long started = DatabaseOutage.Now();
        if (await ReconnectIfBrokenAsync().ConfigureAwait(false) is Exception away)
        {
            job.Fail(_outage.Failed(away));
            return;
        }
        try
        {
            await _session.BeginAsync().ConfigureAwait(false);
            await job.RunAsync(_session).ConfigureAwait(false);
            await TellOthersAsync([job]).ConfigureAwait(false);
            await _session.CommitAsync().ConfigureAwait(false);
        }
        catch (Exception error)
        {
            await SafeRollbackAsync().ConfigureAwait(false);
            job.Fail(_outage.Failed(error));
            return;
        }
        _outage.Succeeded(started);
        Finish([job]);
    }

    /// <summary>Other instances drop their cached answers of the written classes when this transaction commits.</summary>
    private async Task TellOthersAsync(List<WriteJob> batch)
    {
        string? last = null;
        foreach (WriteJob job in batch)
        {
            // Batches mostly write one board; PostgreSQL also folds repeats of one notification in a transaction.
            if (job.TouchedClass is not null && job.TouchedClass != last)
            {
                await _signals.DeferAsync(_session, ClusterSignal.ClassChanged, job.TouchedClass).ConfigureAwait(false);
                last = job.TouchedClass;
            }
        }
    }

    private void Finish(List<WriteJob> batch)
    {
        // Stale cached queries must be gone before any writer learns its write is done,
        // so a client that saved and then queries sees its own save.
        foreach (WriteJob job in batch)
        {
            if (job.TouchedClass is not null)
            {
                _cache.Invalidate(job.TouchedClass);
            }
        }
        foreach (WriteJob job in batch)
        {
            job.Complete();
        }
    }

    private async Task SafeRollbackAsync()
    {
        try
        {
            await _session.RollbackAsync().ConfigureAwait(false);
        }
        catch (Exception error) when (!_session.IsBroken && !DatabaseOutage.IsUnavailable(error))
        {
            _log.LogWarning(error, "Rollback failed");
        }
        catch (Exception)
        {
            // The connection is gone, and its transaction with it; the outage is logged where the job fails.
        }
    }

    public async ValueTask DisposeAsync()
    {
        _jobs.Writer.TryComplete();
        await _loop.ConfigureAwait(false);
        await _session.DisposeAsync().ConfigureAwait(false);
    }
}
