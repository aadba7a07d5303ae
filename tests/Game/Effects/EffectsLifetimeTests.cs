/*
 * Plays a hundred short levels in one battle world and compares the engine's object count before
 * and after, so that a burst or banner which is not reused or removed shows up as a leak. Each
 * round spawns three enemies, sets off bursts by a kill and an explosion, then ends the level as
 * won or lost in turn. The count is only comparable once the effects have run out, hence the wait
 * before the final checks.
 */
using System.Numerics;
using Game.Battle;
using Game.Effects;
using Tests.Game.Battle;
using Xunit;

namespace Tests.Game.Effects;

public class EffectsLifetimeTests
{
    [Fact]
    public void A_hundred_levels_won_and_lost_with_bursts_and_banners_leave_no_object_behind()
    {
        using var world = new BattleWorld().Started();
        GameManager m = world.Manager;
        BattleEffects effects = BattleEffects.Of(world.Game.Engine);
        world.HoldSpawning();
        world.RunFor(3f); // the first level's objects settle
        int before = BurstTests.CountObjects(world.Game.Engine);
        var banners = new HashSet<BannerKind>();
        int lost = 0, won = 0;

        for (int level = 0; level < 100; level++)
        {
            Vector3 road = m.enemyTargetTransforms[1].Position;
            world.Spawn(road, health: 1f);
            world.Spawn(road + new Vector3(0.3f, 0, 0), health: 1f);
            // This one outlives the 10-damage hits that kill its two neighbours, so an enemy is
            // left for the blow that wins the level.
            world.Spawn(road + new Vector3(0, 0, 0.3f), health: 1e6f);
            world.Step(3);
            m.CauseDamage(0, world.TowerOf(0, 10f)); // a kill's burst
            m.CauseExplodeDamage(road, world.TowerOf(3, 10f), 1.2f); // an explosion's burst and another kill's
            world.Step(5);
            if (level % 2 == 0)
            {
                // With the kill count one short of the level's quota, the next kill wins; 1e7
                // damage is enough for the enemy with 1e6 health.
                m.currentlKillEnemy = m.perLevelEnemy - 1;
                m.CauseDamage(0, world.TowerOf(0, 1e7f));
                won++;
            }
            else
            {
                m.LevelEnd(GameManager.Fail);
                world.RunFor(GameManager.LevelStartDelay);
                lost++;
            }
            Assert.True(m.gaming);
            banners.Add(effects.Banner!.Kind);
            world.HoldSpawning();
            world.Step(10);
        }
        world.RunFor(BannerShow.InSeconds + BannerShow.HoldSeconds + BannerShow.OutSeconds + 1f);

        Assert.Equal(50, won);
        Assert.Equal(50, lost);
        Assert.Equal([BannerKind.Won, BannerKind.Lost], banners);
        Assert.False(effects.Banner!.Showing);
        Assert.All(effects.Bursts!.Bursts, b => Assert.False(b.Playing));
        Assert.False(effects.Bursts.Owner.ActiveSelf || effects.Banner.Owner.ActiveSelf, "idle, neither takes a step");
        Assert.Equal(before, BurstTests.CountObjects(world.Game.Engine));
    }
}
