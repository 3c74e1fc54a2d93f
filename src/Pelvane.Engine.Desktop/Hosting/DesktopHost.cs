using System.Diagnostics;
using Raylib_cs;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// The window and its loop: read the devices, run one engine frame, draw the scene and the screen UI, hand the
/// mixed sound to the device. F11 toggles full screen, F12 saves a screenshot (unless the game asked for a picture of
/// the same frame through <see cref="ScreenCapture"/>, which the host saves after drawing it).
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopOptions _options;
    private readonly List<double> _frameMs = new();

    public DesktopHost(DesktopOptions options) => _options = options;

    /// <summary>Milliseconds from process start to the end of the first drawn frame.</summary>
    public double StartupMs { get; private set; }

    /// <summary>Wall time of every drawn frame in milliseconds (the first <see cref="RecordedFrames"/> of a run).</summary>
    public IReadOnlyList<double> FrameMilliseconds => _frameMs;

    /// <summary>Frames whose times a run keeps, about half an hour at 60 fps: a long session does not grow without end.</summary>
    public const int RecordedFrames = 100_000;

    /// <summary>
    /// Where each frame's time went, in milliseconds, one entry per drawn frame: the engine's update (scripts,
    /// physics), handing the scene and the screen UI to GL, and the swap (which waits for GL to finish drawing).
    /// </summary>
    public IReadOnlyList<double> UpdateMilliseconds => _updateMs;
    public IReadOnlyList<double> SubmitMilliseconds => _submitMs;
    public IReadOnlyList<double> SwapMilliseconds => _swapMs;
    private readonly List<double> _updateMs = new(), _submitMs = new(), _swapMs = new();

    /// <summary>True when a display can be opened (always on Windows and macOS); see <see cref="DisplayProbe"/>.</summary>
    public static bool DisplayAvailable() => DisplayProbe.WhyNot() is null;

    /// <summary>
    /// Keep the window open when a run ends and use it again for the next run in this process. Test processes
    /// open a window for every test; opening and closing GL windows again and again in one process now and then
    /// brings down the X and Mesa libraries underneath, so they keep one. The window's flags are those of the
    /// first run. Its GL context belongs to the thread that opened it, so every run then happens on one window
    /// thread, whatever thread asks for it.
    /// </summary>
    public static bool KeepWindowOpen { get; set; }

    private static bool _windowOpen;
    private static WindowThread? _windowThread;

    /// <summary>Opens the window, calls <paramref name="start"/> (load the first scene), and runs until closed.</summary>
    public int Run(Action start)
    {
        if (!KeepWindowOpen) return RunHere(start);
        _windowThread ??= new WindowThread();
        return _windowThread.Invoke(() => RunHere(start));
    }

    /// <summary>
    /// Resizes the kept window and waits (up to a second) until the system has applied it: the resize reaches
    /// the window some frames late, and a run whose first frames still see the old size lays out its screen twice.
    /// </summary>
    private static void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        var waited = Stopwatch.StartNew();
        while ((Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height) && waited.ElapsedMilliseconds < 1000)
        {
            Thread.Sleep(2);
            Raylib.PollInputEvents();
        }
    }

    private int RunHere(Action start)
    {
        if (_windowOpen && Raylib.IsWindowReady())
        {
            Raylib.SetWindowTitle(_options.Title);
            if (Raylib.GetRenderWidth() != _options.Width || Raylib.GetRenderHeight() != _options.Height)
                Resize(_options.Width, _options.Height);
        }
        else
        {
            ConfigFlags flags = ConfigFlags.ResizableWindow;
            if (_options.WindowMsaa) flags |= ConfigFlags.Msaa4xHint;
            if (_options.VSync && _options.FixedFrameSeconds is null) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // The window library does not survive a display it cannot open: ask first.
            if (DisplayProbe.WhyNot() is { } why)
            {
                Log.Error($"The window could not be opened: no display could be opened ({why}).");
                return 1;
            }
            Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
            if (!Raylib.IsWindowReady())
            {
                Log.Error("The window could not be opened.");
                return 1;
            }
            _windowOpen = true;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        if (_options.IconPng is { } icon)
        {
            Image img = Raylib.LoadImageFromMemory(".png", icon);
            Raylib.SetWindowIcon(img);
            Raylib.UnloadImage(img);
        }

        var input = new DesktopInput();
        var audio = new AudioOutput();
        var renderer = new SceneRenderer();
        var ui = new ScreenUiRenderer();
        audio.Start();
        EngineLoop.InputSource = input;
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        bool wantFull = false;
        Screen.fullScreen = false;

        // A run that fails part-way still closes its frame and frees what it made, so a window kept open
        // is fit for the next run.
        bool drawing = false;
        ScreenCapture.available = true;
        TextGlyphRasteriser.Register();
        try
        {
            // A quit asked for by an earlier run in this process (the window is kept for tests) ends only that run.
            Application.Reset();
            start();

            int frames = 0;
            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalSeconds;
            while (!Raylib.WindowShouldClose() && !Application.quitRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                float dt = _options.FixedFrameSeconds ?? (float)Math.Min(0.1, now - last);
                last = now;

                Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                Screen.focused = Raylib.IsWindowFocused();
                EngineLoop.Frame(dt);
                double updated = clock.Elapsed.TotalSeconds;
                // The window keys are read as the frame's input saw them, so a tap shorter than a frame counts.
                if (Input.KeyPressedThisFrame(KeyCode.F11)) Screen.fullScreen = !Screen.fullScreen;
                if (Screen.fullScreen != wantFull)
                {
                    wantFull = Screen.fullScreen;
                    Raylib.ToggleBorderlessWindowed();
                }
                audio.Update();

                Raylib.BeginDrawing();
                drawing = true;
                double drawStart = clock.Elapsed.TotalSeconds;
                renderer.Render(Screen.width, Screen.height);
                ui.Render(Screen.width, Screen.height);
                double submitted = clock.Elapsed.TotalSeconds;
                frames++;
                bool last_frame = (_options.Frames > 0 && frames >= _options.Frames)
                    || (_options.MaxSeconds > 0f && clock.Elapsed.TotalSeconds >= _options.MaxSeconds);
                if (last_frame && _options.ScreenshotPath is { } shot) SaveScreen(shot);
                // A picture the game asked for replaces the F12 shot of this frame, so one key press saves one file.
                if (Input.KeyPressedThisFrame(KeyCode.F12) && !ScreenCapture.requested)
                    SaveScreen(Path.Combine(_options.PicturesFolder, $"pelvane-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
                ScreenCapture.Fulfil(SaveScreen);
                double swapStart = clock.Elapsed.TotalSeconds;
                Raylib.EndDrawing();
                drawing = false;

                double end = clock.Elapsed.TotalSeconds;
                if (_frameMs.Count < RecordedFrames)
                {
                    _frameMs.Add((end - now) * 1000.0);
                    _updateMs.Add((updated - now) * 1000.0);
                    _submitMs.Add((submitted - drawStart) * 1000.0);
                    _swapMs.Add((end - swapStart) * 1000.0);
                }
                if (frames == 1) StartupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                if (last_frame) break;
            }
        }
        finally
        {
            ScreenCapture.available = false;
            if (drawing) Raylib.EndDrawing();
            // GPU resources go before the window that owns them.
            ui.Dispose();
            renderer.Dispose();
            audio.Dispose();
            if (!KeepWindowOpen)
            {
                Raylib.CloseWindow();
                _windowOpen = false;
            }
        }
        return 0;
    }

    /// <summary>Saves the drawn frame as a PNG; null when saved, otherwise the reason.</summary>
    private static string? SaveScreen(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Whatever is still batched must reach the frame before it is read back.
            Rlgl.DrawRenderBatchActive();
            Image img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            if (ok)
            {
                Log.Info($"screenshot saved: {path}");
                return null;
            }
            Log.Warning($"screenshot could not be saved: {path}");
            return "the file could not be written";
        }
        catch (Exception e)
        {
            Log.Warning($"screenshot could not be saved: {e.Message}");
            return e.Message;
        }
    }
}
