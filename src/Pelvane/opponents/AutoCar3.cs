using System.Numerics;
using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Opponents;

/// <summary>
/// The computer driver. It does not look at the road: it chases a pace marker (<see cref="MovingTarget"/>) that
/// runs ahead along the waypoints, steers at it with a dead band, brakes or reverses when it lies far off the
/// heading, and backs out when stuck. Sends the same commands as a player, every physics step after the car's own.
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
    }
}
