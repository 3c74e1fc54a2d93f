using System.Diagnostics;
using Jitter2;
using Jitter2.Dynamics;

namespace Pelvane.Engine;

/// <summary>What the physics world holds and what its last step met (for benchmarks and the log).</summary>
public readonly record struct PhysicsCounts(int staticBodies, int movingBodies, int contactPairs, int touchingPairs);

/// <summary>The stages of a physics step whose time <see cref="Physics.StepTimes"/> adds up.</summary>
public enum PhysicsStage
{
    BodiesIn,
    PairTable,
    BroadPhase,
    NarrowPhase,
    Solve,
    OtherWorld,
    BodiesOut,
    Triggers,
    Notices,
    SceneryMoves,
    Binding,
    Unbinding,
}

public static partial class Physics
{
    /// <summary>
    /// Static bodies in the world; moving bodies; the shape pairs whose boxes overlap (what the narrow phase tests
    /// every step); the body pairs in touch (contacts the solver works on).
    /// </summary>
    public static PhysicsCounts counts
    {
        get
        {
            int moving = 0, still = 0;
            foreach (Rigidbody rb in Bodies) if (rb.body is not null) moving++;
            foreach (Collider c in StaticColliders) if (c.staticBody is not null) still++;
            return new PhysicsCounts(still, moving, _world.DynamicTree.HashSetInfo.Count,
                _world.RawData.ActiveContacts.Length);
        }
    }

    /// <summary>When on, every step adds the milliseconds of its stages into <see cref="StepTimes"/>.</summary>
    public static bool timeSteps { get; set; }

    /// <summary>Milliseconds spent in each <see cref="PhysicsStage"/> since <see cref="timeSteps"/> was last switched on.</summary>
    public static readonly double[] StepTimes = new double[Enum.GetValues<PhysicsStage>().Length];

    private static void AddWorldTimes()
    {
        ReadOnlySpan<double> t = _world.DebugTimings;
        double broad = t[(int)World.Timings.BroadPhase], narrow = t[(int)World.Timings.NarrowPhase], solve = t[(int)World.Timings.Solve];
        double all = 0;
        for (int i = 0; i < (int)World.Timings.Last; i++) all += t[i];
        StepTimes[(int)PhysicsStage.BroadPhase] += broad;
        StepTimes[(int)PhysicsStage.NarrowPhase] += narrow;
        StepTimes[(int)PhysicsStage.Solve] += solve;
        StepTimes[(int)PhysicsStage.OtherWorld] += all - broad - narrow - solve;
    }

    private static long Lap(PhysicsStage stage, long since)
    {
        long now = Stopwatch.GetTimestamp();
        StepTimes[(int)stage] += Stopwatch.GetElapsedTime(since, now).TotalMilliseconds;
        return now;
    }
}
