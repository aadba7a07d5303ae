/*
 * Checks how GameClock turns seconds into whole fixed steps and that a long run does not drift.
 */
using Platform.Runtime;

namespace Tests.Platform.Runtime;

public class GameClockTests
{
    /// <summary>
    /// With 0.02 s steps, 0.021 s is 1.05 steps and gives 2, but 0.1 s must give exactly 5 despite
    /// float rounding. Zero and negative delays give 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0.1f, 5)]
    [InlineData(600f, 30000)]
    [InlineData(3600f, 180000)]
    [InlineData(0.25f, 13)]  // half a step left over: rounded up
    [InlineData(0.021f, 2)]
    [InlineData(1.001f, 51)]
    [InlineData(0.001f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void A_delay_takes_its_whole_steps_exactly_and_a_part_step_is_rounded_up(float seconds, long steps) =>
        Assert.Equal(steps, new GameClock(0.02f).StepsFor(seconds));

    [Fact]
    public void Running_for_ten_minutes_takes_exactly_that_many_steps_and_lands_on_the_time()
    {
        using Engine engine = TestEngine.Create();
        long start = engine.Clock.StepCount;
        engine.RunFor(600f);
        Assert.Equal(30000, engine.Clock.StepCount - start);
        // Subtracts the time before the run; 30000 steps must add up to 600 s within three
        // decimals.
        Assert.Equal(600.0, engine.Clock.TimeAsDouble - start * (double)engine.Clock.FixedDelta, 3);
    }
}
