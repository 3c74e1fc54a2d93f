using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>
/// Puts a car that has left the mountain back on the road. While the car stands on something it remembers where
/// it was, twice a second, for the last few seconds; once it has dropped <see cref="dropLimit"/> metres below the
/// oldest of those places it is set down there again, level, facing the way it was going then, and at rest.
/// (A car knocked over a rail would otherwise fall with nothing below it until the run ends.)
/// </summary>
[ExecutionOrder(60)]
public sealed class FallRescue : Behaviour
{
    public Carmain? car;

    /// <summary>How far below its last ground a car may drop before it is put back.</summary>
    public float dropLimit = 14f;

    private readonly (Vector3 at, float heading)[] _trail = new (Vector3, float)[6];
    private int _count, _next;
    private float _sinceSample;

    /// <summary>How many times this car was put back (for tests and the log).</summary>
    public int rescues { get; private set; }

    protected override void Awake() => car ??= GetComponent<Carmain>();

    protected override void FixedUpdate()
    {
        if (car is null || car.rb is null || !car.enabled) return;
        Transform t = transform;
        _sinceSample += Time.fixedDeltaTime;
        if (car.rl > 0f && car.rl <= 0.7f && _sinceSample >= 0.5f)
        {
            _sinceSample = 0f;
            _trail[_next] = (t.position, t.eulerAngles.Y);
            _next = (_next + 1) % _trail.Length;
            if (_count < _trail.Length) _count++;
        }
        if (_count == 0) return;
        var (oldest, heading) = _trail[_count < _trail.Length ? 0 : _next];
        if (t.position.Y > oldest.Y - dropLimit) return;

        rescues++;
        Log.Info($"{name} left the road at {t.position}; put back at {oldest}");
        t.SetPositionAndRotation(oldest + Vector3.UnitY * 0.6f, Quaternion.Euler(0f, heading, 0f));
        car.rb.velocity = Vector3.Zero;
        car.rb.angularVelocity = Vector3.Zero;
        // Start the trail again from here.
        _count = 0;
        _next = 0;
        _sinceSample = 0.5f;
    }
}
