using System.Threading.Channels;

namespace Pelvane.Server.Storage;

/// <summary>
/// A fixed set of open read sessions. Keeping the connections open keeps their prepared
/// statements, which is most of the cost of a small query.
/// </summary>
internal sealed class DbSessionPool : IAsyncDisposable
{
    private readonly Channel<DbSession> _free;
    private readonly List<DbSession> _all;
    private readonly Func<CancellationToken, Task<DbSession>> _open;

    public DbSessionPool(List<DbSession> sessions, Func<CancellationToken, Task<DbSession>> open)
    {
        _all = sessions;
        _open = open;
        _free = Channel.CreateUnbounded<DbSession>();
        foreach (DbSession session in sessions)
        {
            _free.Writer.TryWrite(session);
        }
    }

    /// <param name="fresh">Replace the session's connection by a new one (after a lost connection).</param>
    public async ValueTask<DbSessionLease> RentAsync(bool fresh = false, CancellationToken ct = default)
    {
        if (!_free.Reader.TryRead(out DbSession? session))
        {
            session = await _free.Reader.ReadAsync(ct).ConfigureAwait(false);
        }
        if (fresh || session.IsBroken)
        {
            // A lost connection is replaced; if the database is still away, the caller gets the error.
            try
            {
                DbSession replacement = await _open(ct).ConfigureAwait(false);
                lock (_all)
                {
                    _all.Remove(session);
                    _all.Add(replacement);
                }
                await session.DisposeAsync().ConfigureAwait(false);
                session = replacement;
            }
            catch
            {
                Return(session);
                throw;
            }
        }
        return new DbSessionLease(this, session);
    }

    public void Return(DbSession session) => _free.Writer.TryWrite(session);

    public async ValueTask DisposeAsync()
    {
        _free.Writer.TryComplete();
        foreach (DbSession session in _all)
        {
            await session.DisposeAsync().ConfigureAwait(false);
        }
    }
}
