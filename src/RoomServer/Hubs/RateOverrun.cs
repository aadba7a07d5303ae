using System.Diagnostics;

namespace RoomServer.Hubs;

/// <summary>
/// How long a connection has kept exceeding its rate: a run of refusals with less than a second
/// between them. A client that backs off after its warnings starts afresh.
/// </summary>
public sealed class RateOverrun
{
    private static readonly TimeSpan Calm = TimeSpan.FromSeconds(1);
    private readonly Lock gate = new();
    private long since;
    private long last;

    /// <summary>Notes a refusal at <paramref name="now"/>; the result is how long the run has lasted.</summary>
    public TimeSpan Refused(long now)
    {
        lock (gate)
        {
            if (last == 0 || Stopwatch.GetElapsedTime(last, now) > Calm) since = now;
            last = now;
            return Stopwatch.GetElapsedTime(since, now);
        }
    }
}
