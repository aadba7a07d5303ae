/*
 * Times the engine's step on a level held at a steady crowd, first under fire and then with the
 * towers silent. Crowded starts a game on its own folder, arms the slots, switches off the level's
 * own spawning and adds a CrowdKeeper, which runs inside the same engine and keeps the enemies'
 * number and health up. The first pass times each step singly to get a p99; the second times all
 * its steps as one block. The keeper's work is part of both figures.
 */
using System.Diagnostics;
using System.Globalization;
using Game;
using Game.Battle;
using Game.Data;
using Game.Scenes;
using Platform.Hosting;
using Platform.Runtime;
using Platform.Scene;

namespace Bench;

/// <summary>
/// The battle, headless: a crowded level's fixed step (time, p99, allocation).
/// </summary>
public static class BattleBench
{
    private static HeadlessHost StartGame(string folder, int seed)
    {
        var host = Program.GameHost(new EngineSettings { LogToConsole = false, LogFile = "", DataFolder = folder, Seed = seed, WritesInBackground = true });
        GameApp.Install(host.Engine, GameApp.GameSceneIndex);
        host.RunUntil(() => GameManager.instance is { gaming: true }, 5f);
        return host;
    }

    private static string TempFolder(string name)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"idle-td-bench-{name}-{Environment.ProcessId}");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        return folder;
    }

    /// <summary>30 sturdy enemies kept on the road, 16 slots armed with all four kinds at level 5; steps timed one by one.</summary>
    public static void Crowded(int steps)
    {
        string folder = TempFolder("crowded");
        using (HeadlessHost host = StartGame(folder, 5))
        {
            GameManager m = GameManager.instance!;
            foreach (PlayerData.TowerData.TowerDataDetail t in m.playerData!.towerData.towerDataDetails) t.level = 5;
            // Kinds go round in turn: slot 6 gets kind 2, and 16 slots hold four of each.
            for (int i = 0; i < m.totalTowerSlot; i++) m.towerSlotContainIds[i] = i % 4;
            m.LevelStart();
            m.perLevelEnemy = m.currentSpawnEnemy = 1_000_000_000; // the keeper spawns instead
            host.Engine.CreateRoot("Crowd").AddComponent<CrowdKeeper>();
            // The keeper adds at most one enemy per fixed step, so the crowd needs some 30 steps
            // to fill up. Timing without this would measure a half-empty road and first-call
            // compilation.
            Program.WarmUp(host.Engine, 500);

            // Allocated before the byte counter is read, so the array does not show up in bytes
            // per step.
            var times = new long[steps];
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            for (int i = 0; i < steps; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Engine.Step();
                times[i] = Stopwatch.GetTimestamp() - start;
            }
            // Read before the searches and the printing below, which allocate too.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            int bullets = host.FindAll<BulletControl>().Count, numbers = host.FindAll<TweeningControl>().Count;
            Array.Sort(times);
            double mean = times.Average() * 1e6 / Stopwatch.Frequency;
            // The times are sorted in rising order, so with 1000 steps this takes entry 990, with
            // nine slower ones above it. There must be at least one step, since the average of an
            // empty array throws.
            double p99 = times[(int)(steps * 0.99)] * 1e6 / Stopwatch.Frequency;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"crowded level: {m.enemyControls.Count} enemies, {m.towerControls.Count(t => t.towerId >= 0)} armed slots, {bullets} bullets, {numbers} damage numbers (last step)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"steps: {steps}  mean µs/step: {mean:F1}  p99 µs/step: {p99:F1}  bytes/step: {allocated / (double)steps:F0} (shots, numbers and respawns included)  gen0: {GC.CollectionCount(0) - gen0}"));

            foreach (TowerControl t in m.towerControls) t.attackTimer = float.MaxValue;
            host.FindAll<Game.Core.DataManager>().Single().DataSaveTimer = float.MaxValue; // the periodic save writes a file
            host.Step(300); // the bullets and numbers in flight run out
            bytes = GC.GetAllocatedBytesForCurrentThread();
            long quiet = Stopwatch.GetTimestamp();
            host.Step(steps);
            double quietMean = (Stopwatch.GetTimestamp() - quiet) * 1e6 / Stopwatch.Frequency / steps;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"the same level with the towers holding fire and no save due (nothing created): mean µs/step: {quietMean:F1}  bytes/step: {(GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)steps:F1}"));
        }
        // Only after the using block: the host writes in the background and must be disposed
        // before its folder goes.
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Keeps 30 enemies on the road: an enemy near the goal walks again from the spawn point, and kills are replaced.</summary>
    private sealed class CrowdKeeper : Behaviour
    {
        protected override void OnFixedStep()
        {
            GameManager m = GameManager.instance!;
            foreach (EnemyControl e in m.enemyControls)
            {
                // Refilled at each fixed step, so damage does not add up from one step to the
                // next.
                e.enemyInstance!.currentHealth = e.enemyInstance.attribute.values[0] = 1e9f;
                // With 8 targets, an enemy heading for target 0 to 6 walks on and one heading for
                // 7 is sent back. Position, target and index are reset together; otherwise it
                // would walk from the spawn point straight to its old target.
                if (e.targetTransformId < m.totalEnemyTarget - 1) continue;
                e.Owner.Position = m.enemyTargetTransforms[0].Position;
                e.targetTransform = null;
                e.targetTransformId = 0;
            }
            // Outside the loop, because spawning while the enemies are being enumerated would
            // change the collection under it. A gap of three is closed in three steps.
            if (m.enemyControls.Count < 30) m.SpawnEnemy(0, m.currentLevel);
        }
    }
}
