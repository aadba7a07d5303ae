/*
 * Checks how SaveWriter passes records to a PlayerDataStore, either inside the call or on a
 * background worker, and what it reports when a write fails. The tests block a path with a folder,
 * hold the worker in mid-write or fake the folder guard, then look at the files, the log and the
 * Failing flag. In background mode Save returning true means only that the record was accepted, so
 * a test calls Flush before it reads the result from disk. Logs are filled under a lock where the
 * worker may write to them.
 */
using System.Text;
using Game.Data;

using static Tests.Game.Data.SaveRecords;

namespace Tests.Game.Data;

public class SaveWriterTests
{
    /// <summary>Holds the store's first save on the worker, before its rename, until released.</summary>
    private sealed class HeldFirstWrite : IDisposable
    {
        /// <summary>
        /// Starts unset, so the first write blocks on it until the test calls Release.
        /// </summary>
        private readonly ManualResetEventSlim release = new();
        private int writes;

        /// <summary>
        /// The count goes up before the wait, so a reader that sees 1 knows the worker has reached
        /// the hook. Later writes pass straight through. The ten-second limit keeps a broken test
        /// from hanging.
        /// </summary>
        public HeldFirstWrite(PlayerDataStore store) => store.BeforeReplace = () =>
        {
            if (Interlocked.Increment(ref writes) == 1) release.Wait(TimeSpan.FromSeconds(10));
        };

        /// <summary>
        /// The worker raises the count while the test thread reads it, hence the volatile read.
        /// </summary>
        public int Writes => Volatile.Read(ref writes);

        public void WaitUntilHeld() => SpinWait.SpinUntil(() => Writes == 1, TimeSpan.FromSeconds(10));

        public void Release() => release.Set();

        /// <summary>
        /// The tests call Release and Flush first, so the worker is no longer waiting on the event
        /// when it is disposed.
        /// </summary>
        public void Dispose() => release.Dispose();
    }

    /// <summary>
    /// Builds a one-file companion list whose text matches the money of its save, which shows
    /// afterwards which save the note on disk came with.
    /// </summary>
    private static CompanionFile[] Note(string folder, string text) => [new(Path.Combine(folder, "note.txt"), Encoding.UTF8.GetBytes(text))];

