/*
 * Checks the pool of burst effects shown for explosions and kills. Kill and Explosion take the
 * next burst in a fixed ring, place it and start it, and the burst hides itself when its time is
 * up. Because bursts are reused, playing them must create no scene objects and, once warmed up,
 * allocate no memory. ShowsEffects on the game manager turns them off.
 */
using System.Numerics;
using Game.Battle;
using Game.Effects;
using Platform.Scene;
using Tests.Game.Battle;
using Xunit;

namespace Tests.Game.Effects;

/// <summary>
/// xUnit runs classes of the same collection one after another, so others under this name do not
/// run beside the allocation test.
/// </summary>
[Collection(AllocationMeasurement.Name)]
public class BurstTests
{
    private static readonly Vector3 Far = new(0, 0, -40);

    private static BurstPool Pool(BattleWorld world) => BattleEffects.Of(world.Game.Engine).Bursts!;

    /// <summary>Every object of the scene, active or not.</summary>
    internal static int CountObjects(global::Platform.Runtime.Engine engine)
    {
        int count = 0;
        foreach (GameObject root in engine.Roots) count += Count(root);
        return count;

        static int Count(GameObject obj)
        {
            // A destroyed object counts as nothing, and its children are skipped with it.
            if (obj.IsDestroyed) return 0;
            int n = 1;
            foreach (GameObject child in obj.Children) n += Count(child);
            return n;
        }
    }

    [Fact]
    public void The_pool_is_reused_in_order_and_the_oldest_burst_is_cut_short_when_all_are_showing()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        BurstPool pool = Pool(world);
        int size = pool.Bursts.Count;
        Assert.Equal(BurstPool.DefaultSize, size);
        Assert.All(pool.Bursts, b => Assert.False(b.Playing));
        int objects = CountObjects(world.Game.Engine);

        var played = new List<Burst>();
        // Two more than the pool holds, so the last two wrap round to bursts 0 and 1 while these
        // still show. NextIndex therefore ends at 2.
        for (int i = 0; i < size + 2; i++) played.Add(pool.Kill(new Vector3(i, 0, 0))!);

        Assert.Equal(pool.Bursts, played.Take(size));
        Assert.Same(pool.Bursts[0], played[size]); // the oldest, still showing, starts over
        Assert.Same(pool.Bursts[1], played[size + 1]);
        Assert.Equal(new Vector3(size, 0, 0), pool.Bursts[0].Owner.Position);
        Assert.All(pool.Bursts, b => Assert.True(b.Playing));
        Assert.Equal(objects, CountObjects(world.Game.Engine));
        Assert.Equal(2, pool.NextIndex);
    }

    [Fact]
    public void A_burst_hides_itself_after_its_span_and_playing_them_allocates_nothing()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        BurstPool pool = Pool(world);
        world.Game.Data.DataSaveTimer = float.MaxValue; // the periodic save writes a file
        // First-use costs, such as compiling the methods, fall here, before the counter is read.
        for (int i = 0; i < pool.Bursts.Count; i++) pool.Explosion(Far, 1f); // every burst used once
        world.RunFor(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst kill = pool.Kill(Far)!;
        Burst blast = pool.Explosion(Far, 1.5f)!;
        // Whole steps hit the edge exactly: the kill burst still plays one step before its span
        // ends and is gone on the next, while the longer explosion goes on.
        long kills = world.Game.Engine.Clock.StepsFor(Burst.KillSeconds);
        world.Step((int)kills - 1);
        Assert.True(kill.Playing);
        world.Step();
        Assert.False(kill.Playing);
        Assert.True(blast.Playing);
        world.RunFor(Burst.ExplosionSeconds);
        // Read before the remaining checks, so that nothing they allocate is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(blast.Playing);
        Assert.False(blast.Owner.ActiveSelf);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_shell_bursts_as_wide_as_its_explosion_and_each_kill_bursts_where_the_enemy_fell()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        GameManager m = world.Manager;
        float range = m.basicBullets![3].explodeRange;
        Assert.True(range > 0f);
        var blastAt = new Vector3(2, 0, -30);
        // At half the range with 1 health, the enemy is reached and killed by the blast. Its
        // position is read before the hit, to compare with the kill burst.
        EnemyControl victim = world.Spawn(blastAt + new Vector3(range * 0.5f, 0, 0), health: 1f);
        Vector3 fell = victim.Owner.Position;

        m.CauseExplodeDamage(blastAt, world.TowerOf(3, 10f), range);

        Burst[] playing = [.. Pool(world).Bursts.Where(b => b.Playing)];
        Burst blast = Assert.Single(playing, b => b.Kind == BurstKind.Explosion);
        Burst kill = Assert.Single(playing, b => b.Kind == BurstKind.Kill);
        Assert.Equal(range, blast.Radius);
        Assert.Equal(blastAt, blast.Owner.Position);
        Assert.Equal(fell, kill.Owner.Position);
        Assert.Equal(range, m.basicBullets[3].explodeRange);

        // At its widest the ring on the ground covers the damage range.
        world.Step((int)world.Game.Engine.Clock.StepsFor(Burst.ExplosionSeconds) - 1);
        Assert.True(blast.Playing);
        // The scale is a diameter, so half of it is the radius. On the last step before hiding it
        // must lie between 98% and 100% of the range.
        Assert.InRange(blast.ring.Owner.LocalScale.X / 2f, range * 0.98f, range);
    }

    [Fact]
    public void No_burst_is_shown_while_no_one_watches()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        world.Manager.ShowsEffects = false;
        // With 1 health this enemy would give a kill burst beside the explosion if effects were
        // on. A direct call to Kill returns null too, so callers must expect that.
        world.Spawn(Far, health: 1f);

        world.Manager.CauseExplodeDamage(Far, world.TowerOf(3, 10f), 2f);

        Assert.Null(Pool(world).Kill(Far));
        Assert.All(Pool(world).Bursts, b => Assert.False(b.Playing));
    }
}
