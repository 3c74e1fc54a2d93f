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
/// of a room goes through here, where it is checked before it is relayed. LiteNetLib calls in on its
/// own threads; one lock keeps the rooms consistent.
/// </summary>
internal sealed partial class RoomServer : IHostedService, IDisposable
{
    private const int MaxConnections = 4096;

    private readonly object _gate = new();
    private readonly ServerContext _context;
    private readonly ILogger _log;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly PacketWriter _writer = new();
    private readonly Dictionary<NetPeer, RoomMember> _members = [];
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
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
            ? _net.Start(IPAddress.Any, bind, Options.RealtimePort)
            : StartIPv4(bind);
        if (!started)
        {
            throw new InvalidOperationException($"The room server could not bind UDP {Options.RealtimeHost}:{Options.RealtimePort}.");
        }
        _log.LogInformation("Rooms: UDP {Host}:{Port}", Options.RealtimeHost, _net.LocalPort);
        StartRegistry();
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        await StopRegistryAsync().ConfigureAwait(false);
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
        return _net.Start(bind, IPAddress.IPv6None, Options.RealtimePort);
    }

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
        _net.TriggerUpdate();
    }

    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod delivery)
    {
        ReadOnlySpan<byte> data = packet.GetRemainingBytesSpan();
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
        _net.TriggerUpdate();
    }

    private static string NewRoomId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    private void Send(RoomMember to, PacketWriter message, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered) =>
        to.Peer.Send(message.Span, 0, delivery);

    /// <summary>Sends to every member of a room, optionally but one.</summary>
    private void SendToRoom(Room room, ReadOnlySpan<byte> message, DeliveryMethod delivery, RoomMember? except = null)
    {
        foreach (RoomMember member in room.Members)
        {
            if (member != except)
            {
                member.Peer.Send(message, 0, delivery);
                Interlocked.Increment(ref _relayed);
            }
        }
    }
}
