/*
 * Measures the managed memory a fixed step allocates with 30 enemies alive and all tower slots
 * filled, and demands zero. Spawning and shooting are held off, since both create objects.
 */
using System.Numerics;
using Game.Battle;
using Xunit;

namespace Tests.Game.Battle;

[Collection(AllocationMeasurement.Name)]
public class BattleAllocationTests
{
    [Fact]
    public void A_fixed_step_of_a_crowded_level_that_creates_nothing_allocates_nothing()
    {
        using var world = new BattleWorld(p =>
        {
            foreach (var t in p.towerData.towerDataDetails) t.level = 3;
        }).Started();
        world.HoldSpawning();
        world.Manager.perLevelEnemy = 1000;
        for (int i = 0; i < 16; i++) world.Manager.towerSlotContainIds[i] = i % 4;
        world.Manager.LevelStart();
        world.Manager.perLevelEnemy = 1000;
        world.HoldSpawning();
        for (int i = 0; i < 30; i++) world.Spawn(world.Manager.enemyTargetTransforms[0].Position + new Vector3(0, 0, -3 - i * 0.1f), health: 1e9f);
        foreach (TowerControl t in world.Manager.towerControls) t.attackTimer = float.MaxValue; // no new shots
        // Warm-up: one-time allocations of the first steps fall before the measurement.
        world.Step(50);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(50);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Zero bytes would prove little in an empty scene, so the crowd and the towers must still
        // be there.
        Assert.Equal(30, world.Manager.enemyControls.Count);
        Assert.All(world.Manager.towerControls, t => Assert.True(t.towerId >= 0));
        Assert.Equal(0, allocated);
    }
}
