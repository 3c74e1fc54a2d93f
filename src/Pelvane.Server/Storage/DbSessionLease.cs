namespace Pelvane.Server.Storage;

/// <summary>A read session on loan from the pool; disposing gives it back.</summary>
internal readonly struct DbSessionLease : IDisposable
{
    private readonly DbSessionPool _pool;

    public DbSessionLease(DbSessionPool pool, DbSession session)
    {
        _pool = pool;
        Session = session;
    }

    public DbSession Session { get; }

    public void Dispose() => _pool.Return(Session);
}
