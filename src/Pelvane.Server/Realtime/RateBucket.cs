namespace Pelvane.Server.Realtime;

/// <summary>A token bucket: a sustained rate per second and a burst it may spend at once.</summary>
internal sealed class RateBucket(int perSecond, int burst)
{
    private double _tokens = burst;
    private long _lastTicks = Environment.TickCount64;

    public RateBucket(int perSecond)
        : this(perSecond, perSecond * 2)
    {
    }

    public bool TryTake()
    {
        long now = Environment.TickCount64;
        _tokens = Math.Min(burst, _tokens + ((now - _lastTicks) * perSecond / 1000.0));
        _lastTicks = now;
        if (_tokens < 1)
        {
            return false;
        }
        _tokens -= 1;
        return true;
    }
}
