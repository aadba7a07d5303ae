/*
 * Checks the rules of battle in a running world: damage after defence, slowing, the choice of
 * targets, firing rate, explosions, the rewards of a kill and the flight of bullets. Most tests
 * start the level, hold its spawning and place their own enemies, then either call the manager
 * directly or let the towers act step by step. Setting isInitialized to false on an enemy or a
 * bullet freezes it, which keeps distances and counts exact across steps.
 */
using System.Numerics;
using Game.Battle;
using Game.Data;
using Platform.Core;
using Platform.Widgets;
using Xunit;

namespace Tests.Game.Battle;

public class CombatTests
{
    private static readonly Vector3 Far = new(0, 0, -40);

    /// <summary>
    /// Penetration lowers the defence, but not below zero, and damage does not fall below zero
    /// either. In the first row 10 − (5 − 2) = 7; in the second a defence of 1 against a
    /// penetration of 2 still gives 10, not 11; in the third 10 − 18 gives 0. The killing rows
    /// expect the health unchanged, because a fatal hit removes the enemy without writing its
    /// health.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, 2f, 5f, 100f, 7f, 93f, false)]
    [InlineData(0, 10f, 2f, 1f, 100f, 10f, 90f, false)]
    [InlineData(0, 10f, 2f, 20f, 100f, 0f, 100f, false)]
    [InlineData(0, 10f, 2f, 5f, 7f, 7f, 7f, true)]
    [InlineData(2, 10f, 2f, 20f, 100f, 0f, 100f, false)]
    [InlineData(2, 50f, 0f, 0f, 20f, 50f, 20f, true)]
    public void A_hit_deals_damage_less_the_defence_left_by_penetration_and_the_frost_tower_slows(
        int kind, float damage, float penetration, float defence, float health, float dealt, float healthAfter, bool kills)
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        EnemyControl enemy = world.Spawn(Far, health, defence);
        // The number of tweens before the hit is the index at which the new damage number appears.
        int numbers = world.Game.Host.FindAll<TweeningControl>().Count;

        world.Manager.CauseDamage(enemy, world.TowerOf(kind, damage, penetration));

