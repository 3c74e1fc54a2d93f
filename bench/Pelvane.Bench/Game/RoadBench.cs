using System.Diagnostics;
using Pelvane.Courses;
using Pelvane.Engine;

namespace Pelvane.Bench.Game;

/// <summary>
/// "road": the VS scene without a window, both cars driven by the computer, 30 minutes of game time in 0.02 s
/// frames. The player's clock is topped up so the run never times out and the road keeps coming. Prints steps per
/// second, the slowest frame that laid a chunk of road and the slowest frame of all (the new road's colliders
/// join the physics over the frames after), and the live objects at the start and the end. With --trace on, every
/// chunk's frame: its time, the collections run in it, the time spent compiling and what it allocated.
/// </summary>
public static class RoadBench
{
    public static int Run(string[] args)
    {
        float minutes = Options.Float(args, "--minutes", 30f);
        string scene = Options.Text(args, "--scene", "vs");
        int seed = (int)Options.Float(args, "--seed", 7f);
        bool trace = Options.Text(args, "--trace", "off") == "on"; // every chunk's frame time
        Log.ToConsole = false;
        GameOptions.AutoDrive = true;
        MakeRoad.Dice = new Random(seed);
        var host = new HeadlessHost(0.02f);
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-bench"), inMemoryStore: true, logToFile: false);
        host.Load(scene);
        host.Frames(200); // past the countdown: both cars are under way
        // Nobody listens: the sounds need not be mixed for the clock to move them on.
        AudioMixer.FollowFrameClock = false;
        MakeRoad road = EngineObject.FindObjectOfType<MakeRoad>() ?? throw new InvalidOperationException("no road in " + scene);
        HitChecker? clock = GameObject.Find("car")?.transform.Find("hitbox")?.GetComponent<HitChecker>();
        int liveStart = GameObject.liveCount;
        int frames = (int)(minutes * 60f / 0.02f);
        long steps0 = Time.fixedStepCount;
        double slowestChunk = 0, slowest = 0, total = 0, slowestChunkAt = 0;
        int chunks = 0;
        var frame = new Stopwatch();
        var figures = new PhysicsFigures(args);
        figures.Start();
        using AllocationSampler? allocs = AllocationSampler.For(args);
        allocs?.Start();
        for (int i = 0; i < frames; i++)
        {
            int before = road.j;
            int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            TimeSpan jit0 = System.Runtime.JitInfo.GetCompilationTime(true);
            frame.Restart();
            host.Frame();
            double ms = frame.Elapsed.TotalMilliseconds;
            total += ms;
            figures.Sample();
            slowest = Math.Max(slowest, ms);
            if (road.j != before)
            {
                chunks++;
                if (trace) Console.WriteLine($"# chunk at {i * 0.02:F0} s: {ms:F2} ms, collections {GC.CollectionCount(0) - gc0} {GC.CollectionCount(1) - gc1} {GC.CollectionCount(2) - gc2}, compiling {(System.Runtime.JitInfo.GetCompilationTime(true) - jit0).TotalMilliseconds:F2} ms, {(GC.GetAllocatedBytesForCurrentThread() - alloc0) / 1024} KB allocated");
                if (ms > slowestChunk) slowestChunkAt = i * 0.02;
                slowestChunk = Math.Max(slowestChunk, ms);
            }
            if (clock is not null && clock.time < 30) clock.time = 30;
        }
        long steps = Time.fixedStepCount - steps0;
        Console.WriteLine($"steps_per_second: {steps / (total / 1000.0):F0} steps/s");
        Console.WriteLine($"max_chunk_frame_ms: {slowestChunk:F2} ms");
        Console.WriteLine($"max_chunk_frame_at_s: {slowestChunkAt:F0} s");
        Console.WriteLine($"max_frame_ms: {slowest:F2} ms");
        Console.WriteLine($"chunks_laid: {chunks}");
        Console.WriteLine($"live_objects_start: {liveStart}");
        Console.WriteLine($"live_objects_end: {GameObject.liveCount}");
        figures.Print(total);
        allocs?.Print();
        return 0;
    }
}
