namespace Pelvane.Server.Realtime;

/// <summary>A token bucket: a sustained rate per second with a burst of twice that.</summary>
internal sealed class RateBucket(int perSecond)
{
    private readonly double _capacity = perSecond * 2.0;
    private double _tokens = perSecond * 2.0;
    private long _lastTicks = Environment.TickCount64;

    public bool TryTake()
    {
        long now = Environment.TickCount64;
        _tokens = Math.Min(_capacity, _tokens + ((now - _lastTicks) * perSecond / 1000.0));
        _lastTicks = now;
        if (_tokens < 1)
        {
            return false;
        }
        _tokens -= 1;
        return true;
    }
}