    [Fact]
    public void On_the_worker_the_newest_waiting_save_replaces_the_older_ones_and_its_companion_follows_it()
    {
        string folder = TestEngine.TempFolder();
        var store = new PlayerDataStore(folder, _ => { });
        using var held = new HeldFirstWrite(store);
        var writer = new SaveWriter(store, _ => { }, inBackground: true);

        Assert.True(writer.Save(WithMoney(0), Note(folder, "0")));
        // Without this wait save 0 might still be queued when the next ones arrive and be replaced
        // itself, and the count of two writes would no longer hold.
        held.WaitUntilHeld();
        for (int money = 1; money <= 3; money++) Assert.True(writer.Save(WithMoney(money), Note(folder, money.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        held.Release();
        writer.Flush();

        Assert.Equal(2, held.Writes);   // saves 1 and 2 never reached the disk
        Assert.Equal(3f, MoneyIn(store.FilePath));
        // The backup holds the save that was on disk before save 3. That is 0, since 1 and 2 were
        // replaced while waiting.
        Assert.Equal(0f, MoneyIn(store.BackupPath));
        Assert.Equal("3", File.ReadAllText(Path.Combine(folder, "note.txt")));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// Runs the same failure in both modes, because only the return value of Save may differ
    /// between them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_save_is_logged_once_keeps_the_old_file_skips_its_companions_and_recovers(bool inBackground)
    {
        string folder = TestEngine.TempFolder();
        var log = new List<string>();
        var store = new PlayerDataStore(folder, line => { lock (log) log.Add(line); });
        var writer = new SaveWriter(store, line => { lock (log) log.Add(line); }, inBackground);
        writer.Save(WithMoney(1), Note(folder, "1"));
        writer.Flush();

        Directory.CreateDirectory(store.TempPath);   // a folder in the way of the temporary file
        for (int attempt = 0; attempt < 3; attempt++)
        {
            bool handed = writer.Save(WithMoney(2), Note(folder, "2"));
            // Flushing inside the loop makes each save a separate failed attempt. Otherwise
            // waiting saves could replace one another and the count of 3 in the recovery message
            // would be wrong.
            writer.Flush();
            // A background save is accepted before its outcome is known, so it returns true even
            // here; a save made within the call returns false.
            Assert.Equal(inBackground, handed);
            Assert.True(writer.Failing);
        }
        Assert.Equal(1f, MoneyIn(store.FilePath));
        Assert.Equal("1", File.ReadAllText(Path.Combine(folder, "note.txt")));
        // Three attempts failed but only the first is logged, so a lasting fault doesn't flood the
        // log.
        Assert.Single(log, l => l.StartsWith("Could not write the save file", StringComparison.Ordinal));

        Directory.Delete(store.TempPath);
        Assert.True(writer.Save(WithMoney(3), Note(folder, "3")));
        writer.Flush();
        Assert.False(writer.Failing);
        Assert.Equal(3f, MoneyIn(store.FilePath));
        Assert.Equal("3", File.ReadAllText(Path.Combine(folder, "note.txt")));
        Assert.Contains("Save file written again after 3 failed attempts.", log);
    }

    [Fact]
    public void A_refused_record_never_reaches_the_worker_and_a_companion_that_cannot_be_written_is_logged_once()
    {
        string folder = TestEngine.TempFolder();
        var log = new List<string>();
        var store = new PlayerDataStore(folder, _ => { });
        var writer = new SaveWriter(store, line => { lock (log) log.Add(line); }, inBackground: true);

        // NaN is refused within the call itself, which is why Save returns false even in
        // background mode and no Flush is needed before the checks.
        Assert.False(writer.Save(WithMoney(float.NaN), []));
        Assert.True(writer.Failing);
        Assert.False(File.Exists(store.FilePath));
        Assert.Contains(log, l => l.Contains("basicData.money", StringComparison.Ordinal));

        // A folder named note.txt blocks the companion only. The three saves must still land, with
        // one log line between them.
        Directory.CreateDirectory(Path.Combine(folder, "note.txt"));
        for (int money = 1; money <= 3; money++)
        {
            writer.Save(WithMoney(money), Note(folder, "x"));
            writer.Flush();
        }
        Assert.Equal(3f, MoneyIn(store.FilePath));
        Assert.Single(log, l => l.StartsWith("Could not write note.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void A_log_that_throws_neither_stops_the_worker_nor_the_flush()
    {
        string folder = TestEngine.TempFolder();
        var store = new PlayerDataStore(folder, _ => { });
        // The log throws on every line, so the failed write below also raises an exception from
        // its own error report. The worker has to survive that to write save 2.
        var writer = new SaveWriter(store, _ => throw new InvalidOperationException("the log is gone"), inBackground: true);
        Directory.CreateDirectory(store.TempPath);
        writer.Save(WithMoney(1), []);
        writer.Flush();
        Assert.True(writer.Failing);

        Directory.Delete(store.TempPath);
        writer.Save(WithMoney(2), []);
        writer.Flush();
        // Flush has returned and nothing is left pending, so the exception did not leave the
        // writer stuck as busy.
        Assert.False(writer.Busy);
        Assert.Equal(2f, MoneyIn(store.FilePath));
    }

    [Fact]
    public void A_record_refused_while_an_older_save_is_being_written_still_counts_as_failing()
    {
        string folder = TestEngine.TempFolder();
        var store = new PlayerDataStore(folder, _ => { });
        using var held = new HeldFirstWrite(store);
        var log = new List<string>();
        var writer = new SaveWriter(store, line => { lock (log) log.Add(line); }, inBackground: true);

        writer.Save(WithMoney(1), []);
        held.WaitUntilHeld();
        // Save 1 is still held before its rename, so the refusal is the newer event although save
        // 1 finishes later.
        Assert.False(writer.Save(WithMoney(float.NaN), []));
        held.Release();
        writer.Flush();

        Assert.Equal(1f, MoneyIn(store.FilePath));
        Assert.True(writer.Failing, "the older save landing must not clear the newer refusal");
        Assert.DoesNotContain(log, l => l.StartsWith("Save file written again", StringComparison.Ordinal));
    }
}

/// <summary>
/// Covers the check of the data folder before a save. These writers run in the foreground, so each
/// result can be read as soon as Save returns.
/// </summary>
public class SaveWriterFolderTests
{
    /// <summary>A guard that answers what the test says, counting its checks.</summary>
    private sealed class FakeGuard : global::Platform.Files.IDataFolderGuard
    {
        /// <summary>
        /// Left unset, it has the enum's zero value, under which the first save goes through.
        /// </summary>
        public global::Platform.Files.DataFolderState Answer { get; set; }

        public int Checks { get; private set; }

        public global::Platform.Files.DataFolderState Check()
        {
            Checks++;
            return Answer;
        }
    }

    [Fact]
    public void A_data_folder_another_instance_holds_now_is_not_written_and_one_made_again_is_written_whole_with_a_notice_each_time()
    {
        string folder = TestEngine.TempFolder();
        var log = new List<string>();
        var store = new PlayerDataStore(folder, log.Add);
        var guard = new FakeGuard();
        var writer = new SaveWriter(store, log.Add, inBackground: false, guard);
        Assert.True(writer.Save(WithMoney(1), []));
        // An ordinary save leaves no notice for the player.
        Assert.Null(writer.TakeNotice());

        guard.Answer = global::Platform.Files.DataFolderState.Lost;
        Assert.False(writer.Save(WithMoney(2), []));
        Assert.False(writer.Save(WithMoney(3), []));
        Assert.True(writer.Failing);
        Assert.Equal(1f, MoneyIn(store.FilePath));
        // Taking the notice clears it, and the second refused save does not raise another.
        Assert.Equal(SaveWriter.FolderLostText, writer.TakeNotice());
        Assert.Null(writer.TakeNotice()); // said once while it lasts
        Assert.Single(log, l => l.Contains("another instance of the game holds the data folder", StringComparison.Ordinal));

        Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder); // as the guard makes it again
        guard.Answer = global::Platform.Files.DataFolderState.Retaken;
        Assert.True(writer.Save(WithMoney(4), []));
        Assert.Equal(SaveWriter.FolderRetakenText, writer.TakeNotice());
        Assert.False(writer.Failing);
        // The folder was emptied, so the 1 in the backup cannot have been read from it. The
        // previous save has to be written again from elsewhere, along with one generation.
        Assert.Equal((4f, 1f), (MoneyIn(store.FilePath), MoneyIn(store.BackupPath)));
        Assert.Single(store.Backups.NewestFirst());
        // Four saves, four checks: the guard is asked once per save, refused ones included.
        Assert.Equal(4, guard.Checks);
    }

    [Fact]
    public void Without_a_guard_a_data_folder_that_is_gone_is_not_made_again()
    {
        string folder = TestEngine.TempFolder();
        var store = new PlayerDataStore(folder, _ => { });
        var writer = new SaveWriter(store, _ => { }, inBackground: false);
        Assert.True(writer.Save(WithMoney(1), []));
        Assert.True(writer.Save(WithMoney(2), []));
        Directory.Delete(folder, recursive: true);

        // The save fails rather than bringing back a folder that disappeared.
        Assert.False(writer.Save(WithMoney(3), []));
        Assert.False(Directory.Exists(folder));
    }
}
