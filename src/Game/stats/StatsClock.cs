namespace Game.Stats;

/// <summary>
/// The time of the statistics' timeline, in UTC, which never goes back. Play in a window follows the
/// wall clock as read once at the start and then a monotonic clock, so the wall clock jumping either
/// way while the game runs moves nothing; steps that are not paced by real time (the offline catch-up,
/// a headless run) move it by their own length. A session that would begin before the end of what is
/// already stored (the clock was set back since) is moved up to that end.
/// </summary>
public sealed class StatsClock
{
    private readonly Func<TimeSpan> monotonic;
    private readonly long liveOrigin;
    private long now;

    /// <param name="start">Where the session begins on the timeline: now, or where the missed time began when it is played out first.</param>
    /// <param name="wallNow">The wall clock now.</param>
    /// <param name="monotonic">Elapsed time of a clock that only goes forward (a stopwatch).</param>
    /// <param name="notBefore">The end of the stored timeline, if any; a session that would begin before it is moved up, all of it.</param>
    public StatsClock(DateTime start, DateTime wallNow, Func<TimeSpan> monotonic, DateTime? notBefore)
    {
        ArgumentNullException.ThrowIfNull(monotonic);
        this.monotonic = monotonic;
        long begin = start.ToUniversalTime().Ticks;
        long shift = notBefore is DateTime floor && floor.Ticks > begin ? floor.Ticks - begin : 0;
        now = begin + shift;
        liveOrigin = wallNow.ToUniversalTime().Ticks + shift - monotonic().Ticks;
    }

    public DateTime Now => new(now, DateTimeKind.Utc);

    /// <summary>Moves on by <paramref name="by"/> (a step that real time does not pace).</summary>
    public DateTime Advance(TimeSpan by)
    {
        if (by > TimeSpan.Zero) now += by.Ticks;
        return Now;
    }

    /// <summary>Follows real time: the start plus the monotonic clock's time since, never earlier than the last reading.</summary>
    public DateTime Live()
    {
        long t = liveOrigin + monotonic().Ticks;
        if (t > now) now = t;
        return Now;
    }
}
