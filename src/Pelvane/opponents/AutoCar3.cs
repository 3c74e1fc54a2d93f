using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Opponents;

/// <summary>
/// The computer driver. It does not look at the road: it chases a pace marker (<see cref="MovingTarget"/>) that
/// runs ahead along the waypoints, steers at it with a dead band, brakes or reverses when it lies far off the
/// heading, and backs out when stuck, steering its nose towards the marker. A car that stays wedged all the same
/// (in a gutter, against an outer wall) is put back on the road behind its marker. Sends the same commands as a
/// player, every physics step after the car's own.
/// </summary>
public sealed class AutoCar3 : Behaviour
{
    public GameObject? nextTarget;
    public Carmain? cm;
    public float deg;
    public Vector3 lastpos;
    public int time;
    public float stuckTime;

    /// <summary>Name of the pace marker this driver chases (the scene's opponent uses "MovingTarget").</summary>
    public string moverName = "MovingTarget";

    /// <summary>Scale the top speed by the opponent-strength option (off for the player's scripted driver).</summary>
    public bool scaleBySkill = true;

    /// <summary>A car that stays this close to one place is wedged, whether it stands or rocks to and fro.</summary>
    public const float WedgeRadius = 5f;

    /// <summary>A car this far from its marker has lost the road (the marker waits 10 m ahead of a car on it).</summary>
    public const float LostDistance = 25f;

    /// <summary>Stuck checks within <see cref="WedgeRadius"/> after which it backs out even though it moved a metre
    /// each second (rocking in a gutter), and after which it is put back on the road.</summary>
    public const int BackOutChecks = 7, PutBackChecks = 10;

    /// <summary>How many times the car was put back on the road (for tests and the log).</summary>
    public int putBacks { get; private set; }

    // Where the car was at the last stuck checks, oldest first, and how many checks it has been wedged for.
    private readonly List<Vector3> _checked = new(PutBackChecks + 1);
    private int _wedged;

    /// <summary>Stuck checks the car has stayed within <see cref="WedgeRadius"/> of one place (or lost its marker) for.</summary>
    public int wedgedChecks => _wedged;

    protected override void Awake() => cm ??= GetComponent<Carmain>();

    /// <summary>Runs once, when the race start first enables the driver at "GO".</summary>
    protected override void Start()
    {
        if (cm is null) return;
        if (scaleBySkill)
        {
            float c = ProgressStore.GetFloat(StoreKeys.CpuStrength);
            float scaled = c < 0.9f ? c - 1f : c;
            cm.maxs *= 0.9f + 0.1f * scaled;
        }
        ChangeTarget();
        // A car the rescue puts back goes back by this driver's waypoints, where its marker can lead it on.
        if (GetComponent<FallRescue>() is { } rescue) rescue.putBackByDriver = TryPutBack;
        lastpos = Vector3.Zero;
        InvokeRepeating(nameof(StuckCheck), 5f, 1f);
    }

    /// <summary>Takes the scene's pace marker and starts it along the waypoints.</summary>
    public void ChangeTarget()
    {
        nextTarget = GameObject.Find(moverName);
        var mover = nextTarget?.GetComponent<MovingTarget>();
        if (mover is null) return;
        mover.ac = this;
        mover.EngineStart();
    }

    protected override void FixedUpdate()
    {
        if (cm is null || nextTarget is null) return;
        Transform car = cm.transform;
        Vector3 target = nextTarget.transform.position;
        if (Vector3.DistanceSquared(target, car.position) > 9000f) car.LookAt(target);

        Vector3 v = target - car.position;
        Vector3 velocity = cm.rb?.velocity ?? Vector3.Zero;
        float speed = velocity.Length();
        bool resting = speed < 1e-4f;
        Vector3 w = (resting ? Vector3.Zero : velocity / speed) + car.forward;
        float vl = v.Length(), wl = w.Length();
        if (!resting && vl > 1e-6f && wl > 1e-6f)
        {
            float cos = Math.Clamp(Vector3.Dot(v, w) / (vl * wl), -1f, 1f);
            deg = MathF.Acos(cos) * 180f / MathF.PI;
            if (Vector3.Dot(v, car.right) < 0f) deg = -deg;
        }
        else
        {
            deg = 0f;
        }

        if (stuckTime > 40f)
        {
            // Reversing turns the car the other way from the wheel: opposite lock swings its nose to the marker.
            if (deg > 5f) cm.TR(-1f);
            else if (deg < -5f) cm.TR(1f);
            cm.back = -1;
            cm.Back();
            stuckTime -= 1f;
            return;
        }

        if (resting) cm.AndrC();
        else if (deg > 5f) cm.TR(1f);
        else if (deg < -5f) cm.TR(-1f);
        else cm.AndrC();

        if (time > 20 && MathF.Abs(deg) > 45f)
        {
            cm.back = -1;
            cm.Back();
            time = 0;
            cm.Run();
        }
        else
        {
            time += 1;
            cm.h = 1f;
            if (MathF.Abs(deg) < 45f || cm.speed < 5f) cm.Run();
            else cm.N();
        }
    }

