/*
 * Checks the experience curve and the loops that turn experience into levels for the player, the
 * towers and the aristocrat ranks. ThresholdTests compares single values of the formulas, and
 * LevelUpTests grants experience and watches level, remainder and announcements. A grant is added
 * first; then, while the sum reaches the threshold of the current level, that threshold is taken
 * off and the level rises.
 */
using Game.Core;
using Game.Data;
using Platform.Runtime;

namespace Tests.Game.Data;

public class ThresholdTests
{
    /// <summary>
    /// The player values fit (2 × level − 1) times a step: about 65.016 for the rows 1 to 3, 162.54
    /// at 4 and 7, 365.71 at 8 and 10, 640 at 11 and 20, and 960 at 21 and 30. A tower needs a
    /// third of that. Level 0 gives a negative threshold, which matters for locked towers.
    /// </summary>
    [Theory]
    [InlineData(1, 65.01588f, 21.671959f)]
    [InlineData(2, 195.04762f, 65.01588f)]
    [InlineData(3, 325.07938f, 108.359795f)] // 325.07938f / 3 rounds to this float, which reads 108.35980 to 8 digits
    [InlineData(4, 1137.7778f, 379.25928f)]
    [InlineData(7, 2113.0159f, 704.33862f)]
    [InlineData(8, 5485.7144f, 1828.5714f)]
    [InlineData(10, 6948.5718f, 2316.1907f)]
    [InlineData(11, 13440f, 4480f)]
    [InlineData(20, 24960f, 8320f)]
    [InlineData(21, 39360f, 13120f)]
    [InlineData(30, 56640f, 18880f)]
    [InlineData(0, -65.01588f, -21.671959f)]
    public void Player_and_tower_thresholds_follow_the_curve_to_the_float(int level, float player, float tower)
    {
        Assert.Equal(player, PlayerData.BasicData.UpgradeExp(level));
        Assert.Equal(player, new PlayerData.BasicData { level = level }.UpgradeExp());
        Assert.Equal(tower, new PlayerData.TowerData.TowerDataDetail { level = level }.UpgradeExp());
    }

    /// <summary>
    /// A negative base with a fractional power is not a number, so a negative amount has to be
    /// turned into 0; an amount of 2 gives 2^0.8 = 1.7411.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(2, 1.7411011f)]
    [InlineData(3, 2.4082248f)]
    [InlineData(10, 6.3095737f)]
    [InlineData(100, 39.810719f)]
    [InlineData(-3, 0f)] // a damaged save: no NaN buffs
    public void The_antique_factor_is_the_amount_to_the_power_0_8(int amount, float factor)
    {
        Assert.Equal(factor, new PlayerData.AntiqueData.AntiqueDataDetail { amount = amount }.ActualBuffValue());
    }
}

/// <summary>
/// The test runner builds a new instance for each test, so every test starts with its own engine
/// and both counters at zero.
/// </summary>
public sealed class LevelUpTests : IDisposable
{
    private readonly Engine engine = TestEngine.Create(); // the hooks live in its registry
    private int levelUps;
    private int rankUps;

