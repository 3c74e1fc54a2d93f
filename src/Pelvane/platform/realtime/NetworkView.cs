using Pelvane.Engine;
using Pelvane.Realtime;

namespace Pelvane.Platform.Realtime;

/// <summary>
/// The networked identity of an object of the room: its view id, its owner, whether it is this client's. The
/// owner's copy sends the object's state (<see cref="NetworkTransformView"/>'s pose and every
/// <see cref="IStateStream"/>'s values) 20 times a second; remote calls reach the <see cref="RoomCallAttribute"/>
/// methods of the components of the object and its children.
/// </summary>
public sealed partial class NetworkView : Behaviour
{
    /// <summary>States the owner sends each second.</summary>
    public const float SendRate = 20f;

    private readonly StateWriter _writer = new();
    private IStateStream[] _streams = [];
    private NetworkTransformView? _pose;
    private Rigidbody? _body;
    private float _sinceSent = float.MaxValue;

    /// <summary>The object's id in its room (0 for an object that was never networked).</summary>
    public int ViewId { get; private set; }

    /// <summary>The player who created the object.</summary>
    public RoomPlayer Owner { get; private set; } = new(0, "");

    /// <summary>The template the object was made from.</summary>
    public string TemplateName { get; private set; } = "";

    /// <summary>Whether this client owns the object (its copy is the one that simulates and sends).</summary>
    public bool IsMine => ViewId != 0 && RoomNetwork.InRoom && Owner.ActorNumber == RoomNetwork.LocalActor;

    internal void Assign(int viewId, RoomPlayer owner, string template)
    {
        ViewId = viewId;
        Owner = owner;
        TemplateName = template;
    }

    protected override void Awake() => FindParts();

    protected override void Start() => FindParts();

    /// <summary>Runs <paramref name="name"/> on every client's copy of this object, this one included, through the server.</summary>
    public void RPC(string name, params RoomValue[] args)
    {
        if (ViewId == 0 || !RoomNetwork.InRoom)
        {
            Log.Warning($"realtime: {name} on {this.name} not sent: not in a room");
            return;
        }
        RoomNetwork.Client!.Call(ViewId, name, args);
    }

    protected override void LateUpdate()
    {
        if (!IsMine) return;
        const float interval = 1f / SendRate;
        _sinceSent += Time.unscaledDeltaTime;
        if (_sinceSent < interval) return;
        // The remainder is kept (at most one interval), so frame rates that do not divide the interval still send 20 a second.
        _sinceSent = MathF.Min(_sinceSent - interval, interval);
        if (_pose is null && _streams.Length == 0) return;
        RoomNetwork.Client!.SendState(ViewId, CaptureState());
    }

    /// <summary>The owner's state now: pose, velocity, the sender's clock and the streams' values.</summary>
    internal ObjectState CaptureState()
    {
        _writer.Clear();
        foreach (IStateStream s in _streams)
        {
            try
            {
                s.Write(_writer);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"realtime: {s.GetType().Name} writing the state of {name}");
            }
        }
        Transform t = transform;
        System.Numerics.Vector3 velocity = _body ? _body!.velocity : default;
        return new ObjectState(t.position, t.rotation, velocity, RoomClock.Now, _writer.ToArray());
    }

    /// <summary>Another client's state of this object: its values to the streams, its pose to the transform view.</summary>
    internal void ReceiveState(ObjectState state)
    {
        if (IsMine) return;
        var reader = new StateReader(state.Values);
        foreach (IStateStream s in _streams)
        {
            try
            {
                s.Read(reader);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"realtime: {s.GetType().Name} reading the state of {name}");
            }
        }
        if (_pose) _pose!.Receive(state);
    }

    private void FindParts()
    {
        _streams = GetComponentsInChildren<IStateStream>(true);
        _pose = GetComponent<NetworkTransformView>();
        _body = GetComponent<Rigidbody>();
    }
}
