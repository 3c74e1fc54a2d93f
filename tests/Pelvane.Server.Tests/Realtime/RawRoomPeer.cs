/*
 * Connects to the room server below the level of RealtimeClient, so tests can send malformed or
 * forged messages. ConnectAsync builds the peer, sends a connect request and waits for the link;
 * after that Send passes bytes on unchanged. Incoming messages are only gathered while
 * WaitForAsync polls, so ReceivedKinds does not grow between waits.
 */
using LiteNetLib;
using Pelvane.Realtime.Protocol;

namespace Pelvane.Server.Tests.Realtime;

/// <summary>A bare LiteNetLib peer that sends whatever bytes a test gives it, as a hostile client would.</summary>
public sealed class RawRoomPeer : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly List<byte[]> _received = [];
    /// <summary>
    /// Null until ConnectAsync sets it; Send relies on that.
    /// </summary>
    private NetPeer? _peer;
    private bool _connected;

    public RawRoomPeer()
    {
        _listener.PeerConnectedEvent += _ => _connected = true;
        // GetRemainingBytes copies the payload, so the stored message outlives the reader.
        _listener.NetworkReceiveEvent += (_, reader, _, _) => _received.Add(reader.GetRemainingBytes());
        _net = new NetManager(_listener) { ChannelsCount = 1 };
        _net.Start();
    }

    /// <summary>Every message the server sent, by kind.</summary>
    public IEnumerable<MessageKind> ReceivedKinds => _received.Select(m => (MessageKind)m[0]);

    /// <summary>
    /// The request carries the same kind of data as a real client's: key, game version and
    /// nickname. The wait throws TimeoutException if the server does not accept within ten seconds.
    /// </summary>
    public static async Task<RawRoomPeer> ConnectAsync(int port, string gameVersion, string nickName = "raw")
    {
        var raw = new RawRoomPeer();
        var request = new PacketWriter();
        Wire.WriteConnectRequest(request, "pelvane", gameVersion, nickName);
        var data = new LiteNetLib.Utils.NetDataWriter();
        data.Put(request.ToArray());
        raw._peer = raw._net.Connect("127.0.0.1", port, data);
        await raw.WaitForAsync(() => raw._connected);
        return raw;
    }

    public void Send(byte[] bytes, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered) => _peer!.Send(bytes, 0, delivery);

    public void Send(PacketWriter message, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered) => Send(message.ToArray(), delivery);

    public Task WaitForKindAsync(MessageKind kind) => WaitForAsync(() => ReceivedKinds.Contains(kind));

    /// <summary>
    /// Polls before testing the condition, so events that have just arrived count, and a condition
    /// that already holds still costs one poll. The handlers run inside PollEvents, on the caller's
    /// side, so the list needs no lock.
    /// </summary>
    public async Task WaitForAsync(Func<bool> done)
    {
        DateTime giveUp = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            _net.PollEvents();
            if (done())
            {
                return;
            }
            if (DateTime.UtcNow > giveUp)
            {
                throw new TimeoutException("The raw peer waited in vain.");
            }
            await Task.Delay(5);
        }
    }

    public void Dispose() => _net.Stop();
}
