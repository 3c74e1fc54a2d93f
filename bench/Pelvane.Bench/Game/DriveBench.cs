using System.Diagnostics;
using Pelvane.Engine;

namespace Pelvane.Bench.Game;

/// <summary>
/// "drive": the test-drive scene without a window, the scripted driver at the wheel, 60 s of game time in
/// 0.02 s frames (one physics step each). Prints steps per second and the largest managed heap seen.
/// </summary>
public static class DriveBench
{
    public static int Run(string[] args)
    {
        float seconds = Options.Float(args, "--seconds", 60f);
        string scene = Options.Text(args, "--scene", "testdrive");
        Log.ToConsole = false;
        GameOptions.AutoDrive = true;
        var host = new HeadlessHost(0.02f);
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-bench"), inMemoryStore: true, logToFile: false);
        host.Load(scene);
        host.Frames(50); // settle: the start frames wake the scenery
        // Nobody listens: the sounds need not be mixed for the clock to move them on.
        AudioMixer.FollowFrameClock = false;
        int frames = (int)(seconds / 0.02f);
        long steps0 = Time.fixedStepCount;
        long peak = 0;
        var figures = new PhysicsFigures(args);
        figures.Start();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            figures.Sample();
            if ((i & 63) == 0) peak = Math.Max(peak, GC.GetTotalMemory(false));
        }
        sw.Stop();
        long steps = Time.fixedStepCount - steps0;
        peak = Math.Max(peak, GC.GetTotalMemory(false));
        Console.WriteLine($"steps_per_second: {steps / sw.Elapsed.TotalSeconds:F0} steps/s");
        Console.WriteLine($"peak_managed_mb: {peak / 1048576.0:F1} MB");
        figures.Print(sw.Elapsed.TotalMilliseconds);
        return 0;
    }
}
