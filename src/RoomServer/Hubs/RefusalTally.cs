namespace RoomServer.Hubs;

/// <summary>
/// A connection's refused requests, summed so that the log gets one line per interval with a count
/// instead of one line (and a stack trace) per refusal.
/// </summary>
public sealed class RefusalTally(TimeSpan interval)
{
    private readonly Lock gate = new();
    private long windowStart;
    private int count;
    private string lastReason = "";

    /// <summary>Counts a refusal; returns the count to log when this one opens a new interval, else 0.</summary>
    public int Add(string reason, long now)
    {
        lock (gate)
        {
            count++;
            lastReason = reason;
            if (windowStart != 0 && TimeSpanOf(now - windowStart) < interval) return 0;
            windowStart = now;
            return Take();
        }
    }

    /// <summary>The refusals not yet logged (at disconnect), with the last reason.</summary>
    public (int Count, string LastReason) Flush()
    {
        lock (gate) return (Take(), lastReason);
    }

    public string LastReason
    {
        get
        {
            lock (gate) return lastReason;
        }
    }

    private int Take()
    {
        int n = count;
        count = 0;
        return n;
    }

    private static TimeSpan TimeSpanOf(long ticks) => TimeSpan.FromSeconds((double)ticks / System.Diagnostics.Stopwatch.Frequency);
}
