using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using LiteNetLib;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Pelvane.Realtime;
using Pelvane.Realtime.Protocol;
using Pelvane.Server.Hosting;

namespace Pelvane.Server.Realtime;

/// <summary>
/// The room server: a LiteNetLib UDP socket next to the HTTP endpoints. Clients connect with the
/// application id and their game version, are matched into rooms of at most four, and every message
/// of a room goes through here, where it is checked before it is relayed. LiteNetLib runs the
/// socket in manual mode on one thread of the server's own (<see cref="Pump"/>), which reads, relays and flushes
/// in one pass, so a relayed message leaves without waiting for another thread to wake; one lock keeps the rooms
/// consistent with the registry's thread.
/// </summary>
internal sealed partial class RoomServer : IHostedService, IDisposable
{
    private const int MaxConnections = 4096;

    /// <summary>Reliable messages waiting for one client's acknowledgement before it is given up.</summary>
    private const int MaxReliableBacklog = 2048;

    private readonly object _gate = new();
    private readonly ServerContext _context;
    private readonly ILogger _log;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly PacketWriter _writer = new();
    private readonly Dictionary<NetPeer, RoomMember> _members = [];
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentQueue<NetPeer> _laggards = new();
    private Thread? _pump;
    private volatile bool _stopping;
    private int _sendsWaiting;
    private int _receivedWaiting;
    private int _stopCalls;
    private long _dropped;
    private long _relayed;

    public RoomServer(ServerContext context, ILogger<RoomServer> log)
    {
        _context = context;
        _log = log;
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
        _net = new NetManager(_listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            ChannelsCount = 1,
            DisconnectTimeout = 10_000,
        };
    }

    /// <summary>The UDP port the rooms are served on, once started.</summary>
    public int Port => _net.IsRunning ? _net.LocalPort : 0;

    /// <summary>Messages dropped: malformed, too large, over a rate, or not allowed for their sender.</summary>
    public long DroppedMessages => Interlocked.Read(ref _dropped);

    /// <summary>Messages relayed to members (one count per receiver).</summary>
    public long RelayedMessages => Interlocked.Read(ref _relayed);

    public int RoomCount
    {
        get
        {
            lock (_gate)
            {
                return _rooms.Count;
            }
        }
    }

