/*
 * Carries out the messages of connected clients and keeps rooms, members and objects in step with
 * what the clients are told. Handle spends the message budget, reads the kind and passes the same
 * reader on to one handler. Handlers read their whole message before changing anything, so a
 * malformed one leaves no half-made change. Outgoing messages are built in the shared _writer, so
 * each must be sent or copied before the next Begin. The code takes no lock itself, so calls must
 * not overlap. Join and Leave make the changes of membership.
 */
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Pelvane.Realtime;
using Pelvane.Realtime.Protocol;

namespace Pelvane.Server.Realtime;

/// <summary>Each client message, checked and carried out. False drops it (and counts it).</summary>
internal sealed partial class RoomServer
{
    /// <summary>
    /// Every message costs one from Messages, even one that proves malformed. The &amp;&amp; then
    /// skips the handler when its own budget is empty, and that second token is spent even if the
    /// handler refuses. Calls take theirs inside HandleCall, and leaving needs none beyond
    /// Messages, so a client that has used up its operations can still leave.
    /// </summary>
    private bool Handle(RoomMember member, ReadOnlySpan<byte> data)
    {
        if (!member.Messages.TryTake())
        {
            return false;
        }
        try
        {
            var reader = new PacketReader(data);
            var kind = (MessageKind)reader.Byte();
            return kind switch
            {
                MessageKind.State => member.States.TryTake() && HandleState(member, ref reader),
                MessageKind.Call => HandleCall(member, ref reader),
                MessageKind.SetNick => member.Operations.TryTake() && HandleNick(member, ref reader),
                MessageKind.JoinRandom => member.Operations.TryTake() && HandleJoinRandom(member, ref reader),
                MessageKind.CreateRoom => member.Operations.TryTake() && HandleCreate(member, ref reader),
                MessageKind.JoinRoom => member.Operations.TryTake() && HandleJoinRoom(member, ref reader),
                MessageKind.LeaveRoom => HandleLeave(member, ref reader),
                MessageKind.SetScene => member.Operations.TryTake() && HandleScene(member, ref reader),
                MessageKind.Instantiate => member.Operations.TryTake() && HandleInstantiate(member, ref reader),
                _ => false,
            };
        }
        catch (MalformedPacketException)
        {
            return false;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or OverflowException)
        {
            // A fault of ours on odd input must cost that message only, never the room.
            _log.LogWarning(ex, "Rooms: a message could not be handled");
            return false;
        }
    }

    /// <summary>
    /// Relays a sample from the object's owner to the others in the room; anyone else's sample is
    /// dropped. Sequenced delivery may lose a sample but never hands over an older one after a
    /// newer, which suits state that the next sample replaces.
    /// </summary>
    private bool HandleState(RoomMember member, ref PacketReader reader)
    {
        int viewId = reader.Int();
        ObjectState state = Wire.ReadState(ref reader);
        reader.End();
        if (member.Room is not { } room || !room.Objects.TryGetValue(viewId, out NetworkObject? target) || target.Owner != member)
        {
            return false;
        }
        _writer.Begin(MessageKind.StateRelay).Int(viewId);
        Wire.WriteState(_writer, state);
        // Kept for joiners; the buffer is reused while the sample keeps its size (the usual case).
        if (target.LastState is { } kept && kept.Length == _writer.Length)
        {
            // Overwrites the kept array in place, so whoever holds a reference to LastState sees
            // it change.
            _writer.Span.CopyTo(kept);
        }
        else
        {
            target.LastState = _writer.ToArray();
        }
        SendToRoom(room, _writer.Span, DeliveryMethod.Sequenced, except: member);
        return true;
    }

    private bool HandleCall(RoomMember member, ref PacketReader reader)
    {
        int viewId = reader.Int();
        string name = reader.String(RoomLimits.MaxCallNameChars);
        RoomValue[] args = Wire.ReadArgs(ref reader);
        reader.End();
        if (member.Room is not { } room || !room.Objects.TryGetValue(viewId, out NetworkObject? target)
            || !RoomCalls.Allows(name, args, senderIsOwner: target.Owner == member))
        {
            return false;
        }
        // Only relayed calls spend the budget: copies of other players' cars forward calls the server refuses
        // (their painted parts' glow), and those must not crowd out the sender's own.
        if (!member.Calls.TryTake())
        {
            return false;
        }
        // The actor number comes from the server's record, so a client cannot speak as another.
        // The sender is not excepted and gets its own call back.
        _writer.Begin(MessageKind.CallRelay).Int(viewId).Int(member.Actor).String(name, RoomLimits.MaxCallNameChars);
        Wire.WriteArgs(_writer, args);
        SendToRoom(room, _writer.Span, DeliveryMethod.ReliableOrdered);
        return true;
    }

