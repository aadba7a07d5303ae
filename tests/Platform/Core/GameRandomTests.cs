/*
 * Checks the bounds and repeatability of GameRandom. Fixed seeds make the draws the same on every
 * run, so a failure can be reproduced.
 */
using Platform.Core;

namespace Tests.Platform.Core;

public class GameRandomTests
{
    [Fact]
    public void Integer_ranges_exclude_the_upper_bound_and_float_ranges_reach_both_ends()
    {
        var random = new GameRandom(5);
        var ints = new HashSet<int>();
        for (int i = 0; i < 2000; i++) ints.Add(random.Range(0, 4));
        Assert.Equal([0, 1, 2, 3], ints.Order());

        Assert.Equal(3, random.Range(3, 3)); // empty range gives its lower bound

        float min = float.MaxValue, max = float.MinValue;
        var coarse = new GameRandom(9);
        // With 200,000 draws over a width of 0.05 the average gap is 0.00000025, far below the
        // 0.00001 allowed at either end.
        for (int i = 0; i < 200_000; i++)
        {
            float f = coarse.Range(0.03f, 0.08f);
            Assert.InRange(f, 0.03f, 0.08f);
            min = MathF.Min(min, f);
            max = MathF.Max(max, f);
        }
        Assert.True(min - 0.03f < 1e-5f && 0.08f - max < 1e-5f, $"spread {min}..{max}");
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }
}