    public LevelUpTests()
    {
        PlayerData.BasicData.LevelGained = () => levelUps++;
        PlayerData.AristocratData.RankGained = () => rankUps++;
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void One_grant_can_raise_several_player_levels_with_one_announcement_each()
    {
        var basic = new PlayerData.BasicData();
        // 300 − 65.02 leaves 234.98, which covers the 195.05 for level 2; the remaining 39.94 is
        // below the 325.08 for level 3.
        basic.GetExp(300f);
        Assert.Equal(3, basic.level);
        Assert.Equal(300f - 65.01588f - 195.04762f, basic.exp);
        Assert.Equal(39.94f, basic.exp, 0.01f);
        Assert.Equal(2, levelUps);
    }

    [Fact]
    public void A_grant_of_exactly_the_threshold_levels_up_and_leaves_no_experience()
    {
        var basic = new PlayerData.BasicData { level = 4 };
        basic.GetExp(PlayerData.BasicData.UpgradeExp(4));
        Assert.Equal((5, 0f, 1), (basic.level, basic.exp, levelUps));

        // Starting at 1 with a grant of threshold − 1 lands exactly on the threshold, so equality
        // must be enough to rise.
        var tower = new PlayerData.TowerData.TowerDataDetail { level = 8, exp = 1f };
        tower.GetExp(tower.UpgradeExp() - 1f);
        Assert.Equal((9, 0f), (tower.level, tower.exp));
    }

    [Fact]
    public void The_announcement_comes_after_the_level_rose_and_the_experience_is_tested_again_after_it()
    {
        var basic = new PlayerData.BasicData();
        var seen = new List<(int level, float exp)>();
        // Replaces the counting hook. The listener sees level 2 with 934.98 left, enough for
        // further levels, so the loop ends there only if it reads exp afresh after the call.
        PlayerData.BasicData.LevelGained = () =>
        {
            seen.Add((basic.level, basic.exp));
            basic.exp = 0f; // a listener that takes the rest stops the loop
        };
        basic.GetExp(1000f);
        Assert.Equal([(2, 1000f - 65.01588f)], seen);
        Assert.Equal((2, 0f), (basic.level, basic.exp));
    }

    [Fact]
    public void A_negative_grant_lowers_experience_but_never_a_level()
    {
        var basic = new PlayerData.BasicData { level = 5, exp = 10f };
        basic.GetExp(-100f);
        Assert.Equal((5, -90f), (basic.level, basic.exp));

        var tower = new PlayerData.TowerData.TowerDataDetail { level = 3, exp = 5f };
        tower.GetExp(-50f);
        Assert.Equal((3, -45f), (tower.level, tower.exp));

        var rank = new PlayerData.AristocratData { level = 1, exp = 5f };
        Aristocrat.aristocrats = Ranks(10f, 20f, 30f);
        rank.GetExp(-6f);
        Assert.Equal((1, -1f), (rank.level, rank.exp));
        Assert.Equal(0, levelUps + rankUps);
    }

    [Fact]
    public void Tower_levels_rise_without_announcements()
    {
        var tower = new PlayerData.TowerData.TowerDataDetail { level = 1 };
        // 100 − 21.67 − 65.02 = 13.31, short of the 108.36 needed at level 3.
        tower.GetExp(100f);
        Assert.Equal(3, tower.level);
        Assert.Equal(100f - 21.671959f - 65.01588f, tower.exp);
        Assert.Equal(13.31f, tower.exp, 0.01f);
        Assert.Equal(0, levelUps);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(60f)]
    public void A_locked_tower_passes_level_0_and_level_1_with_its_experience_as_before(float grant)
    {
        // A new detail starts at level 0, whose threshold is −21.67. Subtracting it adds 21.67,
        // and level 1 then takes the same amount away, so the grant is left whole at level 2.
        // Grants here stay below the 65.02 that level 2 needs. The tolerance allows for rounding
        // in the two steps.
        var tower = new PlayerData.TowerData.TowerDataDetail();
        tower.GetExp(grant);
        Assert.Equal(2, tower.level);
        Assert.Equal(grant, tower.exp, 0.0001f);
    }

    [Fact]
    public void Ranks_rise_through_the_table_and_stop_at_the_last_rank()
    {
        Aristocrat.aristocrats = Ranks(10f, 20f, 30f);
        var rank = new PlayerData.AristocratData();

        // Level is the index into the table: 35 − 10 − 20 = 5 at index 2. The last entry's
        // threshold of 30 leads nowhere, so the next grant just adds up to 1005.
        rank.GetExp(35f);
        Assert.Equal((2, 5f, 2), (rank.level, rank.exp, rankUps));

        rank.GetExp(1000f); // the last rank: experience only accumulates
        Assert.Equal((2, 1005f, 2), (rank.level, rank.exp, rankUps));
        Assert.Equal(0, levelUps);
    }

    [Fact]
    public void Without_ranks_or_outside_the_table_rank_experience_only_accumulates()
    {
        var rank = new PlayerData.AristocratData();
        // Covers a table that was not set, then one that is null, then levels past either end of a
        // two-entry table; in these cases the experience is added and the level stays.
        rank.GetExp(50f);
        Assert.Equal((0, 50f), (rank.level, rank.exp));

        Aristocrat.aristocrats = null!;
        rank.GetExp(1f);
        Assert.Equal((0, 51f), (rank.level, rank.exp));

        Aristocrat.aristocrats = Ranks(10f, 20f);
        var beyond = new PlayerData.AristocratData { level = 5 };
        var below = new PlayerData.AristocratData { level = -1 };
        beyond.GetExp(100f);
        below.GetExp(100f);
        Assert.Equal((5, 100f, -1, 100f), (beyond.level, beyond.exp, below.level, below.exp));
        Assert.Equal(0, rankUps);
    }

    [Fact]
    public void Grants_that_are_not_numbers_change_nothing_instead_of_looping_forever()
    {
        var basic = new PlayerData.BasicData { level = 2, exp = 3f };
        var tower = new PlayerData.TowerData.TowerDataDetail { level = 2, exp = 3f };
        var rank = new PlayerData.AristocratData { exp = 3f };
        Aristocrat.aristocrats = Ranks(10f, 20f);
        // Infinity minus a threshold is still infinity, so a loop that accepted it would not end;
        // the bad grant must be dropped before it touches exp.
        foreach (float bad in new[] { float.PositiveInfinity, float.NaN, float.NegativeInfinity })
        {
            basic.GetExp(bad);
            tower.GetExp(bad);
            rank.GetExp(bad);
        }
        Assert.Equal((2, 3f), (basic.level, basic.exp));
        Assert.Equal((2, 3f), (tower.level, tower.exp));
        Assert.Equal((0, 3f), (rank.level, rank.exp));

        var overflowing = new PlayerData.BasicData { exp = float.MaxValue };
        overflowing.GetExp(float.MaxValue); // the sum is infinite: kept, but never levels
        Assert.Equal(1, overflowing.level);
    }

    /// <summary>
    /// Ids follow the position, starting at 0, so the first threshold is the one that leads from
    /// rank 0 to rank 1.
    /// </summary>
    private static List<Aristocrat> Ranks(params float[] thresholds) =>
        [.. thresholds.Select((t, i) => new Aristocrat { id = i, upgradeExp = t })];
}
