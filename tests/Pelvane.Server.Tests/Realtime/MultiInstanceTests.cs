/*
 * Tests that random matchmaking finds rooms on another server instance through the realtime_rooms
 * table, and copes with rows that lead nowhere. One test plays a real host and guest on two
 * instances; the other two insert a row by hand, one fresh but unreachable and one with an old
 * heartbeat. Each test takes its own game version and uses it for its clients and rows. The two
 * sealed classes at the end supply the database, and xUnit runs the inherited tests once for each.
 */
using Pelvane.Realtime;
using Xunit;

namespace Pelvane.Server.Tests.Realtime;

/// <summary>Matchmaking across two instances that share a database; run once per database by the derived classes.</summary>
public abstract class MultiInstanceTests(SharedDatabaseInstances instances)
{
    private int FirstPort => instances.First.RealtimePort;

    private int SecondPort => instances.Second.RealtimePort;

    /// <summary>Joins at random, asking again while the registry has not yet heard of the other instance's room.</summary>
    private static async Task<JoinedRoom> JoinSoonAsync(RoomTestClient client)
    {
        DateTime giveUp = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            // Counting the events before asking keeps an earlier JoinRandomFailed from being taken
            // for the answer to this request.
            int seen = client.Events.Count;
            client.Client.JoinRandomRoom();
            RealtimeEvent answer = await client.WaitForAsync<RealtimeEvent>(e => e is JoinedRoom or JoinRandomFailed, seen);
            if (answer is JoinedRoom joined || DateTime.UtcNow > giveUp)
            {
                // After ten seconds a failed answer also lands here, so the assertion fails the
                // test instead of looping on.
                return Assert.IsType<JoinedRoom>(answer);
            }
            await Task.Delay(100);
        }
    }

    [BackendFact]
    public async Task Players_matched_on_different_instances_meet_in_one_room()
    {
        string version = RoomMatchingTests.NewVersion();
        using RoomTestClient host = await RoomTestClient.ConnectAsync(FirstPort, "on first", version);
        JoinedRoom created = await host.JoinOrCreateAsync();
        int car = host.Instantiate("car 5");
        await host.WaitForAsync<ObjectCreated>(o => o.ViewId == car);

        using RoomTestClient guest = await RoomTestClient.ConnectAsync(SecondPort, "on second", version);
        JoinedRoom joined = await JoinSoonAsync(guest);
        Assert.Equal(created.Room.Id, joined.Room.Id);
        Assert.Equal(2, joined.ActorNumber);
        // Players are listed in the order they joined, with the host first.
        Assert.Equal(["on first", "on second"], joined.Room.Players.Select(p => p.NickName));
        // The game saw one connection and one join: the move between instances stays inside the client.
        Assert.Single(guest.Events.OfType<Connected>());
        Assert.Single(guest.Events.OfType<JoinedRoom>());
        // The car was made before the guest arrived, so the guest must be told about objects
        // already in the room.
        await guest.WaitForAsync<ObjectCreated>(o => o.ViewId == car && o.Template == "car 5");
        await host.WaitForAsync<PlayerEntered>(e => e.Player.NickName == "on second");

        // NewCar is open to members who do not own the car. Its arrival at the host as actor 2
        // shows that calls cross from the guest after the move.
        guest.Client.Call(car, "NewCar");
        await host.WaitForAsync<CallReceived>(c => c.Name == "NewCar" && c.SenderActor == 2);
    }

    [BackendFact]
    public async Task A_room_on_an_instance_that_cannot_be_reached_leaves_the_player_at_home_with_no_match()
    {
        string version = RoomMatchingTests.NewVersion();
        // A current heartbeat makes the row count as live. With one of four places taken and the
        // room open, it is a valid match until the client tries to connect.
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await instances.ScalarAsync(
            "INSERT INTO realtime_rooms (room_id, instance_id, host, port, game_version, players, max_players, is_open, heartbeat_at) " +
            $"VALUES ('far{version}', 'unreachable', '127.0.0.1', 9, '{version}', 1, 4, 1, {now})");

        using RoomTestClient client = await RoomTestClient.ConnectAsync(FirstPort, "stranded", version);
        client.Client.JoinRandomRoom();
        JoinRandomFailed failed = await client.WaitForAsync<JoinRandomFailed>();
        // The failed move is reported as an ordinary missing match, so a game needs no separate
        // case for it.
        Assert.Equal(RoomErrorCodes.NoMatchFound, failed.Code);
        Assert.True(client.Client.IsConnected);
        Assert.DoesNotContain(client.Events, e => e is Disconnected);

        // Back home, the player can open its own room.
        client.Client.CreateRoom(4);
        await client.WaitForAsync<JoinedRoom>();
        // The row is removed by hand so that it does not stay behind in the database the tests
        // share.
        await instances.ScalarAsync($"DELETE FROM realtime_rooms WHERE room_id = 'far{version}'");
    }

    [BackendFact]
    public async Task Rooms_of_an_instance_that_stopped_heartbeating_are_ignored_and_cleaned()
    {
        string version = RoomMatchingTests.NewVersion();
        // The heartbeat is given in milliseconds, so this row is one minute old.
        long old = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000;
        await instances.ScalarAsync(
            "INSERT INTO realtime_rooms (room_id, instance_id, host, port, game_version, players, max_players, is_open, heartbeat_at) " +
            $"VALUES ('dead{version}', 'gone', '127.0.0.1', 9, '{version}', 1, 4, 1, {old})");

        using RoomTestClient client = await RoomTestClient.ConnectAsync(SecondPort, "alone", version);
        client.Client.JoinRandomRoom();
        JoinRandomFailed failed = await client.WaitForAsync<JoinRandomFailed>();
        // The stale row is the only room with this version, so no match means that it was passed
        // over.
        Assert.Equal(RoomErrorCodes.NoMatchFound, failed.Code);

        // Cleaning happens in the background, so the table is polled for up to 15 seconds until
        // the count reaches zero.
        DateTime giveUp = DateTime.UtcNow.AddSeconds(15);
        while (Convert.ToInt64(await instances.ScalarAsync($"SELECT COUNT(*) FROM realtime_rooms WHERE room_id = 'dead{version}'")) != 0)
        {
            Assert.True(DateTime.UtcNow < giveUp, "The stale room was never cleaned.");
            await Task.Delay(200);
        }
    }
}

public sealed class SqliteMultiInstanceTests(SqliteInstances instances) : MultiInstanceTests(instances), IClassFixture<SqliteInstances>;

public sealed class PostgresMultiInstanceTests(PostgresInstances instances) : MultiInstanceTests(instances), IClassFixture<PostgresInstances>, IUsesPostgres;
