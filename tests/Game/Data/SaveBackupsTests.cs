/*
 * Saves small records through a PlayerDataStore on a temporary folder and checks what its backups
 * then hold. Records are told apart by their money, so the assertions read files back with MoneyIn
 * and compare numbers. A save leaves the record before it in two places, the backup file and a new
 * generation, so expected values trail the last save by one. Two tests drive the store with a
 * controlled clock to see which generations are kept; the others damage or block files and check
 * what loading or saving makes of it.
 */
using Game.Data;
using Microsoft.Extensions.Time.Testing;
using JsonText = global::Platform.Json.Json;

using static Tests.Game.Data.SaveRecords;

namespace Tests.Game.Data;

public class SaveBackupsTests
{
    [Fact]
    public void Generations_keep_the_last_three_saves_and_the_newest_of_each_of_the_last_seven_days()
    {
        string folder = TestEngine.TempFolder();
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 1, 8, 0, 0, TimeSpan.Zero));
        var store = new PlayerDataStore(folder, _ => { }, clock);
        int money = 0;
        for (int day = 0; day < 10; day++)
        {
            // Four one-hour advances take a day only from 08:00 to 12:00, so this never moves the
            // clock back, which FakeTimeProvider would refuse.
            clock.SetUtcNow(new DateTimeOffset(2026, 12, 1 + day, 8, 0, 0, TimeSpan.Zero));
            for (int save = 0; save < 4; save++)
            {
                store.Save(WithMoney(money++));
                clock.Advance(TimeSpan.FromHours(1));
            }
        }

        // Saves 0..39, four a day; the generation written by save k holds save k - 1, so day d's
        // generations hold 4d-1 .. 4d+2. Kept: the newest three, then the last of days 8 down to 3.
        float[] expected = [38, 37, 36, 34, 30, 26, 22, 18, 14];
        Assert.Equal(expected, store.Backups.NewestFirst().Select(MoneyIn).ToArray());
        // The plain backup repeats the newest generation: save 39 came last, so both hold 38.
        Assert.Equal(38f, MoneyIn(store.BackupPath));
        Assert.Empty(Directory.GetFiles(store.Backups.Folder, "*.tmp"));
    }

    [Fact]
    public void A_clock_that_jumps_ahead_or_back_keeps_the_newest_generation_of_each_of_the_last_seven_days_it_was_played()
    {
        string folder = TestEngine.TempFolder();
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 1, 8, 0, 0, TimeSpan.Zero)); // it goes back, too
        var store = new PlayerDataStore(folder, _ => { }, clock);
        // A generation of an earlier version, dated two years ahead: older than every numbered one all the same.
        Directory.CreateDirectory(store.Backups.Folder);
        File.WriteAllText(Path.Combine(store.Backups.Folder, "PlayerData-20281201-080000-0000000.json"), JsonText.Write(WithMoney(-1)));

        var written = new List<(float Money, int RealDay)>(); // the generation each save writes holds the save before it
        int money = 0;
        for (int day = 0; day < 12; day++)
        {
            // Days 4 to 6 are stamped a year ahead and days 7 and 8 a year back, so the dates in
            // the file names no longer follow the order of writing. Pruning or sorting by date
            // alone would give a different list from the one expected below.
            TimeSpan skew = day is >= 4 and <= 6 ? TimeSpan.FromDays(365) : day is 7 or 8 ? TimeSpan.FromDays(-365) : TimeSpan.Zero;
            for (int save = 0; save < 2; save++)
            {
                clock.Now = new DateTimeOffset(2026, 12, 1 + day, 8 + save, 0, 0, TimeSpan.Zero) + skew;
                // The first save finds no earlier file to keep, so it adds no entry. Each entry
                // carries the real day of the write, not the skewed one.
                if (money > 0) written.Add((money - 1, day));
                store.Save(WithMoney(money++));
                // money has already been raised, so 2 means save 1 has just finished and the first
                // numbered generation exists. The check has to happen here because the planted
                // file is pruned by the end.
                if (money == 2) Assert.Equal(-1f, MoneyIn(store.Backups.NewestFirst()[^1]));
            }
        }

        List<(float Money, int RealDay)> newestFirst = [.. Enumerable.Reverse(written)];
        int[] lastDays = [.. newestFirst.Select(w => w.RealDay).Distinct().Take(SaveBackups.DaysKept)];
        // Works out the retention rule from the test's own list: an entry stays if it is among the
        // most recent, or is the first met for one of the last real days. With three recent and
        // seven days that gives 22, 21, 20, then 18, 16, 14, 12 and 10 for days 9 down to 5.
        float[] expected = [.. newestFirst.Where((w, i) => i < SaveBackups.RecentKept
            || (lastDays.Contains(w.RealDay) && newestFirst.First(n => n.RealDay == w.RealDay) == w)).Select(w => w.Money)];
        Assert.Equal(expected, store.Backups.NewestFirst().Select(MoneyIn).ToArray());
        Assert.EndsWith("-20261212-090000.json", store.Backups.NewestFirst()[0]);
    }

    [Theory]
    [InlineData(false, false, 3f)]  // the save broken: PlayerData.backup.json (save 3) loads
    [InlineData(true, false, 2f)]   // and save 3 broken in both places: the next generation
    [InlineData(true, true, 1f)]    // and that one broken too: the oldest
    public void Loading_falls_back_through_the_backups_newest_first_keeping_every_unreadable_one(
        bool breakPrevious, bool breakNextGeneration, float expectedMoney)
    {
        string folder = TestEngine.TempFolder();
        var store = new PlayerDataStore(folder, _ => { });
        for (int money = 0; money <= 4; money++) store.Save(WithMoney(money));
        List<string> generations = store.Backups.NewestFirst();   // saves 3, 2, 1
        File.WriteAllText(store.FilePath, "{\"basicData\":");
        // Save 3 lies both in the backup file and in the newest generation, so both must be broken
        // before loading moves on to save 2.
        if (breakPrevious)
        {
            File.WriteAllText(store.BackupPath, "");
            File.WriteAllText(generations[0], "garbage");
        }
        if (breakNextGeneration) File.WriteAllText(generations[1], "{]");

        var log = new List<string>();
        // A second store on the same folder has to work from the files alone, with nothing
        // remembered from the saves above.
        PlayerData record = new PlayerDataStore(folder, log.Add).LoadOrCreate();

        Assert.Equal(expectedMoney, record.basicData.money);
        // The main file always counts as one, the broken pair adds two and the next generation one
        // more, so the three cases give 1, 3 and 4 files set aside, each with its own log line.
        int broken = 1 + (breakPrevious ? 2 : 0) + (breakNextGeneration ? 1 : 0);
        Assert.Equal(broken, Directory.GetFiles(folder, "PlayerData-unreadable-*.json").Length);
        Assert.Equal(broken, log.Count(l => l.Contains("could not be read")));
        // Loading also puts the recovered record back as the main save file.
        Assert.Equal(expectedMoney, MoneyIn(store.FilePath));
    }

    [Fact]
    public void A_save_larger_than_16_MB_is_unreadable_and_kept_aside()
    {
        string folder = TestEngine.TempFolder();
        var store = new PlayerDataStore(folder, _ => { });
        store.Save(WithMoney(5));
        store.Save(WithMoney(6));
        // Stretches the file to one byte over the limit, the smallest size that must be refused.
        // Save 5 is still in the backups to fall back on.
        using (var big = new FileStream(store.FilePath, FileMode.Open)) big.SetLength(PlayerDataStore.MaxFileBytes + 1);

        var log = new List<string>();
        Assert.Equal(5f, new PlayerDataStore(folder, log.Add).LoadOrCreate().basicData.money);
        Assert.Contains(log, l => l.Contains("larger than"));
        Assert.Equal(PlayerDataStore.MaxFileBytes + 1, new FileInfo(Assert.Single(Directory.GetFiles(folder, "PlayerData-unreadable-*.json"))).Length);
    }

    [Fact]
    public void A_backup_that_cannot_be_written_never_stops_the_save()
    {
        string folder = TestEngine.TempFolder();
        var log = new List<string>();
        var store = new PlayerDataStore(folder, log.Add);
        // A folder where the backup file belongs makes that write fail, while the generations,
        // stored elsewhere, still succeed.
        Directory.CreateDirectory(store.BackupPath);
        for (int money = 1; money <= 3; money++) store.Save(WithMoney(money));

        Assert.Equal(3f, MoneyIn(store.FilePath));
        Assert.Single(log, l => l.StartsWith("Could not write a backup", StringComparison.Ordinal));
        Assert.Equal(2f, MoneyIn(store.Backups.NewestFirst()[0]));

        // With the obstacle gone, the next save must fill the backup with save 3 and log the
        // recovery.
        Directory.Delete(store.BackupPath);
        store.Save(WithMoney(4));
        Assert.Equal(3f, MoneyIn(store.BackupPath));
        Assert.Contains(log, l => l.StartsWith("Backups of the save written again", StringComparison.Ordinal));
    }
}