    /// <summary>Once a second: a car that has not moved a metre for five checks backs out.</summary>
    public void StuckCheck()
    {
        if (cm is null) return;
        Vector3 p = cm.transform.position;
        if (Vector3.DistanceSquared(p, lastpos) < 1f)
        {
            stuckTime += 1f;
            if (stuckTime > 4f) stuckTime = 100f;
        }
        else
        {
            stuckTime = 0f;
        }
        lastpos = p;
        WedgeCheck(p);
    }

    /// <summary>
    /// A car that keeps within <see cref="WedgeRadius"/> of one place backs out after <see cref="BackOutChecks"/>
    /// checks, and if that has not freed it either, after <see cref="PutBackChecks"/> it is put back on the road.
    /// The place is where the car came to rest, found again at every check: a car that rolled into the wall and then
    /// rocks or backs out a few metres along it is still wedged there, though it ends farther than
    /// <see cref="WedgeRadius"/> from where the first check found it still rolling. A car that has lost its marker
    /// counts the same, moving or not. A car held (before GO, at time-up) is neither.
    /// </summary>
    private void WedgeCheck(Vector3 p)
    {
        if (!enabled || cm is null || cm.dontRun || !cm.enabled)
        {
            ForgetChecks();
            return;
        }
        if (_checked.Count > PutBackChecks) _checked.RemoveAt(0);
        _checked.Add(p);
        bool lost = nextTarget is not null && Vector3.DistanceSquared(p, nextTarget.transform.position) > LostDistance * LostDistance;
        _wedged = lost ? _wedged + 1 : HeldChecks();
        if (_wedged == BackOutChecks && stuckTime <= 40f) stuckTime = 100f;
        if (_wedged >= PutBackChecks) PutBack();
    }

    /// <summary>Checks since the earliest one that every later check lies within <see cref="WedgeRadius"/> of.</summary>
    private int HeldChecks()
    {
        int last = _checked.Count - 1, from = last;
        for (int start = last - 1; start >= 0; start--)
        {
            bool near = true;
            for (int k = start + 1; k <= last && near; k++)
                near = Vector3.DistanceSquared(_checked[k], _checked[start]) <= WedgeRadius * WedgeRadius;
            // A start that fails is passed over, not the end: one a check earlier may hold them all.
            if (near) from = start;
        }
        return last - from;
    }

    private void ForgetChecks()
    {
        _checked.Clear();
        _wedged = 0;
    }

    /// <summary>Puts the car back on the road at the waypoint before the one its marker runs to.</summary>
    public void PutBack() => TryPutBack();

    /// <summary>
    /// <see cref="PutBack"/>, for the car's rescue: false (and nothing done) while this driver is not at the wheel
    /// or its marker has no waypoint to run to.
    /// </summary>
    public bool TryPutBack()
    {
        if (!enabled || cm is null) return false;
        MovingTarget? mover = nextTarget?.GetComponent<MovingTarget>();
        int slot = mover?.next is { } next ? Array.IndexOf(Point.points, next) : -1;
        if (slot < 0) return false;
        int n = Point.points.Length;
        // The nearest standing waypoint behind (destroyed objects compare equal to null).
        for (int back = 1; back < n; back++)
        {
            int s = (slot - back + n) % n;
            if (Point.points[s] is not { } p || p == null) continue;
            PutOnRoad(s);
            return true;
        }
        return false;
    }

    /// <summary>Puts the car at rest on the road at waypoint <paramref name="slot"/> of the ring, its marker just
    /// ahead and walking on from there.</summary>
    public void PutOnRoad(int slot)
    {
        if (cm is null || Point.points[slot] is not { } at) return;
        putBacks += 1;
        Log.Info($"{cm.name} stuck at {cm.transform.position}; put back on the road at waypoint {slot}");
        PlaceAt(cm, at.transform);
        nextTarget?.GetComponent<MovingTarget>()?.StartFrom(slot);
        stuckTime = 0f;
        time = 0;
        lastpos = cm.transform.position;
        ForgetChecks();
    }

    /// <summary>Sets a car down at rest on the road at <paramref name="at"/>, level and facing along it.</summary>
    public static void PlaceAt(Carmain car, Transform at)
    {
        Vector3 f = at.forward;
        f.Y = 0f;
        car.transform.SetPositionAndRotation(at.position + Vector3.UnitY * 0.6f, Quaternion.LookRotation(f, Vector3.UnitY));
        if (car.rb is null) return;
        car.rb.velocity = Vector3.Zero;
        car.rb.angularVelocity = Vector3.Zero;
    }
}
