namespace Pelvane.Engine;

/// <summary>Frame and step timing. Inside a fixed step <see cref="deltaTime"/> is the fixed step.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Length of one physics step in seconds of game time.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled seconds of the current frame (or the fixed step, inside FixedUpdate).</summary>
    public static float deltaTime { get; internal set; }

    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the engine started (advances by fixed steps inside FixedUpdate).</summary>
    public static float time { get; internal set; }

    public static float fixedTime { get; internal set; }

    public static float unscaledTime { get; internal set; }

    public static float realtimeSinceStartup => (float)EngineClock.Elapsed.TotalSeconds;

    public static int frameCount { get; internal set; }

    /// <summary>Fixed steps run since start.</summary>
    public static long fixedStepCount { get; internal set; }

    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>At most this much scaled time is simulated per frame, so a stall does not cascade.</summary>
    public static float maximumDeltaTime { get; set; } = 0.25f;

    /// <summary>Scales game time: 0 freezes fixed steps and timers while frames, input and the screen UI go on.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static readonly System.Diagnostics.Stopwatch EngineClock = System.Diagnostics.Stopwatch.StartNew();

    internal static void Reset()
    {
        _timeScale = 1f;
        fixedDeltaTime = 0.02f;
        deltaTime = unscaledDeltaTime = time = fixedTime = unscaledTime = 0f;
        frameCount = 0;
        fixedStepCount = 0;
        inFixedTimeStep = false;
    }
}
