using System.Numerics;
using Pelvane.Engine;
using Pelvane.Realtime;

namespace Pelvane.Platform.Realtime;

/// <summary>
/// Carries an object's position and rotation to the other clients. The owner's copy sends them (with its
/// velocity) through its <see cref="NetworkView"/> 20 times a second; every other copy is kinematic, moved each
/// frame to where <see cref="PoseBuffer"/> says: about 100 ms behind the owner, going on briefly along its velocity
/// when poses stop, then held. When poses resume after a gap the copy glides back instead of jumping.
/// </summary>
[ExecutionOrder(-500)]
public sealed class NetworkTransformView : Behaviour
{
    /// <summary>A correction larger than this is a teleport (a rescue, a scene move) and is not glided.</summary>
    public const float SnapDistance = 20f;

    /// <summary>The time constant of the glide that takes up a correction.</summary>
    public const float CorrectionSeconds = 0.2f;

    private readonly PoseBuffer _buffer = new();
    private NetworkView? _view;
    private Rigidbody? _body;
    private bool _shown;
    private Vector3 _lastShown;
    private Vector3 _correction;

    public PoseBuffer Buffer => _buffer;

    protected override void Awake()
    {
        _view = GetComponent<NetworkView>();
        _body = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        // Only the owner's physics moves a car; a copy follows what the owner sends.
        if (_view is { IsMine: false } && _body) _body!.isKinematic = true;
    }

    internal void Receive(in ObjectState state)
    {
        Vector3 before = Predicted();
        _buffer.Add(state, RoomClock.Now);
        if (!_shown) return;
        // A pose that disagrees with where the copy is shown is taken up over a moment, not in one frame.
        Vector3 after = Predicted();
        Vector3 jump = before - after;
        if (jump.Length() > SnapDistance) _correction = Vector3.Zero;
        else _correction += jump;
    }

    protected override void Update()
    {
        if (_view is null || _view.IsMine) return;
        if (!_buffer.TrySample(RoomClock.Now, out Vector3 position, out Quaternion rotation)) return;
        _correction *= MathF.Exp(-Time.unscaledDeltaTime / CorrectionSeconds);
        if (_correction.LengthSquared() < 1e-8f) _correction = Vector3.Zero;
        Vector3 shown = position + _correction;
        _lastShown = shown;
        _shown = true;
        if (_body)
        {
            _body!.position = shown;
            _body.rotation = rotation;
        }
        transform.position = shown;
        transform.rotation = rotation;
    }

    private Vector3 Predicted() => _buffer.TrySample(RoomClock.Now, out Vector3 p, out _) ? p + _correction : _lastShown;
}
