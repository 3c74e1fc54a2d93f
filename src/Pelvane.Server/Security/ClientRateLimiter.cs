/*
 * Counts attempts in memory, with a separate one-minute window for each distinct address string.
 */
using System.Threading.RateLimiting;

namespace Pelvane.Server.Security;

/// <summary>A fixed number of attempts per client address and minute.</summary>
internal sealed class ClientRateLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter;

    public ClientRateLimiter(int perMinute)
    {
        // The limiter's options refuse a limit below 1, so zero or less becomes 1.
        int permits = Math.Max(1, perMinute);
        // Nothing queues: with 5 permits, the sixth attempt in a window fails at once.
        _limiter = PartitionedRateLimiter.Create<string, string>(address => RateLimitPartition.GetFixedWindowLimiter(address,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
    }

    public bool TryAcquire(string address)
    {
        using RateLimitLease lease = _limiter.AttemptAcquire(address);
        return lease.IsAcquired;
    }

    public void Dispose() => _limiter.Dispose();
}
