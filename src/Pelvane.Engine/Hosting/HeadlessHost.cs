namespace Pelvane.Engine;

/// <summary>
/// Runs the engine without a window: frames of a fixed length, input injected, state read back.
/// Used by tests and benchmarks; the game code runs exactly as on the desktop.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameSeconds = 0.02f, int screenWidth = 1280, int screenHeight = 720)
    {
        FrameSeconds = frameSeconds;
        EngineLoop.Reset();
        Screen.SetSize(screenWidth, screenHeight);
        Input = new InjectedInput();
        EngineLoop.InputSource = Input;
    }

    public float FrameSeconds { get; set; }

    public InjectedInput Input { get; }

    public Scene Load(string scene) => EngineLoop.LoadSceneNow(scene);

    public void Frame() => EngineLoop.Frame(FrameSeconds);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Frame(FrameSeconds);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds)
    {
        int n = (int)MathF.Round(seconds / FrameSeconds);
        Frames(n);
    }

    /// <summary>Runs frames until the condition holds or <paramref name="maxSeconds"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int n = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            EngineLoop.Frame(FrameSeconds);
        }
        return condition();
    }
}
