/*
 * Checks that the walking hop is purely visual: it moves the model's local height between 0 and
 * WalkBob.Height, while the enemy's own position keeps the height of the road. Two enemies are
 * sampled step by step to show that they hop fully and not in unison. A second test turns
 * ShowsEffects off and expects the model to stay at rest.
 */
using System.Numerics;
using Game.Battle;
using Game.Effects;
using Tests.Game.Battle;
using Xunit;

namespace Tests.Game.Effects;

public class WalkBobTests
{
    [Fact]
    public void Walking_enemies_hop_by_their_model_out_of_step_while_the_enemy_itself_stays_on_the_road()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        Vector3 start = world.Manager.enemyTargetTransforms[0].Position;
        EnemyControl first = world.Spawn(start);
        // Both enemies start at the same point, so these seven steps between the spawns are what
        // sets them apart in time.
        world.Step(7);
        EnemyControl second = world.Spawn(start);

        var lifts = new List<(float First, float Second)>();
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            foreach (EnemyControl e in new[] { first, second })
            {
                Assert.Equal(start.Y, e.Owner.Position.Y);
                Vector3 model = e.modelTransform!.LocalPosition;
                Assert.Equal((0f, 0f), (model.X, model.Z));
                Assert.InRange(model.Y, 0f, WalkBob.Height);
            }
            lifts.Add((first.modelTransform!.LocalPosition.Y, second.modelTransform!.LocalPosition.Y));
        }

        Assert.True(lifts.Max(l => l.First) > WalkBob.Height * 0.9f && lifts.Min(l => l.First) < WalkBob.Height * 0.1f, "it hops");
        // More than 10 of the 60 samples must differ by a fifth of the height, since two hops out
        // of step still cross now and then.
        Assert.True(lifts.Count(l => MathF.Abs(l.First - l.Second) > WalkBob.Height * 0.2f) > 10, "the two hop out of step");
    }

    [Fact]
    public void No_hop_is_posed_while_no_one_watches()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        world.Manager.ShowsEffects = false;
        EnemyControl enemy = world.Spawn(world.Manager.enemyTargetTransforms[0].Position);
        world.Step(20);
        Assert.Equal(0f, enemy.modelTransform!.LocalPosition.Y);
    }
}
