/*
 * Tests the room server's rules on who may send what: states and calls for a car, new objects,
 * joins and message rates. Well-behaved clients are RoomTestClient instances, while RawRoomPeer
 * sends what the normal client would not. Since a dropped message gives no answer, many tests send
 * a valid message afterwards and, once it arrives, check that the refused one did not. That relies
 * on reliable messages from one sender keeping their order.
 */
using System.Numerics;
using LiteNetLib;
using Pelvane.Realtime;
using Pelvane.Realtime.Protocol;
using Xunit;

namespace Pelvane.Server.Tests.Realtime;

/// <summary>What the server refuses to relay, and that a refused or broken message leaves the room running.</summary>
public sealed class RoomEnforcementTests(SqliteServer server) : IClassFixture<SqliteServer>
{
    private int Port => server.Host.RealtimePort;

    /// <summary>
    /// The position (1, 2, 3) marks genuine states; the forged one uses (99, 99, 99).
    /// </summary>
    private static readonly ObjectState Sample = new(new Vector3(1, 2, 3), Quaternion.Identity, Vector3.Zero, 1, [1]);

    /// <summary>An owner with a car, and a second member; both have seen the car.</summary>
    private async Task<(RoomTestClient Owner, RoomTestClient Other, int Car)> RoomWithCarAsync()
    {
        // The owner enters first and so becomes actor 1, with the second member as actor 2. The
        // caller must dispose both.
        string version = RoomMatchingTests.NewVersion();
        RoomTestClient owner = await RoomTestClient.EnterAsync(Port, "owner", version);
        RoomTestClient other = await RoomTestClient.EnterAsync(Port, "other", version);
        int car = owner.Instantiate();
        await other.WaitForAsync<ObjectCreated>(o => o.ViewId == car);
        await owner.WaitForAsync<ObjectCreated>(o => o.ViewId == car);
        return (owner, other, car);
    }

    /// <summary>The owner sends a marker call after the forged one: once it has arrived, the forged one would have too.</summary>
    private static async Task<List<CallReceived>> CallsBeforeMarkerAsync(RoomTestClient owner, RoomTestClient watcher, int car)
    {
        owner.Client.Call(car, "SetWheel", 424242);
        await watcher.WaitForAsync<CallReceived>(c => c.Name == "SetWheel" && c.Args[0].AsInt == 424242);
        // Keeps the calls received before the first marker. The marker is itself a valid SetWheel
        // call, so it is told apart by its value and left out of the result.
        return watcher.Events.OfType<CallReceived>().TakeWhile(c => !(c.Name == "SetWheel" && c.Args[0].AsInt == 424242)).ToList();
    }

    [Fact]
    public async Task A_forged_state_for_another_players_car_is_dropped()
    {
        (RoomTestClient owner, RoomTestClient other, int car) = await RoomWithCarAsync();
        using (owner)
        using (other)
        {
            // The forged state goes out before the genuine one, so it has had its chance by the
            // time a state arrives.
            other.Client.SendState(car, Sample with { Position = new Vector3(99, 99, 99) });
            owner.Client.SendState(car, Sample);
            await other.WaitForAsync<StateReceived>();
            await owner.SettleAsync();
            // Covers two things: the forged state did not reach the owner, and the owner's own
            // state is not sent back to it.
            Assert.DoesNotContain(owner.Events, e => e is StateReceived);
            Assert.All(other.Events.OfType<StateReceived>(), s => Assert.Equal(new Vector3(1, 2, 3), s.State.Position));
        }
    }

    /// <summary>
    /// The last value says whether a member who does not own the car may send the call. LightOnOff
    /// depends on its argument: false is relayed, true is not.
    /// </summary>
    public static TheoryData<string, RoomValue[], bool> OtherMembersCalls => new()
    {
        { "BLamp", [true], false },
        { "SendRoomChat", ["not mine"], false },
        { "SetColor", ["red"], false },
        { "LightOnOff", [true], false },
        { "LightOnOff", [false], true },
        { "NewCar", [], true },
        { "SetEmmisionNet", [1], false },
        { "Explode", [], false },
    };

