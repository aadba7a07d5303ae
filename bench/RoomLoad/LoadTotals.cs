namespace RoomLoad;

/// <summary>What every client of a run adds up: deliveries and their times, failures.</summary>
internal sealed class LoadTotals
{
    private readonly List<string> failures = [];
    public int SendFailures;
    public int StartFailures;

    /// <summary>Delivery times are kept only while this is set (after the warm-up).</summary>
    public volatile bool Measuring;

    public LatencyHistogram Latency { get; } = new();

    public void Received(double ms)
    {
        if (Measuring) Latency.Add(ms);
    }

    public void NoteFailure(string what)
    {
        lock (failures)
            if (failures.Count < 5) failures.Add(what);
    }

    public IReadOnlyList<string> Failures
    {
        get
        {
            lock (failures) return [.. failures];
        }
    }
}
