using Pelvane.Engine;

namespace Pelvane.Bench.Game;

/// <summary>
/// What the physics steps of a run met, sampled every frame: static bodies and contact pairs (mean and most),
/// bytes allocated per step, the time the collector held the game, and with --profile on the milliseconds per step of each physics stage and of the rest
/// of the frame.
/// </summary>
public sealed class PhysicsFigures
{
    private readonly bool _profile;
    private long _frames, _staticSum, _pairSum, _touchSum;
    private int _staticMax, _pairMax, _touchMax;
    private long _bytes0, _steps0;
    private TimeSpan _pause0;

    public PhysicsFigures(string[] args)
    {
        _profile = Options.Text(args, "--profile", "off") == "on";
    }

    public void Start()
    {
        Physics.timeSteps = _profile;
        Array.Clear(Physics.StepTimes);
        _steps0 = Time.fixedStepCount;
        _bytes0 = GC.GetAllocatedBytesForCurrentThread();
        _pause0 = GC.GetTotalPauseDuration();
    }

    /// <summary>After each frame.</summary>
    public void Sample()
    {
        PhysicsCounts c = Physics.counts;
        _frames++;
        _staticSum += c.staticBodies;
        _pairSum += c.contactPairs;
        _touchSum += c.touchingPairs;
        _staticMax = Math.Max(_staticMax, c.staticBodies);
        _pairMax = Math.Max(_pairMax, c.contactPairs);
        _touchMax = Math.Max(_touchMax, c.touchingPairs);
    }

    /// <param name="frameMs">Milliseconds of all the frames sampled.</param>
    public void Print(double frameMs)
    {
        long steps = Math.Max(1, Time.fixedStepCount - _steps0);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes0;
        double n = Math.Max(1, _frames);
        Console.WriteLine($"static_bodies: {_staticSum / n:F0} bodies");
        Console.WriteLine($"static_bodies_max: {_staticMax} bodies");
        Console.WriteLine($"contact_pairs: {_pairSum / n:F1} pairs");
        Console.WriteLine($"contact_pairs_max: {_pairMax} pairs");
        Console.WriteLine($"touching_pairs: {_touchSum / n:F1} pairs");
        Console.WriteLine($"touching_pairs_max: {_touchMax} pairs");
        Console.WriteLine($"allocated_per_step: {bytes / (double)steps:F0} B");
        Console.WriteLine($"gc_pause_ms: {(GC.GetTotalPauseDuration() - _pause0).TotalMilliseconds:F0} ms");
        if (!_profile) return;
        double physics = 0;
        foreach (PhysicsStage stage in Enum.GetValues<PhysicsStage>())
        {
            double ms = Physics.StepTimes[(int)stage];
            physics += ms;
            Console.WriteLine($"step_{Snake(stage.ToString())}_us: {1000 * ms / steps:F1} us");
        }
        Console.WriteLine($"step_rest_of_frame_us: {1000 * (frameMs - physics) / steps:F1} us");
        Physics.timeSteps = false;
    }

    private static string Snake(string name)
        => string.Concat(name.Select((ch, i) => char.IsUpper(ch) && i > 0 ? "_" + char.ToLowerInvariant(ch) : char.ToLowerInvariant(ch).ToString()));
}
