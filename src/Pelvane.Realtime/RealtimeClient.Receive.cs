/*
 * Turns LiteNetLib's callbacks into RealtimeEvent records and applies them to the client's state.
 * The callbacks ignore peers given up by Abandon, decode the rest and queue the result; Poll later
 * dequeues each event, runs Apply on it and hands it to the game only when Apply returns true. The
 * queue and the abandoned set are shared between threads under _gate, while Apply changes Room and
 * the connection fields on the caller's thread. Server redirects are followed inside Apply,
 * without telling the game.
 */
using System.Net.Sockets;
using LiteNetLib;
using Pelvane.Realtime.Protocol;

namespace Pelvane.Realtime;

/// <summary>What LiteNetLib hears, decoded on its thread into the queue, then applied on the caller's thread.</summary>
public sealed partial class RealtimeClient
{
    private void OnPeerConnected(NetPeer peer)
    {
        if (IsAbandoned(peer))
        {
            return;
        }
        Enqueue(new Connected());
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // An abandoned peer's end is expected: it leaves the set here so dead peers do not pile
        // up, and no event is queued, since Apply would take it for the loss of the current
        // connection.
        if (IsAbandoned(peer))
        {
            lock (_gate)
            {
                _abandoned.Remove(peer);
            }
            return;
        }
        string cause = info.Reason.ToString();
        // A rejection may carry the server's reason as a string, which then replaces the enum
        // name; with no payload, or an unreadable one, the cause stays "ConnectionRejected".
        if (info.Reason == DisconnectReason.ConnectionRejected && info.AdditionalData is { AvailableBytes: > 0 } data)
        {
            try
            {
                var reader = new PacketReader(data.GetRemainingBytesSpan());
                cause = reader.String(RoomLimits.MaxStringChars);
            }
            catch (MalformedPacketException)
            {
                cause = "ConnectionRejected";
            }
        }
        else if (info.Reason == DisconnectReason.ConnectionFailed && info.SocketErrorCode != SocketError.Success)
        {
            cause = "ConnectionFailed";
        }
        Enqueue(new Disconnected(cause));
    }

    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod delivery)
    {
        if (IsAbandoned(peer))
        {
            return;
        }
        RealtimeEvent? decoded;
        try
        {
            // Decoding has to finish inside the callback: AutoRecycle lets LiteNetLib reuse the
            // packet once it returns, so the raw packet can't be queued.
            decoded = Decode(new PacketReader(packet.GetRemainingBytesSpan()));
        }
        catch (MalformedPacketException)
        {
            decoded = null;
        }
        if (decoded is not null)
        {
            Enqueue(decoded);
        }
    }

    /// <summary>
    /// The order of the reader calls is the wire layout; C# evaluates arguments left to right, so
    /// reordering them changes which bytes each field gets.
    /// </summary>
    private static RealtimeEvent? Decode(PacketReader reader)
    {
        var kind = (MessageKind)reader.Byte();
        switch (kind)
        {
            case MessageKind.Joined:
            {
                string id = reader.String(RoomLimits.MaxRoomIdChars);
                int actor = reader.Int();
                int max = reader.Byte();
                string scene = reader.String(RoomLimits.MaxSceneChars);
                int count = reader.Byte();
                // The count byte can say up to 255, so it is checked before any player is read; 5
                // against the limit of 4 throws, and OnReceive drops the whole message.
                if (count > RoomLimits.MaxPlayersPerRoom)
                {
                    throw new MalformedPacketException("Too many players.");
                }
                var players = new List<RoomPlayer>(count);
                for (int i = 0; i < count; i++)
                {
                    players.Add(new RoomPlayer(reader.Int(), reader.String(RoomLimits.MaxNickChars)));
                }
                return new JoinedRoom(new RoomInfo(id, players.Count, max, scene, players), actor);
            }
            case MessageKind.JoinRandomFailed:
                return new JoinRandomFailed(reader.Short(), reader.String(RoomLimits.MaxStringChars));
            case MessageKind.CreateRoomFailed:
                return new CreateRoomFailed(reader.Short(), reader.String(RoomLimits.MaxStringChars));
            case MessageKind.PlayerEntered:
                return new PlayerEntered(new RoomPlayer(reader.Int(), reader.String(RoomLimits.MaxNickChars)));
            case MessageKind.PlayerLeft:
                return new PlayerLeft(new RoomPlayer(reader.Int(), reader.String(RoomLimits.MaxNickChars)));
            case MessageKind.PlayerRenamed:
                return new PlayerRenamed(new RoomPlayer(reader.Int(), reader.String(RoomLimits.MaxNickChars)));
            case MessageKind.LeftRoom:
                return new LeftRoom();
            case MessageKind.SceneChanged:
                return new RoomSceneChanged(reader.String(RoomLimits.MaxSceneChars));
            case MessageKind.ObjectCreated:
            {
                int viewId = reader.Int();
                var owner = new RoomPlayer(reader.Int(), reader.String(RoomLimits.MaxNickChars));
                string template = reader.String(RoomLimits.MaxSceneChars);
                return new ObjectCreated(viewId, owner, template, reader.Vector(), reader.Rotation());
            }
            case MessageKind.ObjectRemoved:
                return new ObjectRemoved(reader.Int());
            case MessageKind.StateRelay:
            {
                int viewId = reader.Int();
                return new StateReceived(viewId, Wire.ReadState(ref reader));
            }
            case MessageKind.CallRelay:
            {
                int viewId = reader.Int();
                int sender = reader.Int();
                string name = reader.String(RoomLimits.MaxCallNameChars);
                return new CallReceived(viewId, sender, name, Wire.ReadArgs(ref reader));
            }
            case MessageKind.Redirect:
                return new RedirectRequested(reader.String(255), reader.Int(), reader.String(RoomLimits.MaxRoomIdChars));
            default:
                return null;
        }
    }

    /// <summary>
    /// Runs on LiteNetLib's thread and also on the caller's, from ConnectTo and Apply. At the limit
    /// the arriving event is dropped, not one already queued.
    /// </summary>
    private void Enqueue(RealtimeEvent item)
    {
        lock (_gate)
        {
            if (_events.Count >= QueueLimit)
            {
                DroppedEvents++;
                // A lost state sample is replaced by the next one; a lost room event would leave the game
                // out of step, so the client gives the connection up instead.
                if (item is not StateReceived)
                {
                    // Only a flag is set, as disconnecting changes state that belongs to the
                    // polling thread; Poll acts on it after draining the queue and reports
                    // "ReceiveQueueFull".
                    _overflowed = true;
                }
                return;
            }
            _events.Enqueue(item);
        }
    }

    /// <summary>Keeps the client's own view of the room current; false for events the game never sees.</summary>
    private bool Apply(RealtimeEvent item)
    {
        // Case order matters: the guarded Disconnected must come before the plain one. A room
        // event whose guard fails because Room is null falls to the default and is still handed to
        // the game.
        switch (item)
        {
            case Connected:
                // Set before the join below, because Send drops messages while IsConnected is
                // false.
                IsConnected = true;
                if (_redirectRoom is { } roomId)
                {
                    // Reconnected to the instance that holds the room: join it; the game sees only JoinedRoom.
                    _redirectRoom = null;
                    SendOperation(_writer.Begin(MessageKind.JoinRoom).String(roomId, RoomLimits.MaxRoomIdChars));
                    return false;
                }
                if (_homeAfterFailedMove)
                {
                    // The other instance could not be reached: back home, the join reads as finding no room.
                    _homeAfterFailedMove = false;
                    Enqueue(new JoinRandomFailed(RoomErrorCodes.NoMatchFound, RoomErrorCodes.NoMatchFoundMessage));
                    return false;
                }
                return true;
            // Example: home A redirects to B and B fails. This case reconnects to A, and Connected
            // then yields JoinRandomFailed; if A fails too, _redirectRoom is already null, so the
            // next case reports Disconnected.
            case Disconnected when _redirectRoom is not null && _current != _home:
                // The instance holding the room did not answer (a wrong public host, a firewall): go back home.
                _redirectRoom = null;
                _homeAfterFailedMove = true;
                _peer = null;
                IsConnected = false;
                ConnectTo(_home.Host, _home.Port);
                return false;
            case Disconnected:
                IsConnected = false;
                _peer = null;
                _redirectRoom = null;
                _homeAfterFailedMove = false;
                ClearRoom();
                return true;
            case RedirectRequested redirect:
                // Must precede ConnectTo, which overwrites _peer: the old peer has to be in the
                // abandoned set, or its disconnect would look like the new instance failing.
                Abandon();
                IsConnected = false;
                _redirectRoom = redirect.RoomId;
                ConnectTo(redirect.Host, redirect.Port);
                return false;
            case JoinedRoom joined:
                Room = joined.Room;
                ActorNumber = joined.ActorNumber;
                // View ids build on the actor number, so numbering restarts with each join: actor
                // 3's first object gets 3 * 1000 + 1 = 3001.
                _nextObject = 0;
                return true;
            case PlayerEntered entered when Room is not null:
                // Filtering first makes a repeated entry replace the old one instead of listing
                // the actor twice.
                Room = WithPlayers(Room, [.. Room.Players.Where(p => p.ActorNumber != entered.Player.ActorNumber), entered.Player]);
                return true;
            case PlayerLeft left when Room is not null:
                Room = WithPlayers(Room, [.. Room.Players.Where(p => p.ActorNumber != left.Player.ActorNumber)]);
                return true;
            case PlayerRenamed renamed:
                if (Room is not null)
                {
                    // Swaps the player in place, keeping list order; the game gets no event and
                    // finds the new name in Room.Players.
                    Room = WithPlayers(Room, [.. Room.Players.Select(p => p.ActorNumber == renamed.Player.ActorNumber ? renamed.Player : p)]);
                }
                return false;
            case RoomSceneChanged scene when Room is not null:
                Room = Room with { Scene = scene.Scene };
                return true;
            case LeftRoom:
                ClearRoom();
                return true;
            default:
                return true;
        }
    }

    /// <summary>
    /// Keeps PlayerCount equal to the list's length, and makes a new record, so a RoomInfo the game
    /// already holds does not change.
    /// </summary>
    private static RoomInfo WithPlayers(RoomInfo room, List<RoomPlayer> players) =>
        room with { Players = players, PlayerCount = players.Count };
}
