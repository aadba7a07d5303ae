/*
 * Checks the banner that announces a finished level or an unlock during battle: its texts, its
 * timing and its place in the draw order. Each test starts a BattleWorld and reaches the engine's
 * BannerShow through Banner. An event in the game or a direct call to Show brings the banner up,
 * and Step and RunFor then move time on.
 */
using Game.Audio;
using Game.Battle;
using Game.Effects;
using Tests.Game.Audio;
using Tests.Game.Battle;
using Xunit;

namespace Tests.Game.Effects;

public class BannerTests
{
    private static BannerShow Banner(BattleWorld world) => BattleEffects.Of(world.Game.Engine).Banner!;

    [Theory]
    [InlineData(true, 0, "成功通关", "进入第4关")]
    [InlineData(false, 4, "挑战失败", "第3关 · 退回第2关 · 最高第3关")]
    [InlineData(false, 3, "挑战失败", "第3关 · 退回第2关 · 最高第3关\n" + BannerShow.MoreTowersHint)]   // few towers: the hint to place more
    public void A_level_won_or_lost_shows_its_banner_which_slides_in_holds_and_hides_itself(bool win, int armedSlots, string heading, string detail)
    {
        using var world = new BattleWorld(p => p.levelData.currentLevel = 3).Started();
        world.HoldSpawning();
        // The first armedSlots slots hold tower id 0 and the rest -1 for empty. After a loss, four
        // towers give no hint and three do; a win shows none even with no towers.
        for (int i = 0; i < world.Manager.towerSlotContainIds.Count; i++) world.Manager.towerSlotContainIds[i] = i < armedSlots ? 0 : -1;
        BannerShow banner = Banner(world);
        Assert.False(banner.Showing);

        // The win comes from the kill count reaching the level's quota, while the loss is forced
        // directly.
        if (win)
        {
            world.Manager.currentlKillEnemy = world.Manager.perLevelEnemy;
            world.Manager.CheckLevelEnd();
        }
        else world.Manager.LevelEnd(GameManager.Fail);

        Assert.True(banner.Showing);
        Assert.Equal((heading, detail), (banner.title!.Text, banner.subtitle!.Text));
        float startY = banner.plate!.AnchoredPosition.Y;
        world.Step();
        Assert.True(banner.plate.AnchoredPosition.Y > 0f && banner.title.Color.A < 255, "it starts above its place, faded");
        world.RunFor(BannerShow.InSeconds);
        Assert.Equal(0f, banner.plate.AnchoredPosition.Y);
        Assert.Equal(255, banner.title.Color.A);
        Assert.True(startY > 0f);

        // The slide-in is over here. The single step taken earlier carries the last check just
        // past the full span, while 0.1 seconds before it the banner must still be up.
        world.RunFor(BannerShow.HoldSeconds + BannerShow.OutSeconds - 0.1f);
        Assert.True(banner.Showing);
        world.RunFor(0.1f);
        Assert.False(banner.Showing);
    }

    [Fact]
    public void The_banner_and_the_hud_panels_draw_over_the_enemies_health_bars()
    {
        using var world = new BattleWorld().Started();
        world.Step(10); // enemies walk with their bars
        List<global::Platform.Widgets.Canvas> order = global::Platform.Widgets.UiRaycaster.Canvases(world.Game.Engine);
        // Climbs from an object to its nearest canvas and gives that canvas's place in the draw
        // order, where later ones draw on top. -1 means no canvas was found.
        int Layer(global::Platform.Scene.GameObject obj)
        {
            for (global::Platform.Scene.GameObject? o = obj; o is not null; o = o.Parent)
                if (o.GetComponent<global::Platform.Widgets.Canvas>() is { } c) return order.IndexOf(c);
            return -1;
        }
        global::Platform.Scene.GameObject bar = world.Manager.enemyControls[0].statBarTransform!;
        BannerShow banner = Banner(world);
        // Without this check a bar with no canvas would give -1, and the comparisons below would
        // prove nothing.
        Assert.True(Layer(bar) >= 0);
        Assert.True(Layer(banner.banner!) > Layer(bar), "the banner is drawn after (over) the health bars");
        Assert.True(Layer(world.Game.Host.Find("Shop")!) > Layer(bar), "the shop is drawn over the health bars");
    }

    [Fact]
    public void A_new_banner_replaces_the_one_showing_at_once_and_none_shows_while_no_one_watches()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        BannerShow banner = Banner(world);
        world.Manager.LevelEnd(GameManager.Fail);
        world.RunFor(1f);

        // The failure banner is still up, so the new one takes its settled place and skips the
        // slide-in. Only the hold and out times are then left to run.
        banner.Show(BannerKind.Unlock, "解锁新塔", "炮台");
        world.Step();
        Assert.Equal(("解锁新塔", "炮台", BannerKind.Unlock), (banner.title!.Text, banner.subtitle!.Text, banner.Kind));
        Assert.Equal(0f, banner.plate!.AnchoredPosition.Y); // in place, not sliding in again
        world.RunFor(BannerShow.HoldSeconds + BannerShow.OutSeconds);
        Assert.False(banner.Showing);

        // The banner is hidden by now, so only this second failure could show it again, and
        // ShowsEffects prevents that.
        world.Manager.ShowsEffects = false;
        world.Manager.LevelEnd(GameManager.Fail);
        Assert.False(banner.Showing);
    }

    [Fact]
    public void A_new_player_gets_no_unlock_cue_or_banner_for_the_first_tower_but_a_level_up_unlock_gets_both()
    {
        // The recorder is handed over before the battle starts, so a cue played during start-up
        // would be caught too.
        var sound = new RecordingSoundPlayer();
        using var world = new BattleWorld(services: sound.Services).Started();
        BannerShow banner = Banner(world);
        Assert.Equal(1, world.Player.towerData.towerDataDetails[0].level); // unlocked by the new record
        Assert.DoesNotContain(GameCues.Unlock, sound.Heard);
        Assert.False(banner.Showing);

        // Written straight to the record; the steps let the unlock check find the new level and
        // open tower 1, whose name becomes the subtitle.
        world.Player.basicData.level = 2;
        world.Step(2);

        Assert.Contains(GameCues.Unlock, sound.Heard);
        Assert.True(banner.Showing);
        Assert.Equal(("解锁新塔", world.Manager.basicTowers![1].name), (banner.title!.Text, banner.subtitle!.Text));
    }
}
