using System.Diagnostics;
using System.Numerics;
using LiteNetLib;
using Pelvane.Realtime.Protocol;

namespace Pelvane.Realtime;

/// <summary>
/// A connection to the room servers. LiteNetLib runs on its own threads (or, in manual mode, inside
/// <see cref="Poll"/>); what it hears is decoded into a bounded queue and handed over only in
/// <see cref="Poll"/>, on the caller's thread, so a single-threaded game needs no locks.
/// </summary>
public sealed partial class RealtimeClient : IDisposable
{
    private const byte ChannelCount = 1;

    private readonly object _gate = new();
    private readonly Queue<RealtimeEvent> _events = new();
    private readonly PacketWriter _writer = new();
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly bool _manual;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _lastUpdateTicks;
    private readonly HashSet<NetPeer> _abandoned = [];
    private NetPeer? _peer;
    private string _applicationId = "";
    private string _gameVersion = "";
    private string _nickName = "";
    private string? _redirectRoom;
    private (string Host, int Port) _home;
    private (string Host, int Port) _current;
    private bool _homeAfterFailedMove;
    private int _nextObject;
    private volatile bool _overflowed;
    private bool _disposed;

    public RealtimeClient()
        : this(manualMode: false)
    {
    }

    /// <param name="manualMode">
    /// True to run the socket only inside <see cref="Poll"/> (no threads of its own), for processes that
    /// drive many clients from a few threads.
    /// </param>
    public RealtimeClient(bool manualMode)
    {
        _manual = manualMode;
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
        _net = new NetManager(_listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            ChannelsCount = ChannelCount,
            DisconnectTimeout = 10_000,
            EnableStatistics = true,
        };
    }

    public bool IsConnected { get; private set; }

    public bool InRoom => Room is not null;

    /// <summary>This client's actor number in its room; 0 outside a room.</summary>
    public int ActorNumber { get; private set; }

    public RoomInfo? Room { get; private set; }

