/*
 * Drives real clients through connecting, random joining, creating and leaving, against the one
 * server that the class fixture shares between these tests. Each test keeps to itself by taking
 * fresh game versions from NewVersion, and clients that should meet are given the same one. A test
 * acts through the inner Client and then waits on its RoomTestClient, whose polling hands over the
 * events; room state is read after such a wait.
 */
using Pelvane.Realtime;
using Xunit;

namespace Pelvane.Server.Tests.Realtime;

/// <summary>Connecting and matchmaking against a server over real UDP on loopback.</summary>
public sealed class RoomMatchingTests(SqliteServer server) : IClassFixture<SqliteServer>
{
    private int Port => server.Host.RealtimePort;

    [Fact]
    public async Task Joining_with_no_open_room_fails_with_no_match_then_creating_makes_the_first_player()
    {
        using RoomTestClient first = await RoomTestClient.ConnectAsync(Port, "first", gameVersion: NewVersion());
        // The version was made for this test, so there is no room to find and the join has to
        // fail.
        first.Client.JoinRandomRoom();
        JoinRandomFailed failed = await first.WaitForAsync<JoinRandomFailed>();
        Assert.Equal(RoomErrorCodes.NoMatchFound, failed.Code);
        Assert.Equal("No match found", failed.Message);

        first.Client.CreateRoom(4);
        JoinedRoom joined = await first.WaitForAsync<JoinedRoom>();
        Assert.Equal(1, joined.ActorNumber);
        Assert.Equal(4, joined.Room.MaxPlayers);
        Assert.Equal([new RoomPlayer(1, "first")], joined.Room.Players);
        Assert.True(first.Client.InRoom);
    }

    [Fact]
    public async Task Four_players_share_a_room_and_a_fifth_gets_a_new_one()
    {
        string version = NewVersion();
        var players = new List<RoomTestClient>();
        try
        {
            for (int i = 0; i < 5; i++)
            {
                // Each entry is awaited before the next, which fixes the order: p0 creates the
                // room, p1 to p3 fill it as actors 2 to 4, and p4 finds no place and creates its
                // own, where it is actor 1.
                players.Add(await RoomTestClient.EnterAsync(Port, "p" + i, version));
            }
            string firstRoom = players[0].Client.Room!.Id;
            Assert.All(players.Take(4), p => Assert.Equal(firstRoom, p.Client.Room!.Id));
            Assert.NotEqual(firstRoom, players[4].Client.Room!.Id);
            Assert.Equal(1, players[4].Client.ActorNumber);
            // p0 has not been polled since it entered, so this wait collects its pending events
            // before the player count is read.
            PlayerEntered entered = await players[0].WaitForAsync<PlayerEntered>(e => e.Player.NickName == "p3");
            Assert.Equal(4, entered.Player.ActorNumber);
            Assert.Equal(4, players[0].Client.Room!.PlayerCount);
        }
        finally
        {
            // The list holds the clients that got in, so those are released even when a later
            // entry throws.
            players.ForEach(p => p.Dispose());
        }
    }

    [Fact]
    public async Task Rooms_are_matched_only_within_one_game_version()
    {
        using RoomTestClient older = await RoomTestClient.EnterAsync(Port, "old", NewVersion());
        using RoomTestClient newer = await RoomTestClient.ConnectAsync(Port, "new", NewVersion());
        // The join is sent by hand because EnterAsync would answer a failure by creating a room,
        // and the failure is what is checked here.
        newer.Client.JoinRandomRoom();
        await newer.WaitForAsync<JoinRandomFailed>();
    }

    [Theory]
    [InlineData("someone-else", "1", "ApplicationIdRefused")]
    [InlineData("pelvane", "", "VersionRefused")]
    public async Task A_wrong_application_id_or_missing_version_is_refused_with_its_cause(string applicationId, string version, string cause)
    {
        // ConnectAsync cannot be used, as it waits for Connected and would time out on a refused
        // connection.
        using var client = new RoomTestClient();
        client.Client.Connect("127.0.0.1", Port, applicationId, version);
        Disconnected refused = await client.WaitForAsync<Disconnected>();
        Assert.Equal(cause, refused.Cause);
        Assert.False(client.Client.IsConnected);
    }

    [Fact]
    public async Task A_server_that_does_not_answer_ends_in_a_failed_connection()
    {
        using var client = new RoomTestClient();
        // The test relies on nothing answering at this port. The client has to give up within the
        // 20 seconds WaitForAsync allows, or the wait throws TimeoutException.
        client.Client.Connect("127.0.0.1", 9, "pelvane", "1");
        Disconnected failed = await client.WaitForAsync<Disconnected>();
        Assert.Equal("ConnectionFailed", failed.Cause);
        Assert.DoesNotContain(client.Events, e => e is Connected);
    }

    [Fact]
    public async Task Nick_names_lose_control_characters_and_are_cut_to_their_bound()
    {
        string version = NewVersion();
        using RoomTestClient first = await RoomTestClient.EnterAsync(Port, "a\u0007b\nc" + new string('x', 100), version);
        using RoomTestClient second = await RoomTestClient.EnterAsync(Port, "second", version);
        PlayerEntered entered = await first.WaitForAsync<PlayerEntered>();
        Assert.Equal("second", entered.Player.NickName);
        // The name is read from the second client's room, so it is checked as another member
        // receives it.
        RoomPlayer host = second.Client.Room!.Players.Single(p => p.ActorNumber == 1);
        // Without its two control characters the name is abc and 100 x, 103 characters, so this
        // equality needs a bound of at most 103.
        Assert.Equal(RoomLimits.MaxNickChars, host.NickName.Length);
        Assert.StartsWith("abcxxx", host.NickName);
    }

    [Fact]
    public async Task Leaving_tells_the_others_and_the_room_stays_for_them()
    {
        string version = NewVersion();
        using RoomTestClient first = await RoomTestClient.EnterAsync(Port, "stays", version);
        using RoomTestClient second = await RoomTestClient.EnterAsync(Port, "goes", version);
        int car = second.Instantiate();
        await first.WaitForAsync<ObjectCreated>(o => o.ViewId == car);

        second.Client.LeaveRoom();
        await second.WaitForAsync<LeftRoom>();
        Assert.False(second.Client.InRoom);
        Assert.True(second.Client.IsConnected);
        await first.WaitForAsync<ObjectRemoved>(o => o.ViewId == car);
        PlayerLeft left = await first.WaitForAsync<PlayerLeft>();
        Assert.Equal("goes", left.Player.NickName);
        Assert.Equal(1, first.Client.Room!.PlayerCount);

        // The one who left can match again, straight back into the same room.
        JoinedRoom again = await second.JoinOrCreateAsync();
        // JoinOrCreateAsync skips the events recorded before its call, so the JoinedRoom from the
        // first entry is not taken for this answer.
        Assert.Equal(first.Client.Room!.Id, again.Room.Id);
        // Numbers are not reused within a room: 1 stays, 2 has left, and the returning player
        // becomes 3 although only two are present.
        Assert.Equal(3, again.ActorNumber);
    }

    /// <summary>Each test matches among its own game version, so tests sharing the server never meet.</summary>
    internal static string NewVersion() => "t" + Guid.NewGuid().ToString("N")[..8];
}