    [Theory]
    [MemberData(nameof(OtherMembersCalls))]
    public async Task Another_member_may_send_only_the_calls_open_to_any_member(string name, RoomValue[] args, bool relayed)
    {
        (RoomTestClient owner, RoomTestClient other, int car) = await RoomWithCarAsync();
        using (owner)
        using (other)
        {
            other.Client.Call(car, name, args);
            // The call and the marker come from different clients, so their order is not
            // guaranteed; the pause lets the call reach the server first.
            await Task.Delay(100);
            List<CallReceived> calls = await CallsBeforeMarkerAsync(owner, owner, car);
            // The sender's actor number is checked too, so a call of the same name from the owner
            // would not count.
            Assert.Equal(relayed, calls.Any(c => c.Name == name && c.SenderActor == other.Client.ActorNumber));
        }
    }

    /// <summary>
    /// Explode is an unknown name, and the others have the wrong number or kind of arguments.
    /// SetWheel, for example, is relayed with one integer, as the marker shows, but not with the
    /// text "3" or with nothing.
    /// </summary>
    public static TheoryData<string, RoomValue[]> WrongCalls => new()
    {
        { "Explode", [] },
        { "SetWheel", ["3"] },
        { "SetWheel", [] },
        { "SetTune", [1, 2, 3] },
        { "SetCamber", [1] },
        { "GetWings", [true] },
    };

    [Theory]
    [MemberData(nameof(WrongCalls))]
    public async Task Calls_the_game_does_not_define_or_with_wrong_argument_kinds_are_dropped_even_from_the_owner(string name, RoomValue[] args)
    {
        (RoomTestClient owner, RoomTestClient other, int car) = await RoomWithCarAsync();
        using (owner)
        using (other)
        {
            owner.Client.Call(car, name, args);
            // The owner sends both the wrong call and the marker, so their order holds and no
            // pause is needed.
            List<CallReceived> calls = await CallsBeforeMarkerAsync(owner, other, car);
            Assert.DoesNotContain(calls, c => c.Name == name);
        }
    }

    [Fact]
    public async Task Objects_only_from_known_templates_with_the_senders_own_ids_and_at_most_four()
    {
        string version = RoomMatchingTests.NewVersion();
        using RoomTestClient owner = await RoomTestClient.EnterAsync(Port, "owner", version);
        // Neither template is known to the server, so these two attempts create nothing and do not
        // count towards the four allowed.
        owner.Instantiate("bomb");
        owner.Instantiate("car 64");
        for (int i = 0; i < 6; i++)
        {
            owner.Instantiate("car 1");
        }

        // A hostile member claims ids in the owner's range and id 0: refused.
        using RawRoomPeer raw = await RawRoomPeer.ConnectAsync(Port, version);
        raw.Send([(byte)MessageKind.JoinRandom]);
        await raw.WaitForKindAsync(MessageKind.Joined);
        // The ids are one from actor 1's range, zero, and the very start of the sender's own
        // range. The last is refused as well: actor 2's usable ids begin one above 2 *
        // ViewIdsPerActor.
        foreach (int forgedId in new[] { RoomLimits.ViewIdsPerActor + 500, 0, 2 * RoomLimits.ViewIdsPerActor })
        {
            raw.Send(new PacketWriter().Begin(MessageKind.Instantiate).Int(forgedId).String("car 2", 64)
                .Vector(Vector3.Zero).Rotation(Quaternion.Identity));
        }
        int legit = 2 * RoomLimits.ViewIdsPerActor + 1;
        raw.Send(new PacketWriter().Begin(MessageKind.Instantiate).Int(legit).String("car 3", 64)
            .Vector(Vector3.Zero).Rotation(Quaternion.Identity));
        // The valid request was sent last on the same ordered channel, so the forged ones have
        // been dealt with when it shows up.
        await owner.WaitForAsync<ObjectCreated>(o => o.ViewId == legit);

        var created = owner.Events.OfType<ObjectCreated>().ToList();
        // Six cars were asked for and four were made. The fifth object belongs to the other
        // member, which has its own allowance.
        Assert.Equal(["car 1", "car 1", "car 1", "car 1", "car 3"], created.Select(o => o.Template));
        // Dividing a view id by ViewIdsPerActor gives the number of the actor that made it, here
        // 1.
        Assert.All(created.Take(4), o => Assert.Equal(1, o.ViewId / RoomLimits.ViewIdsPerActor));
        Assert.Equal(2, created[4].Owner.ActorNumber);
    }

