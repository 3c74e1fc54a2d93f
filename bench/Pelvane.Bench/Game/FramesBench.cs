using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Menus;
using Pelvane.Store;

namespace Pelvane.Bench.Game;

/// <summary>
/// "frames": a driving scene in a real 1280×720 window (run it under Xvfb on a machine without a screen), bloom on,
/// the scripted driver at the wheel, for 20 s of real time: first at Auto quality (where it settled, the median and
/// 99th-percentile frame time, the time from process start to the first drawn frame), then 20 s more at High.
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
        // --mirror off leaves the rear view to its key, as the garage switch does, to see what the mirror costs.
        if (Options.Text(args, "--mirror", "on") == "off") ProgressStore.SetInt(StoreKeys.Mirror, 0);
        string? time = Options.Text(args, "--time", "");
        if (int.TryParse(time, out int t)) ProgressStore.SetInt(StoreKeys.TimeOfDay, t);
        // Renderer settings to compare one by one (any of them turns the quality levels off and starts from High's
        // settings); --profile on prints what each pass cost every 120 frames (waiting for the GPU after each, so
        // the frames are slower).
        bool manual = false;
        string aa = Options.Text(args, "--aa", "");
        if (Enum.TryParse(aa, true, out OffscreenAntialiasing mode)) { SceneRenderer.Antialiasing = mode; manual = true; }
        int shadowEvery = (int)Options.Float(args, "--shadow-interval", 0f);
        if (shadowEvery > 0) { SceneRenderer.ShadowUpdateInterval = shadowEvery; manual = true; }
        float scale = Options.Float(args, "--render-scale", 0f);
        if (scale > 0f) { SceneRenderer.RenderScale = scale; manual = true; }
        int lamps = (int)Options.Float(args, "--lamps", -1f);
        if (lamps >= 0) { SceneRenderer.MaxLamps = lamps; manual = true; }
        int taps = (int)Options.Float(args, "--shadow-taps", 0f);
        if (taps > 0) { SceneRenderer.ShadowTaps = taps; manual = true; }
        if (Options.Text(args, "--shadows", "on") == "off") { SceneRenderer.ShadowsEnabled = false; manual = true; }
        SceneRenderer.ManualSettings = manual;
        bool windowMsaa = Options.Text(args, "--window-msaa", "off") != "off";
        bool profile = Options.Text(args, "--profile", "off") == "on";
        SceneRenderer.ProfilePhases = profile;
        // The default runs Auto, then High; --quality X runs that level only.
        string only = Options.Text(args, "--quality", "");
        GraphicsQuality[] passes;
        if (only == "") passes = [GraphicsQuality.Auto, GraphicsQuality.High];
        else if (Enum.TryParse(only, true, out GraphicsQuality q) && Enum.IsDefined(q)) passes = [q];
        else
        {
            Console.Error.WriteLine("frames: --quality needs auto, low, medium or high");
            return 1;
        }
        if (profile) EngineLoop.AfterFrame += () => { if (Time.frameCount % 120 == 0) Console.WriteLine("# " + SceneRenderer.Current?.Stats); };
        bool first = true;
        foreach (GraphicsQuality pass in passes)
        {
            OptionValues.GraphicsForThisRun = pass;
            var host = new DesktopHost(new DesktopOptions { Width = 1280, Height = 720, VSync = false, MaxSeconds = seconds, WindowMsaa = windowMsaa });
            host.Run(() => EngineLoop.LoadSceneNow(scene));
            // The first second warms caches and uploads; the figures are for the drive that follows.
            double[] ms = host.FrameMilliseconds.Skip(Math.Min(60, host.FrameMilliseconds.Count / 4)).Order().ToArray();
            if (ms.Length == 0)
            {
                Console.Error.WriteLine("frames: nothing was drawn");
                return 1;
            }
            // The Auto pass (or the one level asked for) keeps the plain names; the High pass after Auto is prefixed.
            string prefix = first ? "" : "high_";
            if (pass == GraphicsQuality.Auto)
            {
                QualityStep settled = QualitySettings.autoStep;
                Console.WriteLine($"auto_settled_quality: {settled.Quality} level");
                Console.WriteLine($"auto_settled_render_scale: {settled.RenderScale:F2} x");
            }
            else if (first) Console.WriteLine($"quality: {pass} level");
            Console.WriteLine($"{prefix}median_frame_ms: {ms[ms.Length / 2]:F2} ms");
            Console.WriteLine($"{prefix}p99_frame_ms: {ms[Math.Min(ms.Length - 1, (int)(ms.Length * 0.99))]:F2} ms");
            // Where the frame goes: the engine's update, handing the frame to GL, and the swap that waits for GL.
            int skip = host.FrameMilliseconds.Count - ms.Length;
            Console.WriteLine($"{prefix}update_median_ms: {Median(host.UpdateMilliseconds, skip):F2} ms");
            Console.WriteLine($"{prefix}submit_median_ms: {Median(host.SubmitMilliseconds, skip):F2} ms");
            Console.WriteLine($"{prefix}swap_median_ms: {Median(host.SwapMilliseconds, skip):F2} ms");
            if (first)
            {
                Console.WriteLine($"startup_ms: {host.StartupMs:F0} ms");
                Console.WriteLine($"frames: {host.FrameMilliseconds.Count}");
            }
            first = false;
        }
        return 0;
    }

    private static double Median(IReadOnlyList<double> values, int skip)
    {
        double[] sorted = values.Skip(skip).Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
