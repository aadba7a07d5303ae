/*
 * Checks how levels scale the values of enemies and towers when GetEnemyInstance and
 * GetTowerInstance build a battle instance from a definition. Expected numbers are written out as
 * tables, and the definitions are compared afterwards to show that building instances leaves them
 * unchanged.
 */
using Game.Data;
using Xunit;

namespace Tests.Game.Battle;

public class ScalingTests
{
    [Fact]
    public void Enemy_and_tower_instances_match_the_worked_tables_and_never_touch_their_definitions()
    {
        using var world = new BattleWorld();
        var enemy = new Enemy.Basic();
        // Index 0 is health and index 1 defence; the third value must come through unscaled.
        // Health rises by about 12.077 a level, with an added factor of 1.2 from level 16, again
        // 1.2 from 41 and 1.15 from 81. Level 16 is thus (48.309 + 16 x 12.077) x 1.2 = 289.855.
        enemy.attribute.values = [100f, 10f, 2f];
        (int level, float health, float defence)[] enemyRows =
        [
            (0, 48.3092f, 4.096f), (1, 60.3865f, 5.12f), (10, 169.0821f, 14.336f), (15, 229.4686f, 19.456f), (16, 289.8551f, 25.6f),
            (40, 637.6812f, 56.32f), (41, 782.6087f, 72f), (80, 1460.8695f, 134.4f), (81, 1700f, 170f),
        ];
        foreach ((int level, float health, float defence) in enemyRows)
        {
            Enemy.Instance e = world.Manager.GetEnemyInstance(enemy, level);
            Assert.Equal(health, e.attribute.values[0], 1e-3f);
            Assert.Equal(defence, e.attribute.values[1], 1e-3f);
            Assert.Equal(2f, e.attribute.values[2]);
            Assert.Equal(e.attribute.values[0], e.currentHealth);
            Assert.Equal(level, e.level);
        }

        var tower = new Tower.Basic { id = 0 };
        // Above level 1, damage gains 0.8 and penetration 0.9 of its base per level: level 5 gives
        // 10 x 4.2 = 42 and 2 x 4.6 = 9.2. Level 0 counts as level 1.
        tower.attribute.values = [10f, 2f, 1f, 5f];
        (int level, float damage, float penetration)[] towerRows = [(0, 10f, 2f), (1, 10f, 2f), (2, 18f, 3.8f), (5, 42f, 9.2f), (10, 82f, 18.2f)];
        foreach ((int level, float damage, float penetration) in towerRows)
        {
            tower.towerDataDetail.level = level;
            Tower.Instance t = world.Manager.GetTowerInstance(tower);
            Assert.Equal([damage, penetration, 1f, 5f], t.attribute.values, (a, b) => MathF.Abs(a - b) < 1e-4f);
        }

        // The level is still 10 from the last row. Writing to one instance must reach neither the
        // other nor the definition, so each needs its own array.
        Tower.Instance first = world.Manager.GetTowerInstance(tower), second = world.Manager.GetTowerInstance(tower);
        first.attribute.values[0] = 999f;
        Assert.Equal(10f, tower.attribute.values[0]);
        Assert.Equal(82f, second.attribute.values[0], 3);
        Assert.Equal([100f, 10f, 2f], enemy.attribute.values);
    }

    [Fact]
    public void Tower_instance_by_id_reads_the_kinds_saved_level()
    {
        using var world = new BattleWorld(p => p.towerData.towerDataDetails[1].level = 2);
        Tower.Basic basic = world.Manager.basicTowers![1];
        Tower.Instance t = world.Manager.GetTowerInstance(1);
        Assert.Same(basic, t.basic);
        Assert.Equal(basic.attribute.values[0] * 1.8f, t.attribute.values[0], 3);
        Assert.Equal(basic.attribute.values[3], t.attribute.values[3]);
    }
}