    private bool HandleNick(RoomMember member, ref PacketReader reader)
    {
        string nick = reader.String(RoomLimits.MaxNickChars);
        reader.End();
        // Kept outside a room too, since Join sends this name to the others later.
        member.NickName = nick;
        if (member.Room is { } room)
        {
            _writer.Begin(MessageKind.PlayerRenamed).Int(member.Actor).String(nick, RoomLimits.MaxNickChars);
            SendToRoom(room, _writer.Span, DeliveryMethod.ReliableOrdered);
        }
        return true;
    }

    /// <summary>
    /// Tries the rooms of this instance first and the registry only when none fits. A member
    /// already in a room gets a failure message, which counts as handled and returns true; a repeat
    /// during a search is dropped.
    /// </summary>
    private bool HandleJoinRandom(RoomMember member, ref PacketReader reader)
    {
        reader.End();
        if (member.Matching)
        {
            return false;
        }
        if (member.Room is not null)
        {
            _writer.Begin(MessageKind.JoinRandomFailed).Short(RoomErrorCodes.NotAllowedNow).String(RoomErrorCodes.NotAllowedNowMessage, RoomLimits.MaxStringChars);
            Send(member, _writer);
            return true;
        }
        Room? local = FindLocalRoom(member.GameVersion);
        if (local is not null)
        {
            Join(member, local);
            return true;
        }
        // Asking the shared registry takes a database round trip: done off the lock, answered when it returns.
        member.Matching = true;
        // Matching is set before the task starts, so a join or create that arrives during the
        // search is refused and cannot put the member in two rooms.
        _ = Task.Run(() => JoinElsewhereAsync(member));
        return true;
    }

    private bool HandleCreate(RoomMember member, ref PacketReader reader)
    {
        int max = reader.Byte();
        reader.End();
        if (member.Room is not null || member.Matching)
        {
            _writer.Begin(MessageKind.CreateRoomFailed).Short(RoomErrorCodes.NotAllowedNow).String(RoomErrorCodes.NotAllowedNowMessage, RoomLimits.MaxStringChars);
            Send(member, _writer);
            return true;
        }
        // 0 asks for the largest room; nothing above four players is served.
        max = max is 0 or > RoomLimits.MaxPlayersPerRoom ? RoomLimits.MaxPlayersPerRoom : max;
        var room = new Room(NewRoomId(), member.GameVersion, max);
        // The room is registered before Join, which reports it through RoomChanged. A max of 1 is
        // kept, and such a room is full once its creator is in.
        _rooms[room.Id] = room;
        Join(member, room);
        return true;
    }

    /// <summary>Joins a room by id (after being sent here by another instance); if it filled up meanwhile, any open room.</summary>
    private bool HandleJoinRoom(RoomMember member, ref PacketReader reader)
    {
        string id = reader.String(RoomLimits.MaxRoomIdChars);
        reader.End();
        if (member.Room is not null || member.Matching)
        {
            return false;
        }
        if (_rooms.TryGetValue(id, out Room? room) && room.CanJoin(member.GameVersion))
        {
            Join(member, room);
            return true;
        }
        if (FindLocalRoom(member.GameVersion) is { } other)
        {
            Join(member, other);
            return true;
        }
        // Reuses the random join's failure message, as there is no separate one here for a room
        // id.
        _writer.Begin(MessageKind.JoinRandomFailed).Short(RoomErrorCodes.NoMatchFound).String(RoomErrorCodes.NoMatchFoundMessage, RoomLimits.MaxStringChars);
        Send(member, _writer);
        return true;
    }

    private bool HandleLeave(RoomMember member, ref PacketReader reader)
    {
        reader.End();
        if (member.Room is null)
        {
            return false;
        }
        Leave(member, tellLeaver: true);
        return true;
    }

    private bool HandleScene(RoomMember member, ref PacketReader reader)
    {
        string scene = reader.String(RoomLimits.MaxSceneChars);
        reader.End();
        if (member.Room is not { } room)
        {
            return false;
        }
        // Stored as well as sent, because Join passes the scene to those who come later.
        room.Scene = scene;
        _writer.Begin(MessageKind.SceneChanged).String(scene, RoomLimits.MaxSceneChars);
        SendToRoom(room, _writer.Span, DeliveryMethod.ReliableOrdered);
        return true;
    }

    private bool HandleInstantiate(RoomMember member, ref PacketReader reader)
    {
        int viewId = reader.Int();
        string template = reader.String(RoomLimits.MaxSceneChars);
        var position = reader.Vector();
        var rotation = reader.Rotation();
        reader.End();
        // The id must be one of the sender's own (its actor number's range), unused, and the template one the game knows.
        if (member.Room is not { } room || viewId / RoomLimits.ViewIdsPerActor != member.Actor || viewId % RoomLimits.ViewIdsPerActor == 0
            || room.Objects.ContainsKey(viewId) || !RoomTemplates.Allows(template) || member.ObjectCount >= RoomLimits.MaxObjectsPerPlayer)
        {
            return false;
        }
        var created = new NetworkObject(viewId, member, template, position, rotation);
        room.Objects[viewId] = created;
        member.ObjectCount++;
        WriteObjectCreated(created);
        SendToRoom(room, _writer.Span, DeliveryMethod.ReliableOrdered);
        return true;
    }

