using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Store;

namespace Pelvane.Bench.Game;

/// <summary>
/// "frames": a driving scene in a real 1280×720 window (run it under Xvfb on a machine without a screen), bloom on,
/// the scripted driver at the wheel, for 20 s of real time. Prints the median and 99th-percentile frame time and
/// the time from process start to the first drawn frame.
/// </summary>
public static class FramesBench
{
    public static int Run(string[] args)
    {
        if (!DesktopHost.DisplayAvailable())
        {
            Console.Error.WriteLine("frames: no display; run it under xvfb-run.");
            return 1;
        }
        float seconds = Options.Float(args, "--seconds", 20f);
        string scene = Options.Text(args, "--scene", "testdrive");
        Log.ToConsole = false;
        GameOptions.AutoDrive = true;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-bench"), inMemoryStore: true, logToFile: false);
        ProgressStore.SetInt(StoreKeys.LightMode, 0);
        string? time = Options.Text(args, "--time", "");
        if (int.TryParse(time, out int t)) ProgressStore.SetInt(StoreKeys.TimeOfDay, t);
        // Renderer settings to compare (the defaults otherwise); --profile on prints what each pass cost every 120
        // frames (waiting for the GPU after each, so the frames are slower).
        string aa = Options.Text(args, "--aa", "");
        if (Enum.TryParse(aa, true, out OffscreenAntialiasing mode)) SceneRenderer.Antialiasing = mode;
        int shadowEvery = (int)Options.Float(args, "--shadow-interval", 0f);
        if (shadowEvery > 0) SceneRenderer.ShadowUpdateInterval = shadowEvery;
        float scale = Options.Float(args, "--render-scale", 0f);
        if (scale > 0f) SceneRenderer.RenderScale = scale;
        int lamps = (int)Options.Float(args, "--lamps", -1f);
        if (lamps >= 0) SceneRenderer.MaxLamps = lamps;
        int taps = (int)Options.Float(args, "--shadow-taps", 0f);
        if (taps > 0) SceneRenderer.ShadowTaps = taps;
        if (Options.Text(args, "--shadows", "on") == "off") SceneRenderer.ShadowsEnabled = false;
        bool windowMsaa = Options.Text(args, "--window-msaa", "on") != "off";
        var host = new DesktopHost(new DesktopOptions { Width = 1280, Height = 720, VSync = false, MaxSeconds = seconds, WindowMsaa = windowMsaa });
        bool profile = Options.Text(args, "--profile", "off") == "on";
        SceneRenderer.ProfilePhases = profile;
        host.Run(() =>
        {
            EngineLoop.LoadSceneNow(scene);
            if (profile) EngineLoop.AfterFrame += () => { if (Time.frameCount % 120 == 0) Console.WriteLine("# " + SceneRenderer.Current?.Stats); };
        });
        // The first second warms caches and uploads; the figures are for the drive that follows.
        double[] ms = host.FrameMilliseconds.Skip(Math.Min(60, host.FrameMilliseconds.Count / 4)).Order().ToArray();
        if (ms.Length == 0)
        {
            Console.Error.WriteLine("frames: nothing was drawn");
            return 1;
        }
        Console.WriteLine($"median_frame_ms: {ms[ms.Length / 2]:F2} ms");
        Console.WriteLine($"p99_frame_ms: {ms[Math.Min(ms.Length - 1, (int)(ms.Length * 0.99))]:F2} ms");
        Console.WriteLine($"startup_ms: {host.StartupMs:F0} ms");
        Console.WriteLine($"frames: {host.FrameMilliseconds.Count}");
        return 0;
    }
}
