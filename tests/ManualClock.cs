namespace Tests;

/// <summary>
/// A clock a test sets to any time, earlier ones too; local time is UTC. Kept beside FakeTimeProvider,
/// which serves every other test, because that one refuses to go back in time, and the save's backups
/// are tested under a wall clock that jumps back.
/// </summary>
public sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
