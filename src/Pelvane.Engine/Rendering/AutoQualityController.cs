namespace Pelvane.Engine;

/// <summary>
/// Chooses a rung of <see cref="Ladder"/> from measured frame times so frames stay within the 60 fps budget. It
/// takes the median of about a second of frames (the first second of a scene and each change's own settling are
/// skipped, frames of a load or hitch are left out), steps down when over budget (several rungs at once when far
/// over) and up when the next better rung is predicted to fit with room to spare. A climb that has to be undone
/// blocks that rung for a while, doubling each time, so the choice does not swing at the boundary.
/// </summary>
public sealed class AutoQualityController
{
    /// <summary>Best first.</summary>
    public static readonly QualityStep[] Ladder =
    [
        new(GraphicsQuality.High, 1f),
        new(GraphicsQuality.Medium, 0.85f),
        new(GraphicsQuality.Medium, 0.7f),
        new(GraphicsQuality.Low, 0.7f),
        new(GraphicsQuality.Low, 0.6f),
        new(GraphicsQuality.Low, 0.5f),
        new(GraphicsQuality.Low, 0.4f),
    ];

    /// <summary>The full look first: a fast machine never leaves it, a slow one jumps down after its first second and a quarter.</summary>
    public const int StartStep = 0;

    /// <summary>Where a software rasteriser starts: the cheapest rung, climbing if there is room.</summary>
    public static int SoftwareStartStep => Ladder.Length - 1;

    public const double BudgetMs = 1000.0 / 60.0;

    /// <summary>A frame this long is a load or a hitch, not what the scene costs to draw.</summary>
    public const double HitchMs = 100.0;

    private const double WarmupSeconds = 1.0, SettleSeconds = 0.5, WindowSeconds = 1.0;
    /// <summary>A better rung is tried when it is predicted to take at most this share of the budget.</summary>
    public const double ClimbFitsBelow = 0.7;

    private const double DownAbove = 0.95, TargetBelow = 0.8;
    private const double FirstBlockSeconds = 8.0, LongestBlockSeconds = 120.0;

    // What a rung costs against High: a share that does not shrink with resolution (handing the geometry to GL, the
    // shadow pass, the window-sized passes, the game) and the scene's pixels, each set by the level. Measured with
    // llvmpipe on the driving scenes: Low's shadowless, glowless frame costs well under half of Medium's at the
    // same scale, so a climb from Low into Medium is predicted as the jump it is.
    private static readonly double[] Cost = Ladder.Select(s => LevelCost(s.Quality, s.RenderScale)).ToArray();

    private readonly List<double> _window = new();
    private readonly double[] _blockedUntil = new double[Ladder.Length];
    private readonly double[] _blockSeconds = new double[Ladder.Length];
    private double _windowSeconds, _ignoreSeconds = WarmupSeconds, _clock;
    private int _climbedInto = -1;

    public AutoQualityController(int startStep = StartStep)
    {
        Step = Math.Clamp(startStep, 0, Ladder.Length - 1);
        Array.Fill(_blockSeconds, FirstBlockSeconds);
    }

    /// <summary>The current rung's index in <see cref="Ladder"/> (0 best).</summary>
    public int Step { get; private set; }

    public QualityStep Current => Ladder[Step];

    /// <summary>Times the rung changed.</summary>
    public int Changes { get; private set; }

    /// <summary>A new scene began: its first second is not measured. The rung stays.</summary>
    public void Restart()
    {
        _ignoreSeconds = WarmupSeconds;
        ClearWindow();
    }

    /// <summary>Adds one frame's time; true when the rung changed.</summary>
    public bool AddFrame(double milliseconds)
    {
        if (!double.IsFinite(milliseconds) || milliseconds < 0) return false;
        double s = milliseconds / 1000.0;
        _clock += s;
        if (_ignoreSeconds > 0) { _ignoreSeconds -= s; return false; }
        if (milliseconds >= HitchMs) return false;
        _window.Add(milliseconds);
        _windowSeconds += s;
        bool full = _windowSeconds >= WindowSeconds;
        // Far over budget, a quarter of a window is proof enough.
        if (!full && !(_windowSeconds >= WindowSeconds / 4 && _window.Count >= 5 && Median() > 1.5 * BudgetMs)) return false;
        double median = Median();
        ClearWindow();
        if (median > DownAbove * BudgetMs) return StepDown(median);
        if (Step > 0 && _clock >= _blockedUntil[Step - 1] && median * Cost[Step - 1] / Cost[Step] <= ClimbFitsBelow * BudgetMs)
        {
            _climbedInto = Step - 1;
            return MoveTo(Step - 1);
        }
        // This rung held for a whole window: a climb into it has proven itself.
        if (_climbedInto == Step) _climbedInto = -1;
        return false;
    }

    private bool StepDown(double median)
    {
        if (Step == Ladder.Length - 1) return false;
        if (_climbedInto == Step)
        {
            _blockedUntil[Step] = _clock + _blockSeconds[Step];
            _blockSeconds[Step] = Math.Min(LongestBlockSeconds, _blockSeconds[Step] * 2);
            _climbedInto = -1;
        }
        int to = Step + 1;
        while (to < Ladder.Length - 1 && median * Cost[to] / Cost[Step] > TargetBelow * BudgetMs) to++;
        // The rungs in between are known to be too slow now: do not climb straight back into them.
        for (int i = Step; i < to; i++) _blockedUntil[i] = Math.Max(_blockedUntil[i], _clock + SettleSeconds + WindowSeconds);
        return MoveTo(to);
    }

    private bool MoveTo(int step)
    {
        Step = step;
        Changes++;
        _ignoreSeconds = SettleSeconds;
        ClearWindow();
        return true;
    }

    private void ClearWindow()
    {
        _window.Clear();
        _windowSeconds = 0;
    }

    private double Median()
    {
        _window.Sort();
        return _window[_window.Count / 2];
    }

    private static double LevelCost(GraphicsQuality q, float scale)
    {
        double pixels = scale * scale;
        return q switch
        {
            GraphicsQuality.Low => 0.28 + 0.26 * pixels,
            GraphicsQuality.Medium => 0.48 + 0.47 * pixels,
            _ => 0.45 + 0.55 * pixels,
        };
    }
}