    private ServerOptions Options => _context.Options;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        IPAddress bind = ParseBindAddress(Options.RealtimeHost);
        bool started = bind.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6
            ? _net.StartInManualMode(IPAddress.Any, bind, Options.RealtimePort)
            : StartIPv4(bind);
        if (!started)
        {
            throw new InvalidOperationException($"The room server could not bind UDP {Options.RealtimeHost}:{Options.RealtimePort}.");
        }
        _log.LogInformation("Rooms: UDP {Host}:{Port}", Options.RealtimeHost, _net.LocalPort);
        StartRegistry();
        _pump = new Thread(Pump) { IsBackground = true, Name = "Pelvane rooms" };
        _pump.Start();
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        // The host may be stopped twice (a signal, then disposal); the second time the database is gone.
        if (Interlocked.Exchange(ref _stopCalls, 1) != 0)
        {
            return;
        }
        await StopRegistryAsync().ConfigureAwait(false);
        _stopping = true;
        _pump?.Join();
        _net.Stop(true);
        lock (_gate)
        {
            _members.Clear();
            _rooms.Clear();
        }
    }

    public void Dispose() => _net.Stop();

    private bool StartIPv4(IPAddress bind)
    {
        _net.IPv6Enabled = false;
        return _net.StartInManualMode(bind, IPAddress.IPv6None, Options.RealtimePort);
    }

    /// <summary>
    /// The room server's loop: read what arrived (the handlers run here), then flush what they queued at once.
    /// While messages flow it keeps polling, yielding between passes; after a quiet spell it rests a millisecond
    /// (longer with nobody connected), so an idle server costs next to nothing while a busy one never waits.
    /// </summary>
    private void Pump()
    {
        // Two milliseconds: continuous under load, a small share of a core for one room of four.
        long quietAfter = Stopwatch.Frequency / 500;
        long lastUpdate = Stopwatch.GetTimestamp();
        long lastActive = lastUpdate;
        while (!_stopping)
        {
            _net.PollEvents();
            DropLaggards();
            long now = Stopwatch.GetTimestamp();
            double sinceUpdate = (now - lastUpdate) * 1000.0 / Stopwatch.Frequency;
            bool sending = Interlocked.Exchange(ref _sendsWaiting, 0) != 0;
            if (sending || sinceUpdate >= 1)
            {
                // Resends, pings and time-outs run here too, so they are kept to about a millisecond apart.
                _net.ManualUpdate((float)sinceUpdate);
                lastUpdate = now;
            }
            if (sending || Interlocked.Exchange(ref _receivedWaiting, 0) != 0)
            {
                lastActive = now;
            }
            if (now - lastActive < quietAfter)
            {
                Thread.Yield();
            }
            else
            {
                Thread.Sleep(_net.ConnectedPeersCount == 0 ? 10 : 1);
            }
        }
    }

    /// <summary>Asks the loop to flush on its next pass (sends from the registry's thread wait for it).</summary>
    private void FlushSoon() => Interlocked.Exchange(ref _sendsWaiting, 1);

    private static IPAddress ParseBindAddress(string host)
    {
        if (string.IsNullOrWhiteSpace(host) || host is "localhost")
        {
            return IPAddress.Loopback;
        }
        if (host is "*" or "+")
        {
            return IPAddress.Any;
        }
        return IPAddress.TryParse(host, out IPAddress? address)
            ? address
            : throw new InvalidOperationException($"RealtimeHost must be an IP address, not '{host}'.");
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        string? refusal;
        string gameVersion = "";
        string nick = "";
        try
        {
            var reader = new PacketReader(request.Data.GetRemainingBytesSpan());
            byte protocol = reader.Byte();
            string applicationId = reader.String(RoomLimits.MaxApplicationIdChars);
            gameVersion = reader.String(RoomLimits.MaxGameVersionChars);
            nick = reader.String(RoomLimits.MaxNickChars);
            reader.End();
            refusal = protocol != Wire.ProtocolVersion ? "VersionRefused"
                : !string.Equals(applicationId, Options.ApplicationId, StringComparison.Ordinal) ? "ApplicationIdRefused"
                : gameVersion.Length == 0 ? "VersionRefused"
                : null;
        }
        catch (MalformedPacketException)
        {
            refusal = "InvalidRequest";
        }
        lock (_gate)
        {
            if (refusal is null && _members.Count >= MaxConnections)
            {
                refusal = "ServerFull";
            }
        }
        if (refusal is not null)
        {
            request.Reject(_writer.Reset().String(refusal, RoomLimits.MaxStringChars).ToArray());
            return;
        }
        NetPeer peer = request.Accept();
        lock (_gate)
        {
            _members[peer] = new RoomMember(peer, gameVersion, nick);
        }
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        lock (_gate)
        {
            if (_members.Remove(peer, out RoomMember? member) && member.Room is not null)
            {
                Leave(member, tellLeaver: false);
            }
        }
        FlushSoon();
    }

    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod delivery)
    {
        ReadOnlySpan<byte> data = packet.GetRemainingBytesSpan();
        _receivedWaiting = 1;
        lock (_gate)
        {
            if (!_members.TryGetValue(peer, out RoomMember? member))
            {
                return;
            }
            if (data.Length > RoomLimits.MaxPacketBytes || !Handle(member, data))
            {
                Interlocked.Increment(ref _dropped);
            }
        }
        FlushSoon();
    }

    private static string NewRoomId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    private void Send(RoomMember to, PacketWriter message, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered) =>
        SendTo(to, message.Span, delivery);

    /// <summary>Sends to every member of a room, optionally but one.</summary>
    private void SendToRoom(Room room, ReadOnlySpan<byte> message, DeliveryMethod delivery, RoomMember? except = null)
    {
        foreach (RoomMember member in room.Members)
        {
            if (member != except)
            {
                SendTo(member, message, delivery);
                Interlocked.Increment(ref _relayed);
            }
        }
    }

    /// <summary>
    /// Sends one message. A client that stops acknowledging would make its reliable queue grow without end:
    /// past <see cref="MaxReliableBacklog"/> it is let go (after the current message, outside any loop over members).
    /// </summary>
    private void SendTo(RoomMember to, ReadOnlySpan<byte> message, DeliveryMethod delivery)
    {
        if (to.Lagging)
        {
            return;
        }
        if (delivery == DeliveryMethod.ReliableOrdered && to.Peer.GetPacketsCountInReliableQueue(0, ordered: true) > MaxReliableBacklog)
        {
            to.Lagging = true;
            _laggards.Enqueue(to.Peer);
            return;
        }
        to.Peer.Send(message, 0, delivery);
    }

    private void DropLaggards()
    {
        while (_laggards.TryDequeue(out NetPeer? peer))
        {
            _log.LogInformation("Rooms: a client stopped acknowledging and was disconnected");
            _net.DisconnectPeer(peer);
        }
    }
}
