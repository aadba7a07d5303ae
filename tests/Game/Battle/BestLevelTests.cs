using Game.Battle;
using Game.Effects;
using Game.Idle;
using Game.Ui;
using Platform.Widgets;
using Xunit;

namespace Tests.Game.Battle;

/// <summary>The level in play and the best level: the HUD beside each other, the lost banner, the stage's tooltip and the offline summary.</summary>
public class BestLevelTests
{
    private static (string Level, string Best) Stage(BattleWorld world) =>
        (world.Manager.UITexts[BattleHudRoles.Texts.Level].Text, world.Manager.UITexts[BattleHudRoles.Texts.BestLevel].Text);

    [Fact]
    public void After_a_loss_the_hud_shows_the_lower_level_in_play_beside_the_best_and_a_restart_resumes_at_the_best()
    {
        string folder = TestEngine.TempFolder();
        using (var world = new BattleWorld(p => p.levelData.currentLevel = 37, folder).Started())
        {
            world.HoldSpawning();
            world.Step();
            Assert.Equal(("37", "· 最高 37"), Stage(world));

            for (int i = 0; i < 3; i++)
            {
                world.Manager.LevelEnd(GameManager.Fail);
                world.RunFor(GameManager.LevelStartDelay + 0.05f);
                world.HoldSpawning();
            }
            world.Step();
            Assert.Equal(("34", "· 最高 37"), Stage(world));
            Assert.Equal("挑战失败", BattleEffects.Of(world.Game.Engine).Banner!.title!.Text);
            Assert.StartsWith("第35关 · 退回第34关 · 最高第37关", BattleEffects.Of(world.Game.Engine).Banner!.subtitle!.Text);
            Assert.Contains("关卡 34 · 最高 37", HudTipTexts.Stage(world.Manager));
            world.Game.Data.PlayerDataSave();
        }

        using var again = new BattleWorld(dataFolder: folder).Started();
        again.Step();
        Assert.Equal(("37", "· 最高 37"), Stage(again));
    }

    [Fact]
    public void A_level_won_again_after_a_loss_raises_the_best_and_the_statistics_best_stage_with_it()
    {
        using var world = new BattleWorld(p => p.levelData.currentLevel = 37).Started();
        world.HoldSpawning();
        world.Manager.LevelEnd(GameManager.Fail);
        world.RunFor(GameManager.LevelStartDelay + 0.05f);
        world.HoldSpawning();
        world.Manager.LevelEnd(GameManager.Succeed);
        world.HoldSpawning();
        world.Step();

        // The replayed 36 was won: the play is back at 37 and the saved level, the HUD's best, is 38.
        Assert.Equal(("37", "· 最高 38"), Stage(world));
        // The 统计 screen's best stage is the HUD's best, not the highest stage played (37).
        global::Game.Stats.PlayCounters counters = global::Game.Stats.PlayStats.Of(world.Game.Engine)!.Counters;
        Assert.Equal((37, 38), (counters.Open.Stage, counters.Records.BestStage));
    }

    [Theory]
    [InlineData(5, 10, 15)]   // the next level after a win is the sixth: 15 enemies
    [InlineData(3, 10, 10)]
    public void The_stage_tooltip_counts_the_enemies_of_this_level_and_the_next_by_the_best_level(int best, int now, int next)
    {
        using var world = new BattleWorld(p => p.levelData.currentLevel = best).Started();
        string tip = HudTipTexts.Stage(world.Manager);
        Assert.Contains($"本关 {now} 个敌人，赢下后下一关 {next} 个", tip);
        Assert.Contains(OfflineSummaryPanel.LevelFlowNote, tip);
    }

    [Fact]
    public void The_offline_summary_names_the_level_in_play_and_the_best()
    {
        var report = new OfflineReport(3600, 3600, false, 40, 6, 1234f, 500f, 80f, 40, 74, 80);
        string text = OfflineSummaryPanel.Describe(report);
        Assert.Contains("当前关卡 74 · 最高 80", text);
        Assert.EndsWith(OfflineSummaryPanel.LevelFlowNoteLines, text);
        Assert.Equal(OfflineSummaryPanel.LevelFlowNote, OfflineSummaryPanel.LevelFlowNoteLines.Replace("\n", "", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_line_of_the_offline_summary_fits_its_panel(bool skipped)
    {
        // Large figures; a full-width character is one em of the body's font, any other about half of one.
        var report = new OfflineReport(8 * 3600, skipped ? 3 * 3600 : 8 * 3600, skipped, 9999, 9999, 123456789f, 98765432f, 87654321f, 9999, 99999, 99999);
        float ems = global::Game.Scenes.OfflineSummaryBuilder.BodyWidth / global::Game.Scenes.OfflineSummaryBuilder.BodyFontSize;
        foreach (string line in OfflineSummaryPanel.Describe(report).Split('\n'))
            Assert.True(line.Sum(c => c >= 0x2E80 ? 1f : 0.55f) <= ems, $"wider than the panel's {ems} ems: {line}");
    }

    [Fact]
    public void The_best_level_stands_right_after_the_levels_digits_at_every_ui_scale()
    {
        // 1024×600 shows the HUD at 100 %, 1280×800 at 125 %: the gap from the level to the best grows with the scale.
        using var game = new GameHost();
        game.RunUntilInitialized();
        game.Host.RunFor(GameManager.LevelStartDelay + 0.5f); // the level under way: the HUD is written every step
        GameManager m = GameManager.instance!;
        float Gap(int width, int height, int level)
        {
            game.Engine.Screen.Resize(width, height);
            IdleHost.Of(game.Engine).Controls!.UpdateLayout();
            m.currentLevel = level;
            game.Host.RunFor(0.1f);
            return m.UITexts[BattleHudRoles.Texts.BestLevel].Owner.GetComponent<RectTransform>()!.Rect.X
                - m.UITexts[BattleHudRoles.Texts.Level].Owner.GetComponent<RectTransform>()!.Rect.X;
        }

        foreach (int level in new[] { 1, 100 })
        {
            float atOne = Gap(1024, 600, level);
            Assert.Equal(StageLabelLayout.BestLevelLeft(level.ToString(System.Globalization.CultureInfo.InvariantCulture).Length) - StageLabelLayout.LevelLeft, atOne, 0.5f);
            Assert.Equal(atOne * 1.25f, Gap(1280, 800, level), 0.5f);
            Assert.Equal(atOne * 1.25f, Gap(1280, 800, level + 1), 0.5f); // a new level's text placed at the scale in force
        }
    }
}
