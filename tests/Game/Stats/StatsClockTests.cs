using Game.Stats;

namespace Tests.Game.Stats;

public class StatsClockTests
{
    private static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Readings_never_go_back_even_when_the_monotonic_source_does()
    {
        TimeSpan elapsed = TimeSpan.FromSeconds(30);
        var clock = new StatsClock(Noon, Noon, () => elapsed, notBefore: null);
        clock.Advance(TimeSpan.FromMinutes(1)); // a step real time does not pace
        elapsed = TimeSpan.FromSeconds(40);

        Assert.Equal(Noon.AddMinutes(1), clock.Live());
        Assert.Equal(Noon.AddMinutes(1), clock.Advance(TimeSpan.FromSeconds(-5)));
    }

    [Fact]
    public void A_session_that_would_begin_before_the_stored_end_is_moved_after_it_catch_up_and_live_time_alike()
    {
        DateTime storedEnd = Noon.AddHours(3); // a clock once three hours ahead wrote these
        TimeSpan elapsed = TimeSpan.Zero;

        // The missed hour is played out first, from where it began: moved up, whole, behind the stored end.
        var clock = new StatsClock(Noon.AddHours(-1), Noon, () => elapsed, storedEnd);
        Assert.Equal(storedEnd, clock.Now);
        clock.Advance(TimeSpan.FromHours(1));
        elapsed = TimeSpan.FromSeconds(5);

        Assert.Equal(storedEnd.AddHours(1).AddSeconds(5), clock.Live());
    }

    [Fact]
    public void A_stored_end_before_the_start_changes_nothing()
    {
        var clock = new StatsClock(Noon, Noon, () => TimeSpan.Zero, Noon.AddDays(-1));
        Assert.Equal(Noon, clock.Now);
    }
}
