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
/// The battle, headless: a crowded level's fixed step (time, p99, allocation), and an idle player's
/// long run for the real-time factor and the balance table.
/// </summary>
public static class BattleBench
{
    private static HeadlessHost StartGame(string folder, int seed)
    {
        var host = new HeadlessHost(new EngineSettings { LogToConsole = false, LogFile = "", DataFolder = folder, Seed = seed, WritesInBackground = true });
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

    /// <summary>Enemies kept alive on the road in the crowded case: <c>BENCH_ENEMIES</c>, else 30.</summary>
    public static int CrowdSize()
    {
        string? text = Environment.GetEnvironmentVariable("BENCH_ENEMIES");
        if (string.IsNullOrEmpty(text)) return 30;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0 || n > 100_000)
            throw new ArgumentException($"BENCH_ENEMIES is not a number of enemies from 1 to 100000: {text}");
        return n;
    }

    /// <summary>Sturdy enemies kept on the road (<see cref="CrowdSize"/>), 16 slots armed with all four kinds at level 5; steps timed one by one.</summary>
    public static void Crowded(int steps)
    {
        int crowd = CrowdSize();
        string folder = TempFolder("crowded");
        using (HeadlessHost host = StartGame(folder, 5))
        {
            GameManager m = GameManager.instance!;
            foreach (PlayerData.TowerData.TowerDataDetail t in m.playerData!.towerData.towerDataDetails) t.level = 5;
            for (int i = 0; i < m.totalTowerSlot; i++) m.towerSlotContainIds[i] = i % 4;
            m.LevelStart();
            m.perLevelEnemy = m.currentSpawnEnemy = 1_000_000_000; // the keeper spawns instead
            host.Engine.CreateRoot("Crowd").AddComponent<CrowdKeeper>().Size = crowd;
            Program.WarmUp(host.Engine, 500);

            var times = new long[steps];
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            for (int i = 0; i < steps; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Engine.Step();
                times[i] = Stopwatch.GetTimestamp() - start;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            int bullets = host.FindAll<BulletControl>().Count, numbers = host.FindAll<TweeningControl>().Count;
            Array.Sort(times);
            double mean = times.Average() * 1e6 / Stopwatch.Frequency;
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
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Keeps <see cref="Size"/> enemies on the road: an enemy near the goal walks again from the spawn point, and kills are replaced.</summary>
    private sealed class CrowdKeeper : Behaviour
    {
        public int Size = 30;

        protected override void OnFixedStep()
        {
            GameManager m = GameManager.instance!;
            foreach (EnemyControl e in m.enemyControls)
            {
                e.enemyInstance!.currentHealth = e.enemyInstance.attribute.values[0] = 1e9f;
                if (e.targetTransformId < m.totalEnemyTarget - 1) continue;
                e.Owner.Position = m.enemyTargetTransforms[0].Position;
                e.targetTransform = null;
                e.targetTransformId = 0;
            }
            if (m.enemyControls.Count < Size) m.SpawnEnemy(0, m.currentLevel);
        }
    }

    /// <summary>
    /// An idle player for <paramref name="hours"/> of game time on a fixed seed: every slot holds the
    /// unlocked kinds, strongest first; affordable shop offers are bought and the shop redrawn when it
    /// is bought out; after a level-up a kind is put on its slots anew. Prints the table every 10 minutes.
    /// </summary>
    public static void Idle(float hours)
    {
        string folder = TempFolder("idle");
        using (HeadlessHost host = StartGame(folder, 11))
        {
            GameManager m = GameManager.instance!;
            var player = new IdlePlayer(m);
            Console.WriteLine("| Game time | Level (saved) | Player level | Money | Tower levels | Failures |");
            Console.WriteLine("|---|---|---|---|---|---|");
            long start = Stopwatch.GetTimestamp();
            long allocatedAtStart = GC.GetTotalAllocatedBytes(precise: true);
            int[] collectionsAtStart = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
            int fails = 0;
            host.Engine.Log.AddListener(line =>
            {
                if (line.StartsWith("挑战失败", StringComparison.Ordinal)) fails++;
            });
            int reports = (int)(hours * 6);
            var unlocks = new List<string>();
            for (int r = 1; r <= reports; r++)
            {
                for (int s = 0; s < 60; s++)
                {
                    player.Act();
                    host.RunFor(10f);
                    foreach (Tower.Basic t in m.basicTowers!)
                        if (t.towerDataDetail.level > 0 && unlocks.Count == t.id)
                            unlocks.Add(string.Create(CultureInfo.InvariantCulture,
                                $"{t.name} at {host.Time / 60f:F1} min (battle level {m.playerData!.levelData.currentLevel})"));
                }
                PlayerData p = m.playerData!;
                string towers = string.Join(" / ", p.towerData.towerDataDetails.Select(t => t.level.ToString(CultureInfo.InvariantCulture)));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {r * 10 / 60}:{r * 10 % 60:00} | {p.levelData.currentLevel} | {p.basicData.level} | {p.basicData.money:F0} | {towers} | {fails} |"));
            }
            double seconds = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
            Console.WriteLine("unlocked: " + string.Join("; ", unlocks));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"allocated {(GC.GetTotalAllocatedBytes(precise: true) - allocatedAtStart) / 1048576.0 / hours:F0} MB per game hour; collections gen0/1/2: {GC.CollectionCount(0) - collectionsAtStart[0]} / {GC.CollectionCount(1) - collectionsAtStart[1]} / {GC.CollectionCount(2) - collectionsAtStart[2]}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{hours} h of game time in {seconds:F1} s of real time: {hours * 3600 / seconds:F0} times real time"));
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The idle player's habits.</summary>
    private sealed class IdlePlayer(GameManager m)
    {
        private readonly int[] placedAtLevel = new int[16];

        public void Act()
        {
            PlayerData p = m.playerData!;
            List<Tower.Basic> towers = m.basicTowers!;
            var unlocked = towers.Where(t => t.towerDataDetail.level > 0).OrderByDescending(t => m.GetTowerInstance(t).Power()).ToList();
            if (unlocked.Count > 0)
                for (int i = 0; i < m.totalTowerSlot; i++)
                {
                    Tower.Basic kind = unlocked[i % unlocked.Count];
                    TowerControl slot = m.towerControls[i];
                    if (slot.towerId == kind.id && placedAtLevel[i] == kind.towerDataDetail.level) continue;
                    m.towerSlotContainIds[i] = kind.id;
                    slot.ChangeTower(m.GetTowerInstance(kind), kind.model!.Instantiate(slot.Owner));
                    placedAtLevel[i] = kind.towerDataDetail.level;
                }
            foreach (TowerExpSlot offer in m.towerExpSlots)
                if (p.towerExpData.towerExpSlotDetails![offer.id].canBuy) offer.PurchaseTowerExp();
            if (p.towerExpData.towerExpSlotDetails!.All(o => !o.canBuy)) m.PurchaseRandomTowerExpSlots();
        }
    }
}
