using System.Diagnostics;

namespace Pelvane.Engine.Desktop;

// The graphics quality: a fixed level, or Auto, which the frame time between renders steers.
public sealed partial class SceneRenderer
{
    /// <summary>
    /// Leave the settings as they are set (benchmarks and tests that tune them one by one). Otherwise, once a scene
    /// has set <see cref="QualitySettings.graphicsQuality"/>, the settings of that level (or of Auto's rung) are
    /// written whenever it changes; before that, the settings are left alone too.
    /// </summary>
    public static bool ManualSettings { get; set; }

    private AutoQualityController? _auto;
    private long _lastFrameStart;
    private int _seenSceneStarts = -1;
    private QualityStep? _applied;
    private int _compiledTaps = -1;

    /// <summary>The level and render scale this renderer draws at now.</summary>
    public QualityStep ActiveQuality { get; private set; } = new(GraphicsQuality.High, 1f);

    private void UpdateQuality()
    {
        long now = Stopwatch.GetTimestamp();
        double frameMs = _lastFrameStart == 0 ? double.NaN : Stopwatch.GetElapsedTime(_lastFrameStart, now).TotalMilliseconds;
        _lastFrameStart = now;
        if (ManualSettings || QualitySettings.sceneStarts == 0)
        {
            _applied = null;
            ActiveQuality = new(GraphicsQuality.High, RenderScale);
        }
        else
        {
            // A software rasteriser starts at the bottom of the ladder: its first seconds are not spent far over budget.
            _auto ??= new AutoQualityController(SoftwareGl ? AutoQualityController.SoftwareStartStep : AutoQualityController.StartStep);
            if (_seenSceneStarts != QualitySettings.sceneStarts)
            {
                _seenSceneStarts = QualitySettings.sceneStarts;
                _auto.Restart();
            }
            GraphicsQuality chosen = QualitySettings.graphicsQuality;
            QualityStep step;
            if (chosen == GraphicsQuality.Auto)
            {
                _auto.AddFrame(frameMs);
                step = _auto.Current;
                QualitySettings.autoStep = step;
            }
            else step = new(chosen, QualityPreset.ScaleOf(chosen));
            if (_applied != step)
            {
                QualityPreset.For(step.Quality).Apply(step.RenderScale);
                _applied = step;
                ActiveQuality = step;
            }
        }
        // The tap count is compiled into the surface programs.
        int taps = Math.Clamp(ShadowTaps, 1, 4);
        if (taps != _compiledTaps)
        {
            if (_compiledTaps != -1) ForgetSurfacePrograms();
            _compiledTaps = taps;
        }
    }

    private void ForgetSurfacePrograms()
    {
        foreach (SurfaceProgram? p in _surfaceCache) p?.Dispose();
        Array.Clear(_surfaceCache);
    }
}
