/*
 * Runs a real battle world to check the health bars under enemies and the damage numbers above
 * them. Enemies take bars from the shared StatBarManager pool on spawning and give them back on
 * destruction, while each damage number is an object of its own that removes itself when its tween
 * ends. Apart from the scale test, the tests start the level and hold its spawning first, so that
 * only their own enemies take bars or hits.
 */
using System.Numerics;
using Game.Battle;
using Game.Core;
using Platform.Scene;
using Platform.Widgets;
using Xunit;

namespace Tests.Game.Battle;

public class BarsAndNumbersTests
{
    [Fact]
    public void Bars_are_taken_lowest_first_and_the_51st_enemy_walks_without_one()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        StatBarManager pool = StatBarManager.instance!;
        var bars = new List<GameObject>();
        for (int i = 0; i < 5; i++) bars.Add(world.Spawn(new Vector3(0, 0, -30)).statBarTransform!);
        // Frees the third bar while 0, 1, 3 and 4 stay in use. The next spawn must get that same
        // object back, which shows that the lowest free bar is taken rather than the next unused
        // one.
        world.Manager.DestroyEnemy(2);
        Assert.False(bars[2].ActiveSelf);
        Assert.Same(bars[2], world.Spawn(new Vector3(0, 0, -30)).statBarTransform);

        // Five enemies are alive again here, so counting from 5 to PoolSize hands out the last
        // bar.
        for (int i = 5; i < StatBarManager.PoolSize; i++) Assert.NotNull(world.Spawn(new Vector3(0, 0, -30)).statBarTransform);
        EnemyControl barless = world.Spawn(world.Manager.enemyTargetTransforms[0].Position);
        Assert.Null(barless.statBarTransform);
        Assert.Null(pool.GetAvailableStatBar());
        world.Step(5);
        Assert.NotEqual(world.Manager.enemyTargetTransforms[0].Position, barless.Owner.Position);
        // An enemy without a bar has none to give back, so its destruction must leave the pool as
        // empty as before.
        world.Manager.DestroyEnemy(barless);
        Assert.Null(pool.GetAvailableStatBar());
    }

    [Fact]
    public void A_bar_sits_under_its_enemy_by_the_placement_table_and_shows_the_health_left_also_after_a_resize()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        EnemyControl enemy = world.Spawn(new Vector3(2, 0, 1), health: 200f);
        enemy.isInitialized = false;
        enemy.enemyInstance!.currentHealth = 50f;
        enemy.isInitialized = true;
        // With a target already set and zero velocity the enemy stays put during the step, so the
        // position read afterwards is the one its bar was placed by.
        enemy.targetTransform = world.Manager.enemyTargetTransforms[1];
        enemy.targetTransformId = 1;
        enemy.Owner.GetComponent<global::Platform.Physics.Body>()!.Velocity = Vector3.Zero;
        world.Game.Engine.Screen.Resize(1000, 900);
        world.Step();

        Vector3 s = GameData.mainCamera!.WorldToScreen(enemy.Owner.Position);
        RectTransform bar = enemy.statBarTransform!.GetComponent<RectTransform>()!;
        Assert.Equal(s.X, bar.ScreenPosition.X, 2);
        // A screen height of 400 gives 1.065 × 400 − 15 = 411. The slider below shows 50 of 200
        // health, 0.25.
        Assert.Equal(1.065f * s.Y - 15f, bar.ScreenPosition.Y, 2);
        Assert.Equal(0.25f, enemy.statBarSlider!.Value, 4);
    }

    [Theory]
    [InlineData(1f, 1.1f, 0.9f)]
    [InlineData(2f, 2.2f, 0.45f)]
    [InlineData(1.2f, 1.32f, 0.75f)]
    public void A_damage_number_punches_its_scale_once_and_destroys_itself_when_the_punch_ends(float scaleChange, float punch, float seconds)
    {
        using var world = new BattleWorld();
        GameObject number = world.Manager.damageNumberTemplate!.Instantiate(world.Manager.UIRectTransforms[BattleHudRoles.Rects.DamageNumbers].Owner);
        world.Step();
        var tween = number.GetComponent<TweeningControl>()!.BiggerAndSmaller(scaleChange * 1.1f, 0.9f / scaleChange);
        Assert.Equal(seconds, tween.Duration, 4);
        float peak = 1f;
        while (!number.IsDestroyed && world.Game.Engine.Clock.Time < 5f)
        {
            world.Step();
            // Sampled once per step, the scale can miss the exact top, so the range below accepts
            // 95 % of the punch: for 2.2, a peak from 3.09 to 3.2.
            if (!number.IsDestroyed) peak = MathF.Max(peak, number.LocalScale.X);
        }
        Assert.True(number.IsDestroyed);
        Assert.InRange(peak, 1f + punch * 0.95f, 1f + punch + 1e-4f);
    }

    [Fact]
    public void A_hit_shows_its_number_0_to_160_pixels_above_the_enemy_and_it_follows_the_hit_point_across_a_resize()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        EnemyControl enemy = world.Spawn(new Vector3(0, 0, 0), health: 1000f);
        // Kept before the step because the enemy may walk on, while the number stays with the
        // point of the hit.
        Vector3 hit = enemy.Owner.Position;
        world.Manager.CauseDamage(enemy, world.TowerOf(1, 5f));
        GameObject number = world.Game.Host.FindAll<TweeningControl>().Single().Owner;
        world.Game.Engine.Screen.Resize(1600, 1000);
        world.Step();

        Vector3 s = GameData.mainCamera!.WorldToScreen(hit);
        Vector2 p = number.GetComponent<RectTransform>()!.ScreenPosition;
        Assert.Equal(s.X, p.X, 2);
        Assert.InRange(p.Y - s.Y, -1e-3f, 160f + 1e-3f);
    }
}
