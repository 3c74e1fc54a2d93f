namespace Pelvane.Menus;

/// <summary>What one check of a gem video found.</summary>
public readonly record struct GemVideoCheck(bool Granted, bool Finished, int ElapsedSeconds);

/// <summary>
/// The clock of a gem video: started when the video page opens, then checked six times (once a second while the
/// game runs); the first check more than 30 whole seconds after the start grants the gem and ends the watch.
/// The clock is injectable so the rule can be tried without waiting.
/// </summary>
public sealed class GemVideoWatch
{
    public const int Checks = 5;
    public const int SecondsToWatch = 30;

    private readonly Func<DateTime> _now;

    public GemVideoWatch(Func<DateTime>? now = null) => _now = now ?? (() => DateTime.Now);

    /// <summary>Checks left; the watch ends when it falls below 0.</summary>
    public int checktime { get; private set; } = -1;

    public DateTime startTime { get; private set; }

    public bool Running { get; private set; }

    public void Begin()
    {
        checktime = Checks;
        startTime = _now();
        Running = true;
    }

    public GemVideoCheck Check()
    {
        if (!Running) return new GemVideoCheck(false, true, 0);
        int elapsed = (int)Math.Floor((_now() - startTime).TotalSeconds);
        bool granted = elapsed > SecondsToWatch;
        if (granted) Running = false;
        checktime -= 1;
        if (checktime < 0) Running = false;
        return new GemVideoCheck(granted, !Running, elapsed);
    }
}
