using System.Data.Common;
using Pelvane.Server.Storage;

namespace Pelvane.Server.Realtime;

/// <summary>
/// The room registry in the server's database (table realtime_rooms), shared by every instance on the
/// same database. Each instance writes its own rooms and refreshes their heartbeat; rows whose instance
/// stopped heartbeating are ignored by the search and soon deleted.
/// </summary>
internal sealed class RoomRegistry(Database db, string instanceId, string host, int port)
{
    /// <summary>Rows older than this belong to an instance that stopped or hangs.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromSeconds(15);

    public static readonly TimeSpan HeartbeatEvery = TimeSpan.FromSeconds(5);

    public string InstanceId { get; } = instanceId;

    public Task PublishAsync(IReadOnlyList<RegistryRow> changed, IReadOnlyList<string> removed)
    {
        long now = Ids.NowMs();
        return db.Writer.Run(null, async session =>
        {
            foreach (RegistryRow row in changed)
            {
                DbCommand upsert = session.Command(
                    """
                    INSERT INTO realtime_rooms (room_id, instance_id, host, port, game_version, players, max_players, is_open, heartbeat_at)
                    VALUES (@id, @instance, @host, @port, @version, @players, @max, @open, @now)
                    ON CONFLICT (room_id) DO UPDATE SET players = excluded.players, max_players = excluded.max_players,
                        is_open = excluded.is_open, heartbeat_at = excluded.heartbeat_at
                    """);
                DbSession.Bind(upsert, "@id", row.RoomId);
                DbSession.Bind(upsert, "@instance", InstanceId);
                DbSession.Bind(upsert, "@host", host);
                DbSession.Bind(upsert, "@port", (long)port);
                DbSession.Bind(upsert, "@version", row.GameVersion);
                DbSession.Bind(upsert, "@players", (long)row.Players);
                DbSession.Bind(upsert, "@max", (long)row.MaxPlayers);
                DbSession.Bind(upsert, "@open", row.IsOpen ? 1L : 0L);
                DbSession.Bind(upsert, "@now", now);
                await session.DeferAsync(upsert).ConfigureAwait(false);
            }
            foreach (string id in removed)
            {
                DbCommand delete = session.Command("DELETE FROM realtime_rooms WHERE room_id = @id AND instance_id = @instance");
                DbSession.Bind(delete, "@id", id);
                DbSession.Bind(delete, "@instance", InstanceId);
                await session.DeferAsync(delete).ConfigureAwait(false);
            }
            return true;
        });
    }

    /// <summary>Refreshes this instance's rows and deletes the rows of instances that stopped heartbeating.</summary>
    public Task HeartbeatAsync()
    {
        long now = Ids.NowMs();
        return db.Writer.Run(null, async session =>
        {
            DbCommand touch = session.Command("UPDATE realtime_rooms SET heartbeat_at = @now WHERE instance_id = @instance");
            DbSession.Bind(touch, "@now", now);
            DbSession.Bind(touch, "@instance", InstanceId);
            await session.DeferAsync(touch).ConfigureAwait(false);
            DbCommand clean = session.Command("DELETE FROM realtime_rooms WHERE heartbeat_at < @stale");
            DbSession.Bind(clean, "@stale", now - (long)StaleAfter.TotalMilliseconds);
            await session.DeferAsync(clean).ConfigureAwait(false);
            return true;
        });
    }

    /// <summary>Removes every row of this instance (it is stopping: its rooms go with it).</summary>
    public Task ForgetAllAsync() => db.Writer.Run(null, async session =>
    {
        DbCommand delete = session.Command("DELETE FROM realtime_rooms WHERE instance_id = @instance");
        DbSession.Bind(delete, "@instance", InstanceId);
        await session.DeferAsync(delete).ConfigureAwait(false);
        return true;
    });

    /// <summary>The fullest open room of this game version on another live instance, if any.</summary>
    public Task<RemoteRoom?> FindOpenAsync(string gameVersion)
    {
        long fresh = Ids.NowMs() - (long)StaleAfter.TotalMilliseconds;
        return db.ReadAsync(async session =>
        {
            DbCommand find = session.Command(
                """
                SELECT room_id, host, port FROM realtime_rooms
                WHERE game_version = @version AND is_open = 1 AND players < max_players AND heartbeat_at >= @fresh AND instance_id <> @instance
                ORDER BY players DESC, room_id LIMIT 1
                """);
            DbSession.Bind(find, "@version", gameVersion);
            DbSession.Bind(find, "@fresh", fresh);
            DbSession.Bind(find, "@instance", InstanceId);
            await using DbDataReader reader = await session.ReadAsync(find).ConfigureAwait(false);
            if (!await reader.ReadAsync().ConfigureAwait(false))
            {
                return (RemoteRoom?)null;
            }
            return new RemoteRoom(reader.GetString(0), reader.GetString(1), checked((int)reader.GetInt64(2)));
        });
    }
}
