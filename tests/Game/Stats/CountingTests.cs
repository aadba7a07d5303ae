using System.Numerics;
using Game.Battle;
using Game.Data;
using Game.Stats;
using Platform.Scene;
using Tests.Game.Battle;
using Tests.Game.Idle;

namespace Tests.Game.Stats;

[Collection(AllocationMeasurement.Name)]
public class CountingTests
{
    /// <summary>
    /// Follows every enemy's health from the outside: what each step took off, and the health an enemy
    /// still had when it went (the lethal hit takes exactly that).
    /// </summary>
    private sealed class HealthWatch : Behaviour
    {
        private readonly Dictionary<EnemyControl, float> seen = [];

        public double Dealt;
        public int Gone;

        protected override void OnFixedStep() => Look();

        public void Look()
        {
            List<EnemyControl> alive = GameManager.instance!.enemyControls;
            foreach ((EnemyControl enemy, float before) in seen.ToList())
            {
                if (alive.Contains(enemy)) continue;
                Dealt += before; // the hits of its last step, lethal one included
                Gone++;
                seen.Remove(enemy);
            }
            foreach (EnemyControl enemy in alive)
            {
                float now = enemy.enemyInstance!.currentHealth;
                if (seen.TryGetValue(enemy, out float before)) Dealt += before - now;
                else Dealt += enemy.enemyInstance.attribute.values[0] - now;
                seen[enemy] = now;
            }
        }
    }

    [Fact]
    public void The_kinds_shares_of_the_damage_add_up_to_the_damage_dealt()
    {
        using var world = new BattleWorld(p =>
        {
            foreach (PlayerData.TowerData.TowerDataDetail t in p.towerData.towerDataDetails) t.level = 4;
        }).Started();
        for (int i = 0; i < world.Manager.totalTowerSlot; i++) world.Manager.towerSlotContainIds[i] = i % 4;
        world.Manager.LevelStart();
        HealthWatch watch = world.Game.Engine.CreateRoot("Watch").AddComponent<HealthWatch>();
        world.RunFor(30);
        watch.Look();
        PlayStats stats = PlayStats.Of(world.Game.Engine)!;

        List<StatsBucket> minutes = PlayStatsTests.Timeline(stats);
        var range = new StatsRange(minutes, null, minutes[0].Start, minutes[^1].End);

        Assert.Equal(0, minutes.Sum(m => m.Lost)); // every enemy that went was killed
        Assert.True(watch.Gone > 20, $"only {watch.Gone} kills");
        Assert.All(Enumerable.Range(0, 4), k => Assert.True(range.Damage(k) > 0, $"kind {k} dealt nothing"));
        Assert.Equal(watch.Dealt, range.TotalDamage, watch.Dealt * 1e-5);
        Assert.Equal(1.0, Enumerable.Range(0, range.Kinds).Sum(range.Share), 9);
        Assert.Equal(watch.Gone, Enumerable.Range(0, range.Kinds).Sum(k => range.Kills(k)));
        Assert.Equal(watch.Gone, stats.Counters.Records.Kills);
        Assert.InRange(stats.Counters.Records.LargestHitKind, 0, 3);
    }

    [Fact]
    public void Counting_in_a_crowded_step_allocates_nothing_not_even_when_a_minute_closes()
    {
        // The timeline starts three seconds before a minute, so that the measured steps close one.
        using var world = new IdleWorld(wallClock: IdleWorld.Now.AddSeconds(-3));
        Assert.True(world.Game.Host.RunUntil(() => GameManager.instance is { gaming: true }, 3f));
        GameManager m = GameManager.instance!;
        foreach (PlayerData.TowerData.TowerDataDetail t in m.playerData!.towerData.towerDataDetails) t.level = 3;
        for (int i = 0; i < 16; i++) m.towerSlotContainIds[i] = i % 4;
        m.LevelStart();
        m.currentSpawnEnemy = m.perLevelEnemy = 1000; // the level spawns nothing more
        for (int i = 0; i < 30; i++)
        {
            m.SpawnEnemy(0, m.currentLevel);
            EnemyControl e = m.enemyControls[^1];
            e.enemyInstance!.currentHealth = e.enemyInstance.attribute.values[0] = 1e9f;
            e.Owner.Position = m.enemyTargetTransforms[0].Position + new Vector3(0, 0, -3 - i * 0.1f);
        }
        // The level's own first enemy, spawned before, is made as sturdy: the hits below kill nothing.
        foreach (EnemyControl e in m.enemyControls) e.enemyInstance!.currentHealth = e.enemyInstance.attribute.values[0] = 1e9f;
        foreach (TowerControl t in m.towerControls) t.attackTimer = float.MaxValue; // no new shots
        m.ShowsEffects = false; // the hits below make no damage numbers
        PlayStats stats = PlayStats.Of(world.Game.Engine)!;
        PlayCounters counters = stats.Counters;
        var archer = new Tower.Instance { basic = m.basicTowers![0] };
        archer.attribute.values = [10f, 0f, 1f, 5f];
        world.Game.Host.Step(10);
        DateTime open = counters.Open.Start;
        Assert.Equal(IdleWorld.Now.AddMinutes(-1), open);
        int crowd = m.enemyControls.Count;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            world.Game.Host.Step();
            m.CauseDamage(m.enemyControls[i % crowd], archer);
            counters.Kill(i % 4);
            counters.Money(3f);
            counters.PlayerExp(2f);
            counters.TowerExp(1f);
            if (i % 50 == 0) counters.LevelWon();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(IdleWorld.Now, counters.Open.Start); // a minute was handed over in the measured steps
        Assert.Equal(0, allocated);
        Assert.Equal(crowd, m.enemyControls.Count); // nothing was made or killed
        stats.Store.Flush();
        Assert.Equal(open, stats.Store.Snapshot.Buckets[^1].Start);
    }
}
