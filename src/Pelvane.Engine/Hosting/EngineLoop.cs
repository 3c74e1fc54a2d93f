namespace Pelvane.Engine;

/// <summary>
/// One frame of the runtime: poll input, run as many fixed steps as the scaled time asks (FixedUpdate in
/// execution order, the physics step, trigger and collision notices), Update, timers and routines,
/// LateUpdate, then destruction and scene changes. Drawing is the host's job after this returns.
/// </summary>
public static class EngineLoop
{
    private static float _accumulator;

    /// <summary>Where this frame's input comes from (the desktop devices, or what a test injects).</summary>
    public static IInputSource? InputSource { get; set; }

    /// <summary>Fixed steps that ran in the last frame.</summary>
    public static int StepsLastFrame { get; private set; }

    /// <summary>Called each frame right after input is polled, before the fixed steps (the screen UI routes
    /// pointer and key events here, so a button pressed this frame acts in this frame's steps).</summary>
    public static event Action? AfterInput;

    /// <summary>Called once per frame after LateUpdate and scene changes, before drawing (the audio mixer).</summary>
    public static event Action? AfterFrame;

    /// <summary>Called by <see cref="Reset"/> so subsystems outside the core can clear their state.</summary>
    public static event Action? Resetting;

    /// <summary>Clears the world and every subsystem: scenes, objects, physics, time, input.</summary>
    public static void Reset()
    {
        SceneGraph.Reset();
        // The clock first: the physics counts its first frames (bound all at once) from the fresh frame count.
        Time.Reset();
        Physics.Reset();
        Input.Reset();
        RenderRegistry.Reset();
        RenderSettings.Reset();
        RenderState.invertCulling = false;
        Application.Reset();
        Resetting?.Invoke();
        _accumulator = 0f;
        StepsLastFrame = 0;
    }

    /// <summary>Loads a scene at once (start-up), replacing what is loaded.</summary>
    public static Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single) => SceneGraph.LoadNow(name, mode);

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> real seconds.</summary>
    public static void Frame(float frameSeconds)
    {
        if (frameSeconds < 0f || float.IsNaN(frameSeconds)) frameSeconds = 0f;
        Time.frameCount++;
        Time.unscaledDeltaTime = frameSeconds;
        Time.unscaledTime += frameSeconds;
        Input.BeginFrame(InputSource?.Poll());
        AfterInput?.Invoke();

        float scaled = MathF.Min(frameSeconds, Time.maximumDeltaTime) * Time.timeScale;
        _accumulator += scaled;

        SceneGraph.RunStarts();
        Physics.RestoreFromInterpolation();
        float step = Time.fixedDeltaTime;
        int steps = 0;
        // A small tolerance keeps a 0.02 s frame from missing its step to rounding.
        while (step > 0f && _accumulator >= step - 1e-6f)
        {
            _accumulator -= step;
            Time.inFixedTimeStep = true;
            Time.deltaTime = step;
            Time.fixedTime += step;
            Time.time = Time.fixedTime;
            SceneGraph.RunStarts();
            SceneGraph.FixedPhase.Run(static b => b.CallFixedUpdate());
            try
            {
                Physics.Step(step);
            }
            catch (Exception e)
            {
                // The world step recovers on its own (Physics.Faults); this catches whatever else the step's
                // bookkeeping meets, so the frame, and the session, go on.
                Log.Exception(e, "physics: the step failed");
            }
            Time.fixedStepCount++;
            steps++;
        }
        if (_accumulator < 0f) _accumulator = 0f;
        StepsLastFrame = steps;
        Time.inFixedTimeStep = false;
        if (step > 0f) Physics.Interpolate(Math.Clamp(_accumulator / step, 0f, 1f));

        // Frame time: the fixed clock plus the part of a step not yet simulated.
        SceneGraph.FrameTime = Time.fixedTime + _accumulator;
        Time.time = SceneGraph.FrameTime;
        Time.deltaTime = scaled;

        SceneGraph.RunStarts();
        SceneGraph.UpdatePhase.Run(static b => b.CallUpdate());
        Timers.Run(SceneGraph.FrameTime);
        Routines.Run();
        SceneGraph.RunStarts();
        SceneGraph.LatePhase.Run(static b => b.CallLateUpdate());

        SceneGraph.ProcessDestroyQueue();
        SceneGraph.ProcessSceneQueue();
        AfterFrame?.Invoke();
    }
}