    [Fact]
    public async Task Malformed_and_oversized_packets_are_dropped_and_the_room_goes_on()
    {
        string version = RoomMatchingTests.NewVersion();
        using RoomTestClient owner = await RoomTestClient.EnterAsync(Port, "owner", version);
        using RawRoomPeer raw = await RawRoomPeer.ConnectAsync(Port, version);
        // A join request is just its kind byte; the owner's room is the one open for this version.
        raw.Send([(byte)MessageKind.JoinRandom]);
        await raw.WaitForKindAsync(MessageKind.Joined);
        int car = owner.Instantiate();
        await raw.WaitForKindAsync(MessageKind.ObjectCreated);

        raw.Send([]);
        raw.Send([255, 1, 2, 3]);
        raw.Send([(byte)MessageKind.State, 1, 2]);
        // Puts -1 where the call's name should begin.
        raw.Send(new PacketWriter().Begin(MessageKind.Call).Int(car).Short(-1).ToArray());
        // Announces 200 arguments but carries none, so a reader that trusts the count would run
        // past the end.
        raw.Send(new PacketWriter().Begin(MessageKind.Call).Int(car).String("NewCar", 32).Byte(200).ToArray());
        raw.Send(new PacketWriter().Begin(MessageKind.Call).Int(car).String("SetWidth", 32).Byte(1).Byte(9).Int(1).ToArray());
        // The layout is correct, but NaN is not accepted as a number to relay.
        raw.Send(new PacketWriter().Begin(MessageKind.Call).Int(car).String("SetWidth", 32).Byte(1).Byte((byte)RoomValueKind.Float).Float(float.NaN).ToArray());
        // A complete call with one byte left over; the same message without that byte is the valid
        // one sent further down.
        raw.Send(new PacketWriter().Begin(MessageKind.Call).Int(car).String("NewCar", 32).Byte(0).Byte(0).ToArray());
        raw.Send(new PacketWriter().Begin(MessageKind.SetScene).String(new string('s', 5000), 5000).ToArray());
        // One byte above the limit, to test the bound itself.
        raw.Send(new byte[RoomLimits.MaxPacketBytes + 1]);
        // Stops after four bytes, well before the template, position and rotation, and goes by the
        // unreliable channel to cover that path too.
        raw.Send([(byte)MessageKind.Instantiate, 0xFF, 0xFF, 0xFF, 0x7F], DeliveryMethod.Unreliable);

        // The room still relays: a well-formed call from the same peer, and the owner's state.
        raw.Send(new PacketWriter().Begin(MessageKind.Call).Int(car).String("NewCar", 32).Byte(0).ToArray());
        await owner.WaitForAsync<CallReceived>(c => c.Name == "NewCar");
        // Exactly one call arrived, the valid one, so none of the broken calls was relayed in any
        // form.
        Assert.Single(owner.Events.OfType<CallReceived>());
        Assert.DoesNotContain(owner.Events, e => e is RoomSceneChanged);
        owner.Client.SendState(car, Sample);
        await raw.WaitForKindAsync(MessageKind.StateRelay);
        // Both players are still counted, so the broken messages did not get their sender removed
        // from the room.
        Assert.Equal(2, owner.Client.Room!.PlayerCount);
    }

