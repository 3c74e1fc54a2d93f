/*
 * Appends one row per reported activity to activity_logs, sending each insert through the
 * database's single write queue rather than a pooled read session.
 */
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
        // Taken before the work is handed to the writer, so received_at is the time of the call,
        // not of the write.
        long now = Ids.NowMs();
        string id = Ids.NewLongId();
        return _db.Writer.Run(null, async session =>
        {
            DbCommand insert = session.Command("INSERT INTO activity_logs (log_id, received_at, coin, os) VALUES (@id, @t, @c, @o)");
            DbSession.Bind(insert, "@id", id);
            DbSession.Bind(insert, "@t", now);
            DbSession.Bind(insert, "@c", coin);
            DbSession.Bind(insert, "@o", os);
            await session.DeferAsync(insert).ConfigureAwait(false);
            return true;
        });
    }
}