    private Room? FindLocalRoom(string gameVersion)
    {
        // The fullest open room first, so players meet rather than spread one to a room.
        Room? best = null;
        foreach (Room room in _rooms.Values)
        {
            // The strict comparison keeps the first room met when two are equally full.
            if (room.CanJoin(gameVersion) && (best is null || room.Members.Count > best.Members.Count))
            {
                best = room;
            }
        }
        return best;
    }

    /// <summary>
    /// Callers must have made sure that the member is in no room and that this one has space. The
    /// newcomer gets the room, then the scene, then each object followed by its last state, so a
    /// state never comes ahead of the object it belongs to. The others hear of the newcomer at the
    /// end.
    /// </summary>
    private void Join(RoomMember member, Room room)
    {
        member.Room = room;
        member.Actor = room.NextActor();
        member.ObjectCount = 0;
        // Added before the reply is written, so the count and the list include the newcomer: the
        // third to join reads 3 and then three players.
        room.Members.Add(member);

        _writer.Begin(MessageKind.Joined).String(room.Id, RoomLimits.MaxRoomIdChars).Int(member.Actor).Byte((byte)room.MaxPlayers)
            .String(room.Scene, RoomLimits.MaxSceneChars).Byte((byte)room.Members.Count);
        foreach (RoomMember present in room.Members)
        {
            _writer.Int(present.Actor).String(present.NickName, RoomLimits.MaxNickChars);
        }
        Send(member, _writer);
        if (room.Scene.Length > 0)
        {
            _writer.Begin(MessageKind.SceneChanged).String(room.Scene, RoomLimits.MaxSceneChars);
            Send(member, _writer);
        }
        foreach (NetworkObject existing in room.Objects.Values)
        {
            WriteObjectCreated(existing);
            Send(member, _writer);
            if (existing.LastState is { } state)
            {
                // Reliable, so the joiner surely gets where every car is before the next samples.
                SendTo(member, state, DeliveryMethod.ReliableOrdered);
            }
        }
        _writer.Begin(MessageKind.PlayerEntered).Int(member.Actor).String(member.NickName, RoomLimits.MaxNickChars);
        SendToRoom(room, _writer.Span, DeliveryMethod.ReliableOrdered, except: member);
        RoomChanged(room);
    }

    /// <summary>
    /// Requires member.Room to be set. The member is taken out first, so the room's messages are
    /// for those who stay; with tellLeaver it gets its own removals and then LeftRoom.
    /// </summary>
    private void Leave(RoomMember member, bool tellLeaver)
    {
        Room room = member.Room!;
        room.Members.Remove(member);
        member.Room = null;
        // Made into a list because it is walked again for the leaver, after the objects are gone
        // from the room; a lazy query would then find nothing.
        var owned = room.Objects.Values.Where(o => o.Owner == member).Select(o => o.ViewId).ToList();
        foreach (int viewId in owned)
        {
            room.Objects.Remove(viewId);
            _writer.Begin(MessageKind.ObjectRemoved).Int(viewId);
            SendToRoom(room, _writer.Span, DeliveryMethod.ReliableOrdered);
        }
        _writer.Begin(MessageKind.PlayerLeft).Int(member.Actor).String(member.NickName, RoomLimits.MaxNickChars);
        SendToRoom(room, _writer.Span, DeliveryMethod.ReliableOrdered);
        if (tellLeaver)
        {
            foreach (int viewId in owned)
            {
                Send(member, _writer.Begin(MessageKind.ObjectRemoved).Int(viewId));
            }
            Send(member, _writer.Begin(MessageKind.LeftRoom));
        }
        // Cleared after PlayerLeft is written, which still needs the number.
        member.Actor = 0;
        member.ObjectCount = 0;
        // An empty room is dropped before RoomChanged is called, so that call finds it already
        // gone from _rooms.
        if (room.Members.Count == 0)
        {
            _rooms.Remove(room.Id);
        }
        RoomChanged(room);
    }

    /// <summary>
    /// Leaves the message in _writer for the caller to send. The name is the owner's current one,
    /// so a joiner sees a rename made after the object was created.
    /// </summary>
    private void WriteObjectCreated(NetworkObject created) =>
        _writer.Begin(MessageKind.ObjectCreated).Int(created.ViewId).Int(created.Owner.Actor)
            .String(created.Owner.NickName, RoomLimits.MaxNickChars).String(created.Template, RoomLimits.MaxSceneChars)
            .Vector(created.Position).Rotation(created.Rotation);
}
