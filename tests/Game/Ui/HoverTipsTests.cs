/*
 * Moves the pointer over the battle HUD as a player would, and checks the tooltip shown and the
 * badges for new unlocks. RestOn does the hovering: it moves to a control, waits out the tooltip
 * delay and returns the text of the world's single HoverTips. Badges are followed through level
 * changes, a tower pick-up and a menu tap. Each world is started and stepped before anything is
 * looked up on the screen.
 */
using System.Numerics;
using Game.Battle;
using Game.Ui;
using Platform.Scene;
using Platform.Widgets;
using Tests.Game.Battle;

namespace Tests.Game.Ui;

/// <summary>The HUD's tooltips and the "新" badges of what play has unlocked.</summary>
public class HoverTipsTests
{
    private static HoverTips Tips(BattleWorld world) => world.Game.Host.FindAll<HoverTips>().Single();

    /// <summary>
    /// Waits 0.1 s longer than the tooltip's delay and returns null if nothing is shown. The
    /// pointer stays on the target afterwards, so the tooltip remains until a test moves it away.
    /// </summary>
    private static string? RestOn(BattleWorld world, GameObject target)
    {
        world.Game.Engine.Pointer.MoveTo(target.GetComponent<RectTransform>()!.DisplayRect.Center);
        world.RunFor(TowerTooltips.DelaySeconds + 0.1f);
        return Tips(world).Shown;
    }

    private static GameObject Named(BattleWorld world, string name) => world.Game.Host.Find(name)!;

    [Theory]
    [InlineData("MenuSlot1", "星魂：Lv.3 解锁")]
    [InlineData("MenuSlot0", "打开防御塔面板")]
    [InlineData("Speed×2", "游戏速度 ×2（快捷键 2）")]
    [InlineData("Speed×4", "游戏速度 ×4（快捷键 3）")]
    [InlineData("Speed暂停", "暂停 / 继续（快捷键 空格）")]
    [InlineData("Speed设置", "设置（快捷键 Esc）")]
    [InlineData("Speed统计", "统计（快捷键 S）")]
    public void Buttons_name_what_they_do_and_their_key_and_a_locked_menu_button_its_function(string button, string tip)
    {
        using var world = new BattleWorld().Started();
        world.Step(2);
        Assert.Equal(tip, RestOn(world, Named(world, button)));

        // A point off the screen, over no control. Hiding has no delay, so one step is enough.
        world.Game.Engine.Pointer.MoveTo(new Vector2(-50, -50));
        world.Step();
        Assert.Null(Tips(world).Shown);
    }

    [Fact]
    public void A_shop_offer_s_tooltip_names_the_kind_its_price_and_what_the_experience_does_and_the_stage_s_its_levels()
    {
        using var world = new BattleWorld(p => p.levelData.currentLevel = 6).Started();
        world.Step(2);
        string? offer = RestOn(world, world.Manager.towerExpSlots[0].Owner);
        Assert.StartsWith("箭塔经验 +", offer);
        Assert.Contains("金币", offer);
        Assert.Contains("经验让箭塔升级", offer);

        // Failing level 6 sends the player back to 5 while 6 remains the highest. The tooltip
        // therefore has two different numbers to show, once the start delay has passed.
        world.Manager.LevelEnd(GameManager.Fail);
        world.RunFor(GameManager.LevelStartDelay + 0.05f);
        string? stage = RestOn(world, Named(world, "Stage"));
        Assert.StartsWith("关卡 5 · 最高 6", stage);
    }

    [Fact]
    public void A_locked_menu_button_shows_only_its_requirement_on_an_opaque_cover()
    {
        using var world = new BattleWorld().Started();
        world.Step(2);
        MenuSlot slot = Named(world, "MenuSlot1").GetComponent<MenuSlot>()!;
        Assert.True(slot.mask!.ActiveSelf);
        // Full alpha matters: a cover that lets light through would show the locked button beneath
        // the requirement.
        Assert.Equal(255, slot.mask.GetComponent<Image>()!.Color.A);
        Assert.Equal("Lv.3", slot.requirementText!.Text);
    }

    [Fact]
    public void A_tower_unlocked_by_play_is_marked_new_until_it_is_picked_up_and_a_function_until_its_panel_opens()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        // The badges are looked up before the level rises, so the same two objects are watched
        // through hidden, shown and hidden again.
        GameObject cardBadge = world.Manager.towerExpShows[1].Owner.Find(NewBadges.BadgeName)!;
        GameObject menuBadge = Named(world, "MenuSlot1").Find(NewBadges.BadgeName)!;
        world.Step(2);
        Assert.False(world.Manager.towerExpShows[0].Owner.Find(NewBadges.BadgeName)!.ActiveSelf); // the first tower is no news
        Assert.False(cardBadge.ActiveSelf);

        world.Player.basicData.level = 3; // unlocks 破甲塔 (level 2) and 星魂 (level 3)
        world.Step(3);
        Assert.True(cardBadge.ActiveSelf);
        Assert.True(menuBadge.ActiveSelf);

        // The tray slot stands in the 3D scene, so a point one unit above it is projected to the
        // screen to find where to press.
        Vector3 tray = world.Manager.mainCamera!.WorldToScreen(world.Manager.originalTowerSlotTransforms[1].Position + new Vector3(0, 1, 0));
        world.Game.Host.Press(new Vector2(tray.X, tray.Y));
        // The button is held for two steps before release, which gives the game time to see the
        // tower picked up.
        world.Step(2);
        world.Game.Host.Release(new Vector2(tray.X, tray.Y));
        world.Step(2);
        Assert.False(cardBadge.ActiveSelf);

        // The tower's pick-up clears its card's badge; the menu badge needs its own panel opened
        // by this tap.
        world.Game.Host.Tap(Named(world, "MenuSlot1").GetComponent<Button>()!);
        world.Step();
        Assert.False(menuBadge.ActiveSelf);
    }
}
