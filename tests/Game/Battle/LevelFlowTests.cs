/*
 * Drives a simulated battle and checks how levels begin, end and follow one another, along with
 * spawn timing and the battle log. A test typically builds a BattleWorld, perhaps with an edited
 * save, advances its clock with Step, RunFor or RunUntil, and then compares the manager's state,
 * the player's record and the logged lines. The level being fought and the saved level are
 * separate numbers: a failure lowers only the first, while a success raises both. Timing checks
 * count simulated steps of 0.02 s, not real time.
 */
using System.Numerics;
using Game.Battle;
using Game.Data;
using Xunit;

namespace Tests.Game.Battle;

public class LevelFlowTests
{
    /// <summary>
    /// The rows sit on both sides of each change in the count: 5 still gives 10 enemies and 6 gives
    /// 15, then the count rises again after 15, 25 and 40. Level 500 shows that 30 holds far beyond
    /// the last change.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(5, 10)]
    [InlineData(6, 15)]
    [InlineData(15, 15)]
    [InlineData(16, 20)]
    [InlineData(25, 20)]
    [InlineData(26, 25)]
    [InlineData(40, 25)]
    [InlineData(41, 30)]
    [InlineData(500, 30)]
    public void Enemies_per_level_follow_the_saved_level(int savedLevel, int enemies) =>
        Assert.Equal(enemies, GameManager.EnemiesForLevel(savedLevel));

    [Fact]
    public void The_first_level_starts_one_second_after_initialisation_and_spawns_every_quarter_second()
    {
        using var world = new BattleWorld(p => p.levelData.currentLevel = 3);
        long initialised = world.Game.Engine.Clock.StepCount;
        Assert.False(world.Manager.gaming);
        world.Game.Host.RunUntil(() => world.Manager.gaming, 2f);
        // Fifty steps of 0.02 s make up the one second before the level starts.
        Assert.Equal(50, world.Game.Engine.Clock.StepCount - initialised);
        Assert.Equal("开始挑战:3", world.Lines.Last(l => l.StartsWith("开始挑战")));
        Assert.Equal(10, world.Manager.perLevelEnemy);

        var spawnTimes = new List<float>();
        int seen = 0;
        // The condition doubles as a sampler: whenever the spawn counter has grown, the loop adds
        // one time per new enemy. Two spawns seen at once would get equal times and fail the gap
        // check below.
        world.Game.Host.RunUntil(() =>
        {
            int spawned = world.Manager.currentSpawnEnemy;
            for (; seen < spawned; seen++) spawnTimes.Add(world.Game.Engine.Clock.Time);
            return spawned == 10;
        }, 5f);
        Assert.Equal(10, spawnTimes.Count);
        // Ten spawns have nine gaps between them, so 9 x 0.25 s = 2.25 s is the least span.
        Assert.True(spawnTimes[^1] - spawnTimes[0] >= 2.25f - 1e-4f, $"the last spawn came {spawnTimes[^1] - spawnTimes[0]} s after the first");
        // The upper bound of 0.27 s allows one extra step of 0.02 s, since a spawn can only fall
        // on a step.
        for (int i = 1; i < spawnTimes.Count; i++) Assert.InRange(spawnTimes[i] - spawnTimes[i - 1], 0.25f - 1e-4f, 0.27f);
        // Another second would leave room for four more spawns at this pace, so an unchanged count
        // shows that spawning stops at perLevelEnemy.
        world.RunFor(1f);
        Assert.Equal(10, world.Manager.currentSpawnEnemy);
    }

    [Fact]
    public void The_kill_that_completes_the_level_starts_the_next_inside_the_damage_step()
    {
        using var world = new BattleWorld().Started();
        world.Game.Host.RunUntil(() => world.Manager.currentSpawnEnemy == 10, 5f);
        var kills = world.Record("KillEnemy");
        // A hit of a million kills outright and the list shrinks, so index 0 is the next enemy
        // each time. The loop stops with one alive, which isolates the lines and state changes of
        // the final kill; it would not end if a hit failed to kill.
        Tower.Instance huge = world.TowerOf(0, damage: 1e6f);
        while (world.Manager.enemyControls.Count > 1) world.Manager.CauseDamage(0, huge);
        int before = world.Lines.Count;

        world.Manager.CauseDamage(0, huge);

        // The win message is a single logged entry with a line break inside. The filter drops slot
        // changes, slot lists and entries that begin with a digit, leaving the win followed by the
        // new start. No step runs in between, so both come from the CauseDamage call.
        Assert.Equal(["成功通关\n进入下一关:2", "开始挑战:2"], world.Lines.Skip(before).Where(l => !l.StartsWith("Change") && !l.StartsWith('[') && !char.IsDigit(l[0])));
        Assert.Equal(2, world.Manager.currentLevel);
        Assert.Equal(2, world.Player.levelData.currentLevel);
        Assert.True(world.Manager.gaming);
        Assert.Equal(0, world.Manager.currentSpawnEnemy);
        // Kills are reported once, when the level ends, as a total: ten kills give one entry of
        // 10, not ten entries.
        Assert.Equal([10f], kills);
        Assert.Equal(1, world.Player.antiqueData.antiqueDataDetails.Sum(a => a.amount));
    }

