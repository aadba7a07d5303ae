using System.Diagnostics;

namespace RoomServer.Hubs;

/// <summary>A per-connection rate limit: <c>rate</c> messages a second, bursts of up to <c>rate</c>.</summary>
public sealed class TokenBucket(int rate)
{
    private readonly Lock gate = new();
    private double tokens = rate;
    private long last = Stopwatch.GetTimestamp();

    public bool TryTake()
    {
        lock (gate)
        {
            long now = Stopwatch.GetTimestamp();
            tokens = Math.Min(rate, tokens + Stopwatch.GetElapsedTime(last, now).TotalSeconds * rate);
            last = now;
            if (tokens < 1) return false;
            tokens -= 1;
            return true;
        }
    }
}
