/*
 * Checks how restrictions turn a player level or aristocrat rank into an unlocked tower or
 * function. AddRestriction takes a requirement type and value, then a function type and id. Once
 * Initialize has run, an engine step applies the restrictions that are met and marks them with
 * isAccomplished. The unlock tests write to the player record directly and step the engine, so no
 * grant is involved.
 */
using Game.Data;
using Xunit;

namespace Tests.Game.Economy;

public sealed class RestrictionTests
{
    /// <summary>
    /// A requirement is met at or above its value, fractions included, so 2.5 needs level 3.
    /// Aristocrat goes by rank: level 99 does not help rank 2 reach 3. VIP and the lower-case
    /// playerlevel stay unmet even at 99.
    /// </summary>
    [Theory]
    [InlineData("PlayerLevel", 5f, 5, 0, true)]
    [InlineData("PlayerLevel", 5f, 4, 0, false)]
    [InlineData("PlayerLevel", 2.5f, 3, 0, true)]
    [InlineData("PlayerLevel", 2.5f, 2, 0, false)]
    [InlineData("Aristocrat", 3f, 1, 3, true)]
    [InlineData("Aristocrat", 3f, 99, 2, false)]
    [InlineData("VIP", 1f, 99, 99, false)]
    [InlineData("playerlevel", 1f, 99, 99, false)]
    public void A_restriction_unlocks_its_tower_when_its_requirement_holds(string type, float value, int level, int rank, bool met)
    {
        using var world = new EconomyWorld();
        world.Player.basicData.level = level;
        world.Player.aristocratData.level = rank;
        var restriction = world.AddRestriction(type, value, "Tower", 1);
        world.Initialize();

        world.Engine.Step();

        Assert.Equal(met, restriction.isAccomplished);
        Assert.Equal(met ? 1 : 0, world.Player.towerData.towerDataDetails[1].level);
    }

    [Fact]
    public void A_fresh_start_applies_every_level_one_restriction_in_the_first_pass_and_later_ones_when_reached()
    {
        using var world = new EconomyWorld();
        world.AddRestriction("PlayerLevel", 1f, "Tower", 0);
        world.AddRestriction("PlayerLevel", 0.5f, "AdvancedFunction", 1);
        var later = world.AddRestriction("PlayerLevel", 2f, "Tower", 1);
        world.Initialize();

        // Both level-one restrictions take effect in this single step; level 1 meets 0.5 as well.
        // Flag 0 is set from the start, so only flag 1 comes from a restriction.
        world.Engine.Step();
        Assert.Equal([1, 0, 0, 0], world.Player.towerData.towerDataDetails.Select(t => t.level));
        Assert.Equal([true, true, false], world.Player.advancedFunctionData.unlocks);
        Assert.False(later.isAccomplished);

        // Nothing has to be called after a level change; the next step notices it.
        world.Player.basicData.level = 2;
        world.Engine.Step();
        Assert.Equal([1, 1, 0, 0], world.Player.towerData.towerDataDetails.Select(t => t.level));
    }

    [Fact]
    public void Nothing_is_applied_before_initialisation()
    {
        using var world = new EconomyWorld();
        world.AddRestriction("PlayerLevel", 1f, "Tower", 0);

        // Level 1 is already reached, so only the absent Initialize holds the unlock back.
        world.Engine.Step();

        Assert.Equal(0, world.Player.towerData.towerDataDetails[0].level);
    }

    [Fact]
    public void A_levelled_tower_keeps_its_level_and_experience_when_unlocked_again()
    {
        using var world = new EconomyWorld();
        var tower = world.Player.towerData.towerDataDetails[2];
        // Unlocking lifts a tower from level 0 to 1; one already at 7 must keep its level and
        // experience, or the player would lose progress.
        tower.level = 7;
        tower.exp = 12.5f;
        var restriction = world.AddRestriction("PlayerLevel", 1f, "Tower", 2);
        world.Initialize();

        world.Engine.Step();

        Assert.True(restriction.isAccomplished);
        Assert.Equal((7, 12.5f), (tower.level, tower.exp));
    }

    [Theory]
    [InlineData("Tower", 4, "Restriction Tower: tower id 4 is outside the 4 tower records; unlock ignored")]
    [InlineData("AdvancedFunction", 3, "Restriction AdvancedFunction: function id 3 is outside the 3 unlock flags; unlock ignored")]
    [InlineData("AdvancedFunction", -1, "Restriction AdvancedFunction: function id -1 is outside the 3 unlock flags; unlock ignored")]
    public void A_function_outside_the_record_logs_once_and_changes_nothing(string type, int id, string line)
    {
        using var world = new EconomyWorld();
        var restriction = world.AddRestriction("PlayerLevel", 1f, type, id);
        world.Initialize();
        world.Lines.Clear();

        // Five steps but one line: the restriction is marked done even though its unlock was
        // ignored, so later steps do not try and log it again.
        for (int i = 0; i < 5; i++) world.Engine.Step();

        Assert.Equal([line], world.Lines);
        Assert.True(restriction.isAccomplished);
        Assert.Equal([true, false, false], world.Player.advancedFunctionData.unlocks);
        Assert.All(world.Player.towerData.towerDataDetails, t => Assert.Equal(0, t.level));
    }

    [Fact]
    public void An_unknown_function_type_is_marked_done_and_changes_nothing()
    {
        using var world = new EconomyWorld();
        // A met requirement closes the restriction even when its function type is unknown.
        var restriction = world.AddRestriction("PlayerLevel", 1f, "Skin", 0);
        world.Initialize();

        world.Engine.Step();

        Assert.True(restriction.isAccomplished);
        Assert.Equal(0, world.Player.towerData.towerDataDetails[0].level);
        Assert.Equal([true, false, false], world.Player.advancedFunctionData.unlocks);
    }

    /// <summary>
    /// The label rounds 2.5 to Lv.3, which is also the level that meets such a requirement. VIP and
    /// Aristocrat share one label, and unknown or lower-case names give an empty text.
    /// </summary>
    [Theory]
    [InlineData("PlayerLevel", 12f, "Lv.12")]
    [InlineData("PlayerLevel", 2.5f, "Lv.3")]
    [InlineData("VIP", 3f, "贵族3")]
    [InlineData("Aristocrat", 3f, "贵族3")]
    [InlineData("Other", 5f, "")]
    [InlineData("playerlevel", 5f, "")]
    public void Requirement_labels(string type, float value, string label)
    {
        using var world = new EconomyWorld();
        var rm = world.Initialize();

        Assert.Equal(label, rm.ConvertRequirementToString(new Restriction.Requirement { type = type, value = value }));
    }
}