    /// <summary>Sent to the server on connect and whenever set; control characters removed, at most <see cref="RoomLimits.MaxNickChars"/>.</summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = TextRules.Clean(value, RoomLimits.MaxNickChars);
            if (IsConnected)
            {
                Send(_writer.Begin(MessageKind.SetNick).String(_nickName, RoomLimits.MaxNickChars), DeliveryMethod.ReliableOrdered);
            }
        }
    }

    /// <summary>UDP bytes this client sent, headers and acknowledgements included.</summary>
    public long BytesSent => _net.Statistics.BytesSent;

    /// <summary>UDP bytes this client received.</summary>
    public long BytesReceived => _net.Statistics.BytesReceived;

    /// <summary>How many events wait for the game at most; tests lower it.</summary>
    internal int QueueLimit { get; init; } = RoomLimits.MaxQueuedEvents;

    /// <summary>Messages this client dropped because the game did not poll for too long.</summary>
    public long DroppedEvents { get; private set; }

    /// <summary>Starts connecting; the answer is a <see cref="Connected"/> or a <see cref="Disconnected"/> event.</summary>
    public void Connect(string host, int port, string applicationId, string gameVersion)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _applicationId = applicationId ?? "";
        _gameVersion = gameVersion ?? "";
        _redirectRoom = null;
        _homeAfterFailedMove = false;
        Abandon();
        IsConnected = false;
        ClearRoom();
        _home = (host ?? "", port);
        ConnectTo(host ?? "", port);
    }

    public void JoinRandomRoom() => SendOperation(_writer.Begin(MessageKind.JoinRandom));

    public void CreateRoom(byte maxPlayers) => SendOperation(_writer.Begin(MessageKind.CreateRoom).Byte(maxPlayers));

    public void SetRoomScene(string scene) =>
        SendOperation(_writer.Begin(MessageKind.SetScene).String(scene, RoomLimits.MaxSceneChars));

    /// <summary>
    /// Creates a networked object owned by this client and returns its view id (0 outside a room). The server
    /// echoes <see cref="ObjectCreated"/> to every member, this client included.
    /// </summary>
    public int Instantiate(string template, Vector3 position, Quaternion rotation)
    {
        if (!InRoom || ActorNumber <= 0)
        {
            return 0;
        }
        _nextObject = (_nextObject % (RoomLimits.ViewIdsPerActor - 1)) + 1;
        int viewId = (ActorNumber * RoomLimits.ViewIdsPerActor) + _nextObject;
        SendOperation(_writer.Begin(MessageKind.Instantiate).Int(viewId)
            .String(template, RoomLimits.MaxSceneChars).Vector(position).Rotation(rotation));
        return viewId;
    }

    /// <summary>Sends a state sample, sequenced: unreliable, and an older sample never overtakes a newer one.</summary>
    public void SendState(int viewId, ObjectState state)
    {
        if (!InRoom)
        {
            return;
        }
        _writer.Begin(MessageKind.State).Int(viewId);
        Wire.WriteState(_writer, state);
        Send(_writer, DeliveryMethod.Sequenced);
    }

    /// <summary>A remote call, reliable and ordered; relayed to every member, this client included.</summary>
    public void Call(int viewId, string name, params RoomValue[] args)
    {
        if (!InRoom)
        {
            return;
        }
        _writer.Begin(MessageKind.Call).Int(viewId).String(name, RoomLimits.MaxCallNameChars);
        Wire.WriteArgs(_writer, args ?? []);
        Send(_writer, DeliveryMethod.ReliableOrdered);
    }

    public void LeaveRoom() => SendOperation(_writer.Begin(MessageKind.LeaveRoom));

    public void Disconnect()
    {
        _redirectRoom = null;
        _homeAfterFailedMove = false;
        if (_peer is null)
        {
            return;
        }
        Abandon();
        bool wasConnected = IsConnected;
        IsConnected = false;
        ClearRoom();
        lock (_gate)
        {
            _events.Clear();
        }
        if (wasConnected)
        {
            lock (_gate)
            {
                _events.Enqueue(new Disconnected("DisconnectByClient"));
            }
        }
    }

    /// <summary>Runs the socket (in manual mode) and hands over every queued event, in order, on the caller's thread.</summary>
    public void Poll(Action<RealtimeEvent> handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (_disposed)
        {
            return;
        }
        if (_manual && _net.IsRunning)
        {
            long now = _clock.ElapsedTicks;
            float elapsedMs = (float)((now - _lastUpdateTicks) * 1000.0 / Stopwatch.Frequency);
            _lastUpdateTicks = now;
            // In manual mode LiteNetLib reads the socket in PollEvents and sends in ManualUpdate.
            _net.PollEvents();
            _net.ManualUpdate(elapsedMs);
        }
        while (true)
        {
            RealtimeEvent? next;
            lock (_gate)
            {
                if (!_events.TryDequeue(out next))
                {
                    break;
                }
            }
            if (Apply(next))
            {
                handle(next);
            }
        }
        if (_overflowed)
        {
            _overflowed = false;
            Disconnect();
            handle(new Disconnected("ReceiveQueueFull"));
            lock (_gate)
            {
                _events.Clear();
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Abandon();
        _net.Stop();
    }

    private void ConnectTo(string host, int port)
    {
        _current = (host, port);
        if (!_net.IsRunning)
        {
            bool started = _manual ? _net.StartInManualMode(0) : _net.Start();
            if (!started)
            {
                Enqueue(new Disconnected("ConnectionFailed"));
                return;
            }
            _lastUpdateTicks = _clock.ElapsedTicks;
        }
        var request = new PacketWriter();
        Wire.WriteConnectRequest(request, _applicationId, _gameVersion, _nickName);
        try
        {
            var data = new LiteNetLib.Utils.NetDataWriter(true, request.Length);
            data.Put(request.ToArray());
            _peer = _net.Connect(host, port, data);
        }
        catch (Exception ex) when (ex is System.Net.Sockets.SocketException or ArgumentException)
        {
            _peer = null;
        }
        if (_peer is null)
        {
            Enqueue(new Disconnected("ConnectionFailed"));
        }
    }

    private void SendOperation(PacketWriter message) => Send(message, DeliveryMethod.ReliableOrdered);

    private void Send(PacketWriter message, DeliveryMethod delivery)
    {
        NetPeer? peer = _peer;
        if (peer is null || !IsConnected || message.Length > RoomLimits.MaxPacketBytes)
        {
            return;
        }
        peer.Send(message.Span, 0, delivery);
        if (!_manual)
        {
            // Sends wait for LiteNetLib's next update; waking it keeps the relay delay at the wire's.
            _net.TriggerUpdate();
        }
    }

    /// <summary>Ends the current connection on purpose: whatever LiteNetLib still reports about it is ignored.</summary>
    private void Abandon()
    {
        NetPeer? peer = _peer;
        _peer = null;
        if (peer is null)
        {
            return;
        }
        lock (_gate)
        {
            _abandoned.Add(peer);
        }
        peer.Disconnect();
    }

    private bool IsAbandoned(NetPeer peer)
    {
        lock (_gate)
        {
            return _abandoned.Contains(peer);
        }
    }

    private void ClearRoom()
    {
        Room = null;
        ActorNumber = 0;
    }
}
