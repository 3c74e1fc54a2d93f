using System.Runtime;

namespace Pelvane.Engine;

/// <summary>
/// Holds the garbage collector off while a burst of building runs in one frame (a whole stage laid at once).
/// Nearly everything such a burst makes stays alive, so each collection in the middle of it would copy the new
/// objects again for nothing; one collection afterwards, when it is needed, is far cheaper. When the burst asks for
/// more than the reserve, the runtime simply collects as usual.
/// </summary>
public readonly struct BuildBurst : IDisposable
{
    private readonly bool _started;

    private BuildBurst(bool started) => _started = started;

    /// <param name="reserveBytes">What the burst may allocate before collections start again.</param>
    public static BuildBurst Begin(long reserveBytes = 64L << 20)
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return default;
        try
        {
            return new BuildBurst(GC.TryStartNoGCRegion(reserveBytes, disallowFullBlockingGC: true));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            return default;
        }
    }

    public void Dispose()
    {
        if (!_started || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The burst outgrew the reserve and the runtime already went back to collecting.
        }
    }
}