    [Fact]
    public async Task A_full_room_admits_nobody_even_when_asked_for_by_its_id()
    {
        string version = RoomMatchingTests.NewVersion();
        var members = new List<RoomTestClient>();
        // Members are disposed in the finally block even if filling the room fails halfway.
        try
        {
            for (int i = 0; i < RoomLimits.MaxPlayersPerRoom; i++)
            {
                members.Add(await RoomTestClient.EnterAsync(Port, "m" + i, version));
            }
            string full = members[0].Client.Room!.Id;
            using RawRoomPeer raw = await RawRoomPeer.ConnectAsync(Port, version);
            raw.Send(new PacketWriter().Begin(MessageKind.JoinRoom).String(full, 32).ToArray());
            // A refused join by id is answered with the same kind of message as a failed random
            // join.
            await raw.WaitForKindAsync(MessageKind.JoinRandomFailed);
            Assert.DoesNotContain(MessageKind.Joined, raw.ReceivedKinds);
            // Leaves time for a wrongly sent PlayerEntered to arrive before its absence is
            // checked.
            await members[0].SettleAsync(100);
            Assert.DoesNotContain(members[0].Events, e => e is PlayerEntered { Player.NickName: "raw" });
            Assert.Equal(RoomLimits.MaxPlayersPerRoom, members[0].Client.Room!.PlayerCount);
        }
        finally
        {
            members.ForEach(m => m.Dispose());
        }
    }

    [Fact]
    public async Task Refused_calls_for_other_cars_do_not_use_up_a_players_budget_for_its_own()
    {
        (RoomTestClient owner, RoomTestClient other, int car) = await RoomWithCarAsync();
        using (owner)
        using (other)
        {
            int own = other.Instantiate("car 2");
            await owner.WaitForAsync<ObjectCreated>(o => o.ViewId == own);
            // As a joiner's copies do when the owner's lamps come on: every painted part forwards its glow.
            for (int i = 0; i < 200; i++)
            {
                other.Client.Call(car, "SetEmmisionNet", 1);
            }
            // Twenty paint calls for the player's own car follow the 200 refused ones. If refused
            // calls were charged to the sender, some of these would be dropped. The last digit
            // cycles from 0 to 9, so part 13 sends "#123453".
            for (int part = 0; part < 20; part++)
            {
                other.Client.Call(own, "SetColor", "#12345" + (part % 10));
            }
            // SetWidth is sent last and serves as the marker: when it arrives, the paint calls
            // before it have arrived or been dropped.
            other.Client.Call(own, "SetWidth", 0.5f);
            await owner.WaitForAsync<CallReceived>(c => c.Name == "SetWidth");
            Assert.Equal(20, owner.Events.OfType<CallReceived>().Count(c => c.Name == "SetColor"));
            Assert.DoesNotContain(owner.Events, e => e is CallReceived { Name: "SetEmmisionNet" });
        }
    }

    [Fact]
    public async Task A_flood_of_states_is_cut_to_the_rate_bound_and_the_room_goes_on()
    {
        string version = RoomMatchingTests.NewVersion();
        using RoomTestClient watcher = await RoomTestClient.EnterAsync(Port, "watcher", version);
        using RoomTestClient flooder = await RoomTestClient.EnterAsync(Port, "flooder", version);
        int car = flooder.Instantiate();
        await watcher.WaitForAsync<ObjectCreated>(o => o.ViewId == car);
        // The states go out without a pause, far faster than a game would send them, each with its
        // own Time.
        for (int i = 0; i < 2000; i++)
        {
            flooder.Client.SendState(car, Sample with { Time = i });
        }
        // Which states get through is not known in advance, so the test waits a fixed time instead
        // of for a certain one.
        await watcher.SettleAsync(500);
        int received = watcher.Events.OfType<StateReceived>().Count();
        // At least one state must pass and at least half must be cut; the wide range keeps the
        // test independent of machine speed.
        Assert.InRange(received, 1, 1000);
        // A call after the flood must still arrive, so going over the state rate neither
        // disconnects the sender nor blocks its calls.
        flooder.Client.Call(car, "BLamp", true);
        await watcher.WaitForAsync<CallReceived>(c => c.Name == "BLamp");
    }
}