        Label number = world.Game.Host.FindAll<TweeningControl>()[numbers].Owner.GetComponent<Label>()!;
        Assert.Equal(dealt.ToString("0", System.Globalization.CultureInfo.InvariantCulture), number.Text);
        // Gradients are shifted by one against the tower kinds: kind 0 uses entry 1.
        Assert.Same(world.Manager.colorGradients![kind + 1], number.Gradient);
        Assert.Equal(healthAfter, enemy.enemyInstance!.currentHealth);
        Assert.Equal(kills, !world.Manager.enemyControls.Contains(enemy));
        Assert.Equal(kind == 2 ? 0.3f : 0f, enemy.SlowStrength);
        if (kind == 2) Assert.Equal(world.Game.Engine.Clock.Time + 2f, enemy.debuff.debuffDetails[0].endTime, 4);
    }

    [Fact]
    public void A_slow_renews_and_lapses_tints_at_once_and_changes_the_speed_from_the_next_waypoint()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        EnemyControl enemy = world.Spawn(world.Manager.enemyTargetTransforms[0].Position);
        world.Step();
        float speed = enemy.Owner.GetComponent<global::Platform.Physics.Body>()!.Velocity.Length();
        // No damage, so the enemy survives both hits and only the slow acts on it.
        Tower.Instance frost = world.TowerOf(2, 0f);

        world.Manager.CauseDamage(enemy, frost);
        world.Step();
        Assert.Equal(EnemyControl.SlowTint, enemy.skinnedMeshRenderer!.Color);
        // The tint follows at once, but the velocity is set when a waypoint is chosen, so the
        // enemy keeps its old speed until then.
        Assert.Equal(speed, enemy.Owner.GetComponent<global::Platform.Physics.Body>()!.Velocity.Length(), 4);
        world.RunFor(1f);
        world.Manager.CauseDamage(enemy, frost);
        float renewedEnd = enemy.debuff.debuffDetails[0].endTime;
        Assert.Equal(world.Game.Engine.Clock.Time + 2f, renewedEnd, 4);
        // A weaker slow of 0.1 must not replace the active 0.3, even though its 5 seconds would
        // last longer.
        enemy.GetDebuff("Slow", [0.1f], 5f);
        Assert.Equal(renewedEnd, enemy.debuff.debuffDetails[0].endTime);

        enemy.targetTransform = null; // as on arrival at a waypoint
        world.Step();
        // A strength of 0.3 leaves 70 % of the speed.
        Assert.Equal(speed * 0.7f, enemy.Owner.GetComponent<global::Platform.Physics.Body>()!.Velocity.Length(), 3);
        world.RunFor(2.1f);
        Assert.Equal(0f, enemy.SlowStrength);
        Assert.Equal(Color.White, enemy.skinnedMeshRenderer.Color);
    }

    [Fact]
    public void Targeting_prefers_the_nearest_then_the_earliest_and_excludes_the_range_itself()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        Vector3 tower = new(0, 0, -30);
        // Exactly 5 units away with a range of 5: a new target must be strictly nearer than the
        // range.
        EnemyControl atRange = world.Spawn(tower + new Vector3(5, 0, 0));
        Assert.Null(world.Manager.GetTarget(tower, 5f));
        EnemyControl first = world.Spawn(tower + new Vector3(0, 0, 3));
        // Also 3 units away, like the enemy before it, so the one spawned earlier wins the tie.
        EnemyControl tie = world.Spawn(tower + new Vector3(-3, 0, 0));
        Assert.Same(first, world.Manager.GetTarget(tower, 5f));
        EnemyControl nearer = world.Spawn(tower + new Vector3(2, 0, 0));
        Assert.Same(nearer, world.Manager.GetTarget(tower, 5f));
        Assert.NotSame(atRange, tie);
    }

    [Fact]
    public void The_towers_per_step_search_chooses_as_the_plain_search_does_on_random_crowds()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        // A fixed seed gives the same crowds on each run, so a failure can be repeated.
        var random = new Random(5);
        for (int round = 0; round < 20; round++)
        {
            while (world.Manager.enemyControls.Count > 0) world.Manager.DestroyEnemy(0);
            int count = random.Next(0, 40);
            for (int i = 0; i < count; i++)
            {
                // Whole-number grid points make exact ties and exact-range cases common.
                var p = new Vector3(random.Next(-6, 7), 0, random.Next(-6, 7) - 30);
                world.Spawn(p).isInitialized = false;
            }
            // The step comes after the spawning, so the per-step search works on this round's
            // crowd; the frozen enemies stay on their grid points.
            world.Step();
            for (int probe = 0; probe < 30; probe++)
            {
                var tower = new Vector3(random.Next(-6, 7), 0, random.Next(-6, 7) - 30);
                float range = random.Next(0, 8);
                // The two searches must return the same object, or both null when the crowd is
                // empty or nobody is in range.
                Assert.Same(world.Manager.GetTarget(tower, range), world.Manager.GetTargetThisStep(tower, range));
            }
        }
    }

    [Fact]
    public void A_tower_keeps_its_target_at_exactly_its_range_and_fires_once_per_interval()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        TowerControl slot = world.Manager.towerControls[0];
        Vector3 p = slot.Owner.Position;
        // An attack speed of 2 means one shot every 0.5 seconds, and zero damage keeps the target
        // alive.
        slot.ChangeTower(world.TowerOf(0, 0f, attackSpeed: 2f, range: 5f), slot.Owner.CreateChild("Model"));
        EnemyControl enemy = world.Spawn(p + new Vector3(0, 0, 4));
        enemy.isInitialized = false; // holds still
        world.Step();
        Assert.Same(enemy, slot.target);
        // A new target must be nearer than the range, but one already held is kept at exactly the
        // range. The enemy spawned next, only 1 unit away, must not draw the tower off it.
        enemy.Owner.Position = p + new Vector3(0, 0, 5);
        world.Spawn(p + new Vector3(0, 0, 1)).isInitialized = false;
        var shots = new List<float>();
        int bullets = 0;
        for (int i = 0; i < 100; i++)
        {
            world.Step();
            int now = world.Game.Host.FindAll<BulletControl>().Count(b => b.Owner.ActiveInHierarchy && b.bulletInstance!.targetTransform == enemy.Owner);
            if (now > bullets) shots.Add(world.Game.Engine.Clock.Time);
            bullets = now;
            // Frozen bullets never reach the enemy, so their count only grows and each rise marks
            // one shot.
            world.Game.Host.FindAll<BulletControl>().ForEach(b => b.isInitialized = false);
        }
        Assert.Same(enemy, slot.target);
        Assert.True(shots.Count >= 3);
        // Shots fall on whole steps, so an interval may run slightly over 0.5 seconds but never
        // under it.
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 0.5f, 0.52f + 1e-4f);
    }

    [Fact]
    public void An_explosion_damages_every_enemy_within_its_radius_when_it_begins_even_those_it_kills()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        Vector3 c = new(0, 0, -30);
        EnemyControl dies = world.Spawn(c, health: 5f);
        // Exactly on the radius of 1.5, which still counts as hit; the next enemy, at 1.51, does
        // not.
        EnemyControl edge = world.Spawn(c + new Vector3(1.5f, 0, 0));
        EnemyControl outside = world.Spawn(c + new Vector3(0, 0, 1.51f));
        // Dies from exactly its health, and stands last in the list. The first enemy's removal
        // during the same explosion must not make the damage skip anyone after it.
        EnemyControl alsoDies = world.Spawn(c + new Vector3(-1f, 0, 0), health: 10f);

        world.Manager.CauseExplodeDamage(c, world.TowerOf(3, 10f), 1.5f);

        Assert.Equal([edge, outside], world.Manager.enemyControls);
        Assert.Equal(90f, edge.enemyInstance!.currentHealth);
        Assert.Equal(100f, outside.enemyInstance!.currentHealth);
        Assert.True(dies.destroying && alsoDies.destroying);
    }

    [Theory]
    [InlineData(0f, 7f, 7f, 14f)]
    [InlineData(0.5f, 10.5f, 10.5f, 21f)]
    public void A_kill_drops_experience_tower_experience_and_money_raised_by_the_total_buff(float buff, float exp, float towerExp, float money)
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        // The three entries raise the player's experience, the tower's experience and the money.
        // At level 7 the base is 7, 7 and 14, so a buff of 0.5 gives 10.5, 10.5 and 21.
        world.Resources.totalBuff!.buffDetails[0].value = buff;
        world.Resources.totalBuff.buffDetails[1].value = buff;
        world.Resources.totalBuff.buffDetails[2].value = buff;
        world.Resources.isInitialized = false; // keeps the buff pass from recomputing the total
        var heard = new List<(string, float)>();
        foreach (string type in new[] { "PlayerExp", "Money" }) world.Resources.SetCallback(type, v => heard.Add((type, v)));
        PlayerData.TowerData.TowerDataDetail frost = world.Player.towerData.towerDataDetails[2];
        float frostExp = frost.exp;

        world.Manager.CauseDamage(world.Spawn(Far, health: 1f, level: 7), world.TowerOf(2, 10f));

        // Order counts too: experience is announced before money, each once.
        Assert.Equal([("PlayerExp", exp), ("Money", money)], heard);
        Assert.Equal(frostExp + towerExp, frost.exp, 4);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, -90f)]
    public void A_bullet_faces_its_flight_direction_also_straight_along_the_depth_axis(float dx, float dz, float expectedAngle)
    {
        Quaternion q = BulletControl.Heading(dx, dz);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        // A direction with dx = 0 must not produce NaN in the rotation.
        Assert.False(float.IsNaN(forward.X));
        float angle = MathF.Atan2(forward.Z, forward.X) * 180f / MathF.PI;
        Assert.Equal(expectedAngle, angle, 1);
        Assert.Equal(Vector3.Normalize(new Vector3(dx, 0, dz)), forward, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void A_bullet_homes_on_its_target_and_a_bullet_whose_target_died_coasts_and_vanishes()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        TowerControl slot = world.Manager.towerControls[0];
        slot.ChangeTower(world.TowerOf(0, 1f, range: 6f), slot.Owner.CreateChild("Model"));
        EnemyControl enemy = world.Spawn(slot.Owner.Position + new Vector3(3, 0, 0), health: 1000f);
        enemy.isInitialized = false;
        world.Game.Host.RunUntil(() => enemy.enemyInstance!.currentHealth < 1000f, 2f);
        // One hit of 1 damage; a second would have left 998.
        Assert.Equal(999f, enemy.enemyInstance!.currentHealth);

        world.Game.Host.RunUntil(() => world.Game.Host.FindAll<BulletControl>().Any(b => b.isInitialized), 2f);
        world.Manager.DestroyEnemy(enemy);
        world.Step(2);
        BulletControl coasting = world.Game.Host.FindAll<BulletControl>().Single();
        // Within two steps the bullet has either noticed the loss of its target or is already on
        // its way out; both are accepted.
        Assert.True(coasting.targetDie || coasting.destroying);
        world.RunFor(5.1f);
        Assert.Empty(world.Game.Host.FindAll<BulletControl>());
    }

    /// <summary>
    /// Treats vectors within the tolerance as equal. The constant hash is needed because two nearly
    /// equal vectors must not get different hash codes.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
