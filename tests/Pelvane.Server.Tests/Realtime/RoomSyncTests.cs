/*
 * Follows what one member does in a room through to what the others see, using real clients on the
 * shared fixture server. Each test enters its clients one after another under a fresh version, so
 * the first is actor 1 and the rest join its room. Actions go out through one client, and the
 * results are awaited on whichever client should receive them. For things that must not arrive, a
 * test settles for a while before looking through the recorded events.
 */
using System.Numerics;
using Pelvane.Realtime;
using Xunit;

namespace Pelvane.Server.Tests.Realtime;

/// <summary>What a room keeps in step between its members: the scene, the objects, their states and calls.</summary>
public sealed class RoomSyncTests(SqliteServer server) : IClassFixture<SqliteServer>
{
    private int Port => server.Host.RealtimePort;

    /// <summary>
    /// The one number x serves as both the position's X and the state's Time, which makes states
    /// easy to tell apart: Sample(2, 8, 7) is at (2, 2, 3) with Time 2 and values 8 and 7.
    /// </summary>
    private static ObjectState Sample(float x, params byte[] values) =>
        new(new Vector3(x, 2, 3), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0), new Vector3(10, 0, 0), x, values);

    [Fact]
    public async Task A_joiner_gets_the_room_scene_and_the_existing_objects_with_their_latest_state()
    {
        string version = RoomMatchingTests.NewVersion();
        using RoomTestClient first = await RoomTestClient.EnterAsync(Port, "host", version);
        first.Client.SetRoomScene("room");
        // The member who sets the scene is told of it as well, and this waits for that before
        // going on.
        await first.WaitForAsync<RoomSceneChanged>(s => s.Scene == "room");
        int car = first.Client.Instantiate("car 7", new Vector3(5, 0, -2), Quaternion.Identity);
        ObjectCreated echo = await first.WaitForAsync<ObjectCreated>(o => o.ViewId == car);
        Assert.Equal(new RoomPlayer(1, "host"), echo.Owner);
        first.Client.SendState(car, Sample(1, 9));
        first.Client.SendState(car, Sample(2, 8, 7));
        // A sender gets no echo of its own states, so there is no event to wait for; the pause
        // gives both states time to reach the server before the joiner enters.
        await Task.Delay(200);

        using RoomTestClient joiner = await RoomTestClient.EnterAsync(Port, "joiner", version);
        Assert.Equal("room", joiner.Client.Room!.Scene);
        await joiner.WaitForAsync<RoomSceneChanged>(s => s.Scene == "room");
        ObjectCreated seen = await joiner.WaitForAsync<ObjectCreated>(o => o.ViewId == car);
        Assert.Equal("car 7", seen.Template);
        Assert.Equal(new Vector3(5, 0, -2), seen.Position);
        Assert.Equal("host", seen.Owner.NickName);
        StateReceived state = await joiner.WaitForAsync<StateReceived>(s => s.ViewId == car);
        // WaitForAsync returns the earliest match, so Time 2 also shows that the older state, with
        // Time 1, was not delivered ahead of it.
        Assert.Equal(2, state.State.Time);
        Assert.Equal([8, 7], state.State.Values);
    }

    [Fact]
    public async Task States_reach_the_other_members_and_calls_reach_everyone_with_the_sender()
    {
        string version = RoomMatchingTests.NewVersion();
        using RoomTestClient owner = await RoomTestClient.EnterAsync(Port, "owner", version);
        using RoomTestClient other = await RoomTestClient.EnterAsync(Port, "other", version);
        int car = owner.Instantiate();
        await other.WaitForAsync<ObjectCreated>(o => o.ViewId == car);

        owner.Client.SendState(car, Sample(3, 1, 2, 3));
        StateReceived state = await other.WaitForAsync<StateReceived>(s => s.ViewId == car);
        Assert.Equal(new Vector3(3, 2, 3), state.State.Position);
        Assert.Equal(new Vector3(10, 0, 0), state.State.Velocity);
        Assert.Equal([1, 2, 3], state.State.Values);

        owner.Client.Call(car, "SendRoomChat", "こんにちは");
        owner.Client.Call(car, "SetTune", 2, 5);
        foreach (RoomTestClient member in new[] { owner, other })
        {
            CallReceived chat = await member.WaitForAsync<CallReceived>(c => c.Name == "SendRoomChat");
            Assert.Equal((car, 1, "こんにちは"), (chat.ViewId, chat.SenderActor, chat.Args[0].AsString));
            CallReceived tune = await member.WaitForAsync<CallReceived>(c => c.Name == "SetTune");
            Assert.Equal([2, 5], tune.Args.Select(a => a.AsInt));
        }
        // The calls have arrived by now, and the extra polling gives a wrongly echoed state time
        // to show up before its absence is asserted.
        await owner.SettleAsync(100);
        Assert.DoesNotContain(owner.Events, e => e is StateReceived);
    }

    [Fact]
    public async Task When_the_owner_disconnects_its_objects_are_removed_and_the_others_are_told()
    {
        string version = RoomMatchingTests.NewVersion();
        using RoomTestClient stays = await RoomTestClient.EnterAsync(Port, "stays", version);
        // There is no using here because the test itself disposes this client midway to act out
        // the disconnect.
        RoomTestClient drops = await RoomTestClient.EnterAsync(Port, "drops", version);
        int kept = stays.Instantiate();
        int gone = drops.Instantiate();
        await stays.WaitForAsync<ObjectCreated>(o => o.ViewId == gone);

        // LeaveRoom is not called first, so the removal and the PlayerLeft event must follow from
        // the lost connection alone, within the wait's 20 seconds.
        drops.Dispose();
        await stays.WaitForAsync<ObjectRemoved>(o => o.ViewId == gone);
        PlayerLeft left = await stays.WaitForAsync<PlayerLeft>();
        Assert.Equal("drops", left.Player.NickName);
        Assert.DoesNotContain(stays.Events, e => e is ObjectRemoved r && r.ViewId == kept);

        using RoomTestClient late = await RoomTestClient.EnterAsync(Port, "late", version);
        await late.WaitForAsync<ObjectCreated>(o => o.ViewId == kept);
        // The kept object has already arrived, so existing objects do reach this joiner; settling
        // then gives the removed one a chance to appear if it were still in the room.
        await late.SettleAsync(100);
        Assert.DoesNotContain(late.Events, e => e is ObjectCreated o && o.ViewId == gone);
    }
}
