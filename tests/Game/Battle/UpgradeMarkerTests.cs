/*
 * Runs a started battle scene through a BattleWorld, drags tower kinds from the tray onto slot 5
 * and checks the tooltip and the upgrade marker there. DragTo takes the kind first and then a slot
 * index or a screen point. Spawning is held first, and the world must be stepped after a change
 * before the marker or tooltip is read.
 */
using System.Numerics;
using Game.Battle;
using Game.Ui;
using Platform.Widgets;
using Xunit;

namespace Tests.Game.Battle;

/// <summary>A placed tower keeps the values it was placed with; the up-arrow and its tooltip say when its kind has levelled since.</summary>
public class UpgradeMarkerTests
{
    private static HoverTips Tips(BattleWorld world) => world.Game.Host.FindAll<HoverTips>().Single();

    [Fact]
    public void A_pointer_resting_where_it_dropped_a_tower_shows_that_tower_s_tooltip_not_the_tray_kind_s()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        // The drop point lies one unit above the slot, and the pointer stays there, so the tooltip
        // delay runs without another move.
        world.DragTo(0, world.ScreenOf(world.Manager.towerSlotTransforms[5].Position + new Vector3(0, 1, 0)));
        world.RunFor(TowerTooltips.DelaySeconds + 0.3f);

        Assert.Equal(0, world.Manager.towerControls[5].towerId);
        Assert.Equal(-1, world.Game.Host.FindAll<TowerTooltips>().Single().HoveredKind);
        Assert.StartsWith("箭塔  Lv.1（放置时的等级）", Tips(world).Shown);
    }

    [Fact]
    public void The_arrow_shows_once_the_kind_levels_and_goes_when_the_new_values_are_brought_onto_the_slot()
    {
        using var world = new BattleWorld(p => p.towerData.towerDataDetails[1].level = 1).Started();
        world.HoldSpawning();
        world.DragTo(0, 5);
        TowerControl tower = world.Manager.towerControls[5];
        Assert.NotNull(tower.upgradeMarker);
        Assert.False(tower.upgradeMarker!.ActiveSelf);

        // Levels kind 0 in the player record only; the step lets the marker notice, while the
        // placed tower keeps its values.
        world.Player.towerData.towerDataDetails[0].level = 3;
        world.Step();
        Assert.True(tower.upgradeMarker.ActiveSelf);
        Assert.Equal(18f, tower.towerInstance!.attribute.values[0]); // still the level-1 damage
        Assert.False(world.Manager.towerControls[4].upgradeMarker!.ActiveSelf); // an empty slot shows none

        world.Game.Engine.Pointer.MoveTo(world.ScreenOf(world.Manager.towerSlotTransforms[5].Position + new Vector3(0, 1, 0)));
        world.RunFor(TowerTooltips.DelaySeconds + 0.1f);
        Assert.Contains("箭塔  Lv.1（放置时的等级）", Tips(world).Shown);
        Assert.Contains("箭塔已升到 Lv.3，这座塔仍用旧数值", Tips(world).Shown);
        Assert.Contains("先放一座别的塔再放回箭塔", Tips(world).Shown);

        world.DragTo(0, 5); // the same kind again changes nothing
        Assert.True(tower.upgradeMarker.ActiveSelf);
        // Placing kind 1 in between forces a real replacement, so kind 0 returns with level 3
        // values and the arrow goes.
        world.DragTo(1, 5);
        world.DragTo(0, 5);
        Assert.False(tower.upgradeMarker.ActiveSelf);
        Assert.True(tower.towerInstance!.attribute.values[0] > 18f);
    }
}
