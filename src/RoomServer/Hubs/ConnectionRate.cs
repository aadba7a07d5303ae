using System.Threading.RateLimiting;

namespace RoomServer.Hubs;

/// <summary>
/// A connection's message rate: a token bucket of <c>rate</c> tokens refilled at <c>rate</c> a second.
/// Refilled when a message asks, not by a timer, so ten thousand connections run no timers.
/// </summary>
public sealed class ConnectionRate(int rate) : IDisposable
{
    private readonly TokenBucketRateLimiter bucket = new(new TokenBucketRateLimiterOptions
    {
        TokenLimit = Math.Max(1, rate),
        TokensPerPeriod = 1,
        ReplenishmentPeriod = TimeSpan.FromSeconds(1.0 / Math.Max(1, rate)),
        AutoReplenishment = false,
        QueueLimit = 0,
    });

    public bool TryTake()
    {
        bucket.TryReplenish();
        using RateLimitLease lease = bucket.AttemptAcquire();
        return lease.IsAcquired;
    }

    public void Dispose() => bucket.Dispose();
}
