/*
 * Checks how StepAccumulator turns real frame time and a time scale into whole fixed steps of 0.02
 * s, carrying the remainder between calls, bounding a stall and forgetting a dropped backlog.
 */
using Desktop.Window;

namespace Tests.Desktop;

public class StepAccumulatorTests
{
    [Theory]
    [InlineData(1f, 50)]   // 0.02 s steps: 50 per real second
    [InlineData(3f, 150)]
    [InlineData(0.5f, 25)]
    public void Real_time_times_the_time_scale_becomes_whole_steps(float timeScale, int expectedPerSecond)
    {
        // Ten seconds at 60 frames each; one step fewer is accepted because rounding may leave the
        // last one pending.
        var acc = new StepAccumulator(0.02f);
        int steps = 0;
        for (int frame = 0; frame < 60 * 10; frame++) steps += acc.Advance(1.0 / 60, timeScale);

        Assert.InRange(steps, expectedPerSecond * 10 - 1, expectedPerSecond * 10);
    }

    [Fact]
    public void A_stall_takes_a_bounded_number_of_steps_and_is_not_replayed()
    {
        var acc = new StepAccumulator(0.02f);
        int stalled = acc.Advance(5.0, 1f);

        // 0.25 / 0.02 is 12.5, so half a step may stay pending.
        Assert.Equal(12, stalled); // 0.25 s of the 5 s
        Assert.InRange(stalled, 1, acc.MaxSteps(1f));
        Assert.True(acc.Pending < 0.02, "the rest of the stall is dropped");
        Assert.InRange(acc.Advance(1.0 / 60, 1f), 0, 1); // and the next frame is normal
    }

    [Fact]
    public void A_slow_frame_at_a_high_time_scale_gets_all_its_steps_and_a_dropped_backlog_stays_dropped()
    {
        var acc = new StepAccumulator(0.02f);

        // This exceeds 0.25 s of game time, so the bound must grow with the time scale.
        Assert.Equal(40, acc.Advance(0.1, 8f)); // 0.8 s of game time
        acc.Advance(0.01, 1f);
        acc.Drop();
        Assert.Equal(0, acc.Pending);
        // Had the dropped 0.01 s survived, 0.029 s would yield a step.
        Assert.Equal(0, acc.Advance(0.019, 1f));
    }
}
