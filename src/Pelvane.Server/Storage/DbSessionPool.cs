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

    public DbSessionPool(List<DbSession> sessions)
    {
        _all = sessions;
        _free = Channel.CreateUnbounded<DbSession>();
        foreach (DbSession session in sessions)
        {
            _free.Writer.TryWrite(session);
        }
    }

    public async ValueTask<DbSessionLease> RentAsync(CancellationToken ct = default)
    {
        if (!_free.Reader.TryRead(out DbSession? session))
        {
            session = await _free.Reader.ReadAsync(ct).ConfigureAwait(false);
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
