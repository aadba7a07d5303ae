/*
 * Measures what ResourceManager costs per fixed step, first called directly and then as part of
 * Engine.Step. FillStatics puts a made-up player and content lists into static fields, and this
 * has to happen before the manager is added and initialized. Each of the two loops runs 10,000
 * times untimed before Report takes its time and allocations. The manager lives in the same
 * engine, so the second figure includes its work.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Data;
using Game.Economy;
using Platform.Runtime;

namespace Bench;

/// <summary>
/// The resource manager's fixed step (restriction pass, antique refresh, total buff) with 10 antiques,
/// 20 restrictions (half of them still pending) and 6 quests: time and managed bytes per step, for the
/// manager's own step and for a whole engine step around it. Argument: the number of timed steps.
/// </summary>
public static class EconomyBench
{
    public static void Run(string[] args)
    {
        // Used when no argument is a positive whole number; others are skipped and the last valid
        // one wins, so "500 x 900" gives 900.
        int steps = 200_000;
        foreach (string arg in args)
            if (int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) steps = n;

        string tmp = Path.Combine(Path.GetTempPath(), "economy-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        try
        {
            using var engine = new Engine(new EngineSettings { LogToConsole = false, DataFolder = tmp, LogFile = "" });
            FillStatics();
            ResourceManager manager = engine.CreateRoot("Managers").AddComponent<ResourceManager>();
            engine.Step();
            manager.Initialize();

            for (int i = 0; i < 10_000; i++) manager.FixedStep();
            // The delegate is created before Report reads its counters, so its own allocation is
            // not charged to the steps.
            Report("economy: manager fixed step", steps, () =>
            {
                for (int i = 0; i < steps; i++) manager.FixedStep();
            });

            for (int i = 0; i < 10_000; i++) engine.Step();
            Report("economy: engine step with the manager", steps, () =>
            {
                for (int i = 0; i < steps; i++) engine.Step();
            });
        }
        finally
        {
            // The engine is declared inside the try block, so it is already disposed here. A file
            // that is still held leaves the folder behind but does not end the bench with an
            // error.
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
    }

    private static void Report(string name, int steps, Action run)
    {
        // Counts the current thread only; what other threads allocate does not show. The byte
        // counter is read outside the timed stretch on both sides.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        run();
        TimeSpan elapsed = Stopwatch.GetElapsedTime(start);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {elapsed.TotalMicroseconds / steps:0.000} µs/step, {(double)bytes / steps:0.##} bytes/step ({steps} steps)"));
    }

    /// <summary>A level-10 player with a mid-game collection.</summary>
    private static void FillStatics()
    {
        Buff.SetName(["金币掉落", "经验掉落", "塔经验掉落"]);
        var player = new PlayerData();
        player.basicData.level = 10;
        // Four tower entries and, below, six function flags match the ids the restrictions use;
        // only function 0 starts unlocked.
        for (int i = 0; i < 4; i++) player.towerData.towerDataDetails.Add(new PlayerData.TowerData.TowerDataDetail());
        for (int i = 0; i < 6; i++) player.advancedFunctionData.unlocks.Add(i == 0);

        var antiques = new List<Antique>();
        for (int i = 0; i < 10; i++)
        {
            // The player's record and the antique share this one object, so both see the same
            // amount. Amounts run from 0 to 27, which leaves the first antique unowned.
            var owned = new PlayerData.AntiqueData.AntiqueDataDetail { amount = i * 3 };
            player.antiqueData.antiqueDataDetails.Add(owned);
            // Two different buffs each: antique 4 gives 0.05 of buff 1 and 0.005 of buff 2.
            antiques.Add(new Antique
            {
                id = i,
                antiqueDataDetail = owned,
                basicBuffDetails = [new Buff.BuffDetail(i % 3, 0.01f * (i + 1)), new Buff.BuffDetail((i + 1) % 3, 0.005f)],
            });
        }

        var restrictions = new List<Restriction>();
        for (int i = 0; i < 20; i++)
        {
            // Restrictions 4, 9, 14 and 19 ask for Aristocrat, the others for PlayerLevel with
            // values from 1 to 19, on both sides of the player's level 10. The first four concern
            // towers 0 to 3, the rest functions in turn, so restriction 8 concerns function 2.
            restrictions.Add(new Restriction
            {
                requirement = new Restriction.Requirement { type = i % 5 == 4 ? "Aristocrat" : "PlayerLevel", value = i + 1 },
                function = i < 4
                    ? new Restriction.Function { type = "Tower", id = i }
                    : new Restriction.Function { type = "AdvancedFunction", id = i % 6 },
            });
        }

        string[] types = ["Money", "PlayerExp", "Aristocrat", "PlayerLevelUp", "LevelSucceed", "KillEnemy"];
        var quests = new List<Quest>();
        player.questData.questDataDetails = [];
        for (int i = 0; i < types.Length; i++)
        {
            var progress = new PlayerData.QuestData.QuestDataDetail();
            player.questData.questDataDetails.Add(progress);
            quests.Add(new Quest
            {
                id = i,
                type = types[i],
                questDataDetail = progress,
                questStages = [new Quest.QuestStage { need = 10, reward = 5 }, new Quest.QuestStage { need = 100, reward = 50 }],
            });
        }

        // Costs rise from 100 to 500, and the empty buff lists keep the ranks from adding to the
        // total buff.
        var ranks = new List<Aristocrat>();
        for (int i = 0; i < 5; i++) ranks.Add(new Aristocrat { id = i, upgradeExp = 100 * (i + 1), buffDetails = [] });

        // The manager is handed nothing by Run, so these static fields are how the data reaches
        // it. They belong to the whole process and stay set after the bench.
        PlayerData.playerData = player;
        Antique.antiques = antiques;
        Restriction.restrictions = restrictions;
        Quest.quests = quests;
        Aristocrat.aristocrats = ranks;
    }
}
