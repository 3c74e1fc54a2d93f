using System.Data.Common;

namespace Pelvane.Server.Storage;

/// <summary>The daily activity records the game reports.</summary>
internal sealed class ActivityLogStore
{
    private readonly Database _db;

    public ActivityLogStore(Database db)
    {
        _db = db;
    }

    public Task<bool> InsertAsync(long coin, string os)
    {
        long now = Ids.NowMs();
        string id = Ids.NewLongId();
        return _db.Writer.Run(null, async session =>
        {
            DbCommand insert = session.Command("INSERT INTO activity_logs (log_id, received_at, coin, os) VALUES (@id, @t, @c, @o)");
            DbSession.Bind(insert, "@id", id);
            DbSession.Bind(insert, "@t", now);
            DbSession.Bind(insert, "@c", coin);
            DbSession.Bind(insert, "@o", os);
            await session.ExecuteAsync(insert).ConfigureAwait(false);
            return true;
        });
    }

    /// <summary>How many records are stored (for checks and tests).</summary>
    public async Task<long> CountAsync()
    {
        using DbSessionLease lease = await _db.Readers.RentAsync().ConfigureAwait(false);
        DbCommand command = lease.Session.Command("SELECT COUNT(*) FROM activity_logs");
        return Convert.ToInt64(await lease.Session.ScalarAsync(command).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }
}
