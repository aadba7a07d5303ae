namespace RoomLoad;

/// <summary>Delivery times in 0.1 ms buckets up to 30 s (longer ones in the last bucket); safe to add to from many threads.</summary>
internal sealed class LatencyHistogram
{
    private const double BucketMs = 0.1;
    private readonly long[] buckets = new long[300_000];

    public long Count => buckets.Sum();

    public void Add(double ms)
    {
        int i = (int)Math.Clamp(ms / BucketMs, 0, buckets.Length - 1);
        Interlocked.Increment(ref buckets[i]);
    }

    public double Percentile(double p)
    {
        long target = (long)Math.Ceiling(p * Count);
        long seen = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += Interlocked.Read(ref buckets[i]);
            if (seen >= target && seen > 0) return (i + 1) * BucketMs;
        }
        return double.NaN;
    }

    public double Max()
    {
        for (int i = buckets.Length - 1; i >= 0; i--)
            if (Interlocked.Read(ref buckets[i]) > 0) return (i + 1) * BucketMs;
        return 0;
    }
}
