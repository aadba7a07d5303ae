/*
 * Measures how long saving a filled player record takes, in a temporary folder of its own that is
 * deleted at the end. After some untimed saves, each round times serialising alone and then a
 * whole save through the store, and the medians, 95th percentile and maximum are printed in
 * milliseconds.
 */
using System.Diagnostics;
using Game.Data;
using Platform.Json;

namespace Bench;

/// <summary>Times one save of a full player record: serialise, write, flush and rename the save, then the same for its two backups.</summary>
public static class SaveBench
{
    public static void Run(string[] args)
    {
        // A missing or non-numeric argument falls back to 200 saves.
        int saves = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 200;
        // The process id keeps benchmarks running at the same time out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "idle-td-bench-save-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var store = new PlayerDataStore(folder, Console.WriteLine);
        PlayerData record = FullRecord();

        // Untimed, so that compilation and the first creation of the files do not weigh on the
        // results.
        for (int i = 0; i < 20; i++) store.Save(record); // warm up

        var serialise = new List<double>(saves);
        var total = new List<double>(saves);
        for (int i = 0; i < saves; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            byte[] bytes = Json.WriteUtf8Finite(record);
            long t1 = Stopwatch.GetTimestamp();
            // The whole save includes its own serialising, so the two timings overlap and must not
            // be added together.
            store.Save(record);
            long t2 = Stopwatch.GetTimestamp();
            serialise.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            total.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
            _ = bytes;
        }
        // The size of the main save file alone, without its backups.
        long size = new FileInfo(store.FilePath).Length;
        Console.WriteLine($"save: {saves} saves of a {size}-byte record in {folder}");
        Console.WriteLine($"  serialise only       median {Median(serialise):0.000} ms");
        Console.WriteLine($"  whole save           median {Median(total):0.000} ms, p95 {Percentile(total, 0.95):0.000} ms, max {total.Max():0.000} ms");
        Console.WriteLine("  (whole save = serialise + for the save, PlayerData.backup.json and a new generation in backups/:");
        Console.WriteLine("   write temporary file + flush to disk + rename; then prune the generations)");
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A record the size of a long-played save: every list filled.</summary>
    private static PlayerData FullRecord()
    {
        // The numbers are arbitrary but fixed, so every run saves the same content.
        var record = new PlayerData();
        record.basicData.level = 42;
        record.basicData.exp = 1234.5678f;
        record.basicData.money = 987654.3f;
        for (int i = 0; i < 16; i++) record.towerData.towerSlotContainIds.Add(i % 4);
        for (int i = 0; i < 4; i++) record.towerData.towerDataDetails.Add(new PlayerData.TowerData.TowerDataDetail { level = 20 + i, exp = 12.34f * i });
        for (int i = 0; i < 16; i++) record.antiqueData.antiqueDataDetails.Add(new PlayerData.AntiqueData.AntiqueDataDetail { amount = i * 3 });
        // This list and the quest list are assigned before filling; the other lists are added to
        // as the new record provides them.
        record.towerExpData.towerExpSlotDetails = [];
        for (int i = 0; i < 3; i++)
            record.towerExpData.towerExpSlotDetails.Add(new PlayerData.TowerExpData.TowerExpSlotDetail { type = i, value = 321.5f, canBuy = true });
        for (int i = 0; i < 4; i++) record.advancedFunctionData.unlocks.Add(true);
        record.questData.questDataDetails = [];
        for (int i = 0; i < 8; i++) record.questData.questDataDetails.Add(new PlayerData.QuestData.QuestDataDetail { stage = i % 3, process = 1000f * i });
        return record;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        // Sorts a copy, leaving the caller's list in the order measured.
        var sorted = values.OrderBy(v => v).ToList();
        // Picks a measured value by rank, without interpolating. For 200 values, p = 0.95 gives
        // 0.95 * 199 = 189.05, so index 189. An exact half rounds to the even index: the median's
        // 99.5 becomes 100. The Min keeps the index within the list.
        return sorted[(int)Math.Min(sorted.Count - 1, Math.Round(p * (sorted.Count - 1)))];
    }
}