    /// <summary>
    /// Level 1 is the floor, so a failure there restarts level 1. From 5 the restart is at 4, yet
    /// the saved level stays 5.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "挑战失败:1", "开始挑战:1")]
    [InlineData(5, 5, "挑战失败:5", "开始挑战:4")]
    public void A_failure_clears_the_enemies_and_restarts_one_level_lower_after_a_second(int saved, int expectedSaved, string failLine, string restartLine)
    {
        using var world = new BattleWorld(p => p.levelData.currentLevel = saved).Started();
        world.Game.Host.RunUntil(() => world.Manager.enemyControls.Count == 3, 5f);
        // One of the three enemies dies before the failure, so two are left to be cleared and the
        // reported kill total is 1.
        world.Manager.CauseDamage(0, world.TowerOf(0, damage: 1e6f));
        var kills = world.Record("KillEnemy");

        // Position, target index and target transform are set together, so the enemy already
        // stands at its last target and the next step counts it as arrived.
        world.Manager.enemyControls[^1].Owner.Position = world.Manager.enemyTargetTransforms[^1].Position;
        world.Manager.enemyControls[^1].targetTransformId = world.Manager.totalEnemyTarget - 1;
        world.Manager.enemyControls[^1].targetTransform = world.Manager.enemyTargetTransforms[^1];
        world.Step();
        world.Manager.LevelEnd(GameManager.Fail); // a second enemy at the goal in the same step

        Assert.Single(world.Lines, l => l.StartsWith("挑战失败"));
        Assert.Equal(failLine, world.Lines.Single(l => l.StartsWith("挑战失败")));
        Assert.Equal([1f], kills);
        Assert.Empty(world.Manager.enemyControls);
        Assert.False(world.Manager.gaming);
        Assert.Equal(expectedSaved, world.Player.levelData.currentLevel);

        // At 0.98 s the restart is still pending; 0.06 s more brings the total to 1.04 s, just
        // past the one-second delay.
        world.RunFor(0.98f);
        Assert.False(world.Manager.gaming);
        world.RunFor(0.06f);
        Assert.True(world.Manager.gaming);
        Assert.Equal(restartLine, world.Lines.Last(l => l.StartsWith("开始挑战")));
    }

    [Fact]
    public void After_a_failure_and_a_success_the_level_is_back_and_the_saved_level_one_higher()
    {
        // The levels run as follows: both start at 5, the failure gives 4 fought and 5 saved, and
        // the success gives 5 fought and 6 saved. The saved level is therefore raised from its own
        // value, not set from the level fought.
        using var world = new BattleWorld(p => p.levelData.currentLevel = 5).Started();
        world.Manager.LevelEnd(GameManager.Fail);
        world.RunFor(1.1f);
        Assert.Equal(4, world.Manager.currentLevel);
        world.Manager.LevelEnd(GameManager.Succeed);
        Assert.Equal(5, world.Manager.currentLevel);
        Assert.Equal(6, world.Player.levelData.currentLevel);
    }

    [Fact]
    public void A_won_level_at_the_highest_battle_level_stays_there_and_says_so()
    {
        // One more than int.MaxValue would wrap to a negative level. Two wins are played because
        // the notice must appear once, not after each win.
        using var world = new BattleWorld(p => p.levelData.currentLevel = int.MaxValue).Started();
        world.Manager.LevelEnd(GameManager.Succeed);
        world.Manager.LevelEnd(GameManager.Succeed);
        Assert.Equal((int.MaxValue, int.MaxValue), (world.Manager.currentLevel, world.Player.levelData.currentLevel));
        Assert.Single(world.Lines, "levelData.currentLevel is held at 2147483647, its highest value; it grows no further.");
    }

    [Fact]
    public void Without_towers_an_enemy_walks_the_whole_road_and_ends_the_level_which_then_starts_again()
    {
        using var world = new BattleWorld().Started();
        world.Game.Host.RunUntil(() => world.Lines.Any(l => l.StartsWith("挑战失败")), 120f);
        Assert.Contains("挑战失败:1", world.Lines);
        Assert.Empty(world.Manager.enemyControls);
        // The restart outlives the enemy whose arrival ended the level.
        world.RunFor(GameManager.LevelStartDelay + 0.02f);
        Assert.True(world.Manager.gaming);
        // The two starts are the first one and the restart, which stays at level 1 because there
        // is no lower level.
        Assert.Equal(2, world.Lines.Count(l => l.StartsWith("开始挑战:1")));
    }

    [Fact]
    public void The_battle_log_keeps_its_last_200_blocks_while_the_engine_log_gets_every_line()
    {
        using var world = new BattleWorld();
        for (int i = 0; i < 250; i++) world.Manager.ShowText("line " + i);

        string text = world.Manager.UITexts[BattleHudRoles.Texts.Log].Text;
        string block = "\nline 249\n" + BattleLog.Separator;
        Assert.EndsWith(block, text);
        Assert.StartsWith("\nline 50\n-----------------\nline 51\n", text);
        Assert.Equal(200, text.Split(BattleLog.Separator).Length - 1);
        Assert.Equal(250, world.Lines.Count(l => l.StartsWith("line ")));
        var scroll = world.Manager.UIRectTransforms[BattleHudRoles.Rects.LogContent].Owner.Parent!.GetComponent<global::Platform.Widgets.ScrollView>()!;
        Assert.True(scroll.MaxScrollOffset > 0f);
        Assert.Equal(scroll.MaxScrollOffset, scroll.ScrollOffset); // the newest line is in view
    }
}
