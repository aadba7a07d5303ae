/*
 * Runs the real game as a separate process on data folders that are locked, moved, deleted,
 * blocked or full, and checks its exit code, its output and the files it leaves. Short runs go
 * through DesktopProcess.Run to their end, while StartLong gives a game that the test itself must
 * signal or kill. A running game shows its progress only through its files, so the tests poll
 * those before they interfere. Where a save must have survived, PlayerDataStore loads it with a
 * list as its log, and an empty list means it had nothing to report.
 */
using System.Diagnostics;
using Desktop.Hosting;
using Game.Data;

namespace Tests.Desktop;

/// <summary>The real program against a data folder that another instance, the permissions or a full disk make hostile.</summary>
public class SaveProcessTests
{
    /// <summary>
    /// Limits each run and each wait separately, so a test with several of them can take longer
    /// than this in all.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>Names, sizes and write times of every file under <paramref name="folder"/>.</summary>
    internal static string Snapshot(string folder, params string[] except) => string.Join("\n",
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !except.Contains(Path.GetFileName(f)))
            .Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetRelativePath(folder, f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O}"));

    /// <summary>
    /// Lets the game itself fill the folder in a short run; that process has ended on return, so a
    /// test can take the lock.
    /// </summary>
    private static string SeededFolder()
    {
        string folder = TestEngine.TempFolder();
        DesktopProcess.Result seed = DesktopProcess.Run(["--headless", "20", "--data-dir", folder, "--seed", "3"], Timeout);
        Assert.True(seed.ExitCode == 0, seed.StdErr);
        return folder;
    }

    [Fact]
    public void A_second_instance_on_the_same_data_folder_says_so_in_one_line_and_touches_no_file()
    {
        string folder = SeededFolder();
        // Nothing is excepted here, so even one more line in a log inside the folder would change
        // the snapshot and fail the test.
        string before = Snapshot(folder);
        // The test process plays the first instance by holding the lock itself, which needs no
        // second game and no waiting.
        using (DataFolderLock.Acquire(folder))
        {
            DesktopProcess.Result second = DesktopProcess.Run(["--headless", "20", "--data-dir", folder], Timeout);

            Assert.Equal(1, second.ExitCode);
            // Compares the whole trimmed error output, so any further line, such as a stack trace,
            // fails the test.
            Assert.Equal($"error: The save in {folder} is in use by another window of the game; close that window first.", second.StdErr.Trim());
            Assert.Equal("", second.StdOut);
        }
        Assert.Equal(before, Snapshot(folder));
    }

    [WindowFact]
    public void A_second_windowed_instance_shows_the_line_in_its_window()
    {
        string folder = SeededFolder();
        // The screenshot goes to another folder, because a new file in the data folder would
        // change the snapshot.
        string shot = Path.Combine(TestEngine.TempFolder(), "second.png");
        string before = Snapshot(folder);
        using (DataFolderLock.Acquire(folder))
        {
            DesktopProcess.Result second = DesktopProcess.Run(["--data-dir", folder, "--screenshot", shot, "--frames", "5"], Timeout, window: true);

            Assert.Equal(1, second.ExitCode);
            Assert.Contains("is in use by another window", second.StdErr);
        }
        Assert.Equal(before, Snapshot(folder));
        PngImage image = PngImage.Read(File.ReadAllBytes(shot));
        // A window filled with one colour would give 1 distinct pixel value; more than 10 means
        // that something is drawn on it.
        Assert.True(image.Pixels.Distinct().Count() > 10, "the message is drawn");
    }

    [LinuxFact]
    public void A_running_game_holds_the_lock_and_SIGHUP_quits_it_cleanly()
    {
        string folder = TestEngine.TempFolder();
        using Process game = StartLong(folder);
        // The first backup shows that the game is past its start and saving, so it must hold the
        // lock by then.
        var watch = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(folder, PlayerDataStore.BackupName)) && watch.Elapsed < Timeout) Thread.Sleep(5);

        // Dispose runs only if the lock could be taken after all, so that a failing test does not
        // keep it.
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder).Dispose());
        // Disposing releases only the handle of the kill command; the wait for the signal's effect
        // is the game's WaitForExit below.
        using (Process.Start("kill", ["-HUP", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) { }
        Assert.True(game.WaitForExit(30_000), "SIGHUP stopped the game");
        Assert.Equal(0, game.ExitCode);
        // This is a check too: Acquire throws if the ended game still held the lock.
        DataFolderLock.Acquire(folder).Dispose();
        Assert.Contains("Initializing", File.ReadAllText(Path.Combine(folder, "game.log")));
    }

    [LinuxFact]
    public void A_run_whose_last_save_could_not_be_written_exits_with_1_saying_so()
    {
        string folder = TestEngine.TempFolder();
        using Process game = StartLong(folder, out Task<string> stderr);
        try
        {
            WaitFor(() => File.Exists(Path.Combine(folder, PlayerDataStore.BackupName)));
            // A folder of this name cannot be opened as a file, whatever rights the user has, so
            // the block also works for root.
            Directory.CreateDirectory(Path.Combine(folder, PlayerDataStore.FileName + ".tmp")); // in the way of every later save
            string log = Path.Combine(folder, "game.log");
            // Waits until a save has failed before the signal goes out; otherwise the game might
            // stop before it ever met the obstacle.
            WaitFor(() => File.ReadAllText(log).Contains("Could not write the save file", StringComparison.Ordinal));
            using (Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) { }
            Assert.True(game.WaitForExit(30_000), "SIGTERM stopped the game");

            Assert.Equal(1, game.ExitCode);
            // Result blocks until the error stream closes, so it is read only after the game has
            // exited.
            Assert.Contains("error: the game's last save could not be written", stderr.Result, StringComparison.Ordinal);
            Assert.EndsWith("Exited with code 1", File.ReadAllText(log).TrimEnd(), StringComparison.Ordinal);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    [LinuxTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_data_folder_moved_or_deleted_under_the_running_game_is_made_again_whole_and_a_second_instance_still_kept_out(bool moved)
    {
        string root = TestEngine.TempFolder();
        // The data folder lies one level below root, so it can be moved to a sibling path and its
        // old path is free to be made again.
        string folder = Path.Combine(root, "data");
        using Process game = StartLong(folder);
        try
        {
            MoveOrDeleteUnderTheGame(game, root, folder, moved);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true); // a failed check leaves no game running
        }
    }

    private static void MoveOrDeleteUnderTheGame(Process game, string root, string folder, bool moved)
    {
        // The game must have saved once before the folder goes; otherwise the test would meet it
        // still starting up.
        WaitFor(() => File.Exists(Path.Combine(folder, PlayerDataStore.BackupName)));

        // A move is one step, but a recursive delete fails if the game adds a file meanwhile, so
        // it is repeated until it succeeds.
        if (moved) Directory.Move(folder, Path.Combine(root, "moved"));
        else WaitFor(() => TryDelete(folder));
        string[] fullSet = [PlayerDataStore.FileName, PlayerDataStore.BackupName, "settings.json", "account.json", "session.json", "game.log", DataFolderLock.FileName];
        string backups = Path.Combine(folder, SaveBackups.FolderName);
        // Looks under the old path, where all of these must appear again, along with at least one
        // backup generation.
        WaitFor(() => fullSet.All(f => File.Exists(Path.Combine(folder, f))) && Directory.Exists(backups) && Directory.GetFiles(backups).Length > 0);

        // Being refused here proves that the lock was taken on the new folder, not merely that a
        // lock file lies there.
        DesktopProcess.Result second = DesktopProcess.Run(["--headless", "5", "--data-dir", folder], Timeout);
        Assert.Equal(1, second.ExitCode);
        Assert.Contains("is in use by another window", second.StdErr);
        if (moved) DataFolderLock.Acquire(Path.Combine(root, "moved")).Dispose(); // the moved folder is let go

        using (Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) { }
        Assert.True(game.WaitForExit(30_000), "SIGTERM stopped the game");
        Assert.Equal(0, game.ExitCode);
        // Read from the new folder, so the message about the loss must be in the log that was made
        // again there.
        string log = File.ReadAllText(Path.Combine(folder, "game.log"));
        Assert.Contains("was moved or deleted while the game ran (its lock was gone); it was made again there and locked", log);
        var loaded = new List<string>();
        new PlayerDataStore(folder, loaded.Add).LoadOrCreate();
        Assert.Empty(loaded);
    }

    private static Process StartLong(string folder) => StartLong(folder, out _);

    /// <summary>A headless game that plays on until it is stopped; <paramref name="stderr"/> is its error output once it has ended.</summary>
    private static Process StartLong(string folder, out Task<string> stderr)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { RepoPaths.DesktopDll, "--headless", "1000000", "--data-dir", folder },
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Process game = Process.Start(start)!;
        // Output is read and dropped, because a full pipe would stall the game.
        game.OutputDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        // Reading in the background keeps this pipe from filling as well; the task completes only
        // when the stream closes, so callers must stop the game before they take its result.
        stderr = game.StandardError.ReadToEndAsync();
        return game;
    }

    /// <summary>Deletes the folder the game is writing into; false when the game put a file in meanwhile.</summary>
    private static bool TryDelete(string folder)
    {
        // A false result can leave the folder partly deleted. Only IOException leads to another
        // try; a refusal for lack of rights is thrown to the caller.
        try
        {
            Directory.Delete(folder, recursive: true);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static void WaitFor(Func<bool> condition)
    {
        // The condition is tested before the clock, so one that comes true late still passes. An
        // exception from the condition is not caught and ends the wait.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Timeout, "timed out");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_does_not_stop_the_game()
    {
        string folder = TestEngine.TempFolder();
        // A plain file stands where the log's folder should be, so the log cannot be opened under
        // it by any user.
        string notAFolder = Path.Combine(folder, "file");
        File.WriteAllText(notAFolder, "");
        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "10", "--data-dir", folder, "--log", Path.Combine(notAFolder, "game.log")], Timeout);

        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Contains("could not be opened", run.StdOut);
        // The start-up text and the save file show that the game really played on, which exit code
        // 0 alone would not.
        Assert.Matches(DesktopProcess.StartUpComplete, run.StdOut);
        Assert.True(File.Exists(Path.Combine(folder, PlayerDataStore.FileName)));
    }

    [TmpfsTheory]
    [InlineData("login", "error: the game could not start: 登录失败 (21): 本地账号文件 account.json 无法写入: 磁盘已满")]
    [InlineData("game", "error: the game could not start: The new save ")]
    public void A_full_disk_at_the_very_first_start_says_so_and_a_headless_run_fails(string scene, string said)
    {
        using Tmpfs disk = Tmpfs.Mount(1024);
        // The disk is filled before the game starts, so not even the data folder exists and the
        // very first write meets the full disk.
        disk.Fill();
        string folder = Path.Combine(disk.Path, "data");

        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "20", "--data-dir", folder, "--scene", scene], Timeout);

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith(said, run.StdErr.Trim());
        // Only the "game" case has its message cut short in the inline data, at the point where
        // the save is named, so its remainder is checked here.
        if (scene == "game") Assert.Contains("could not be written: the disk is full. Nothing was lost", run.StdErr);
        // Both streams are searched, so that a raw exception text reaches the player through
        // neither.
        Assert.DoesNotContain("Exception", run.StdOut + run.StdErr);
    }

    [Theory]
    [InlineData("", "is a file, not a folder; the game keeps its save there.")]
    [InlineData("inner", "on its path is a file, not a folder.")]
    public void A_data_folder_that_cannot_be_made_is_named_in_the_games_words(string below, string said)
    {
        string file = Path.Combine(TestEngine.TempFolder(), "file");
        File.WriteAllText(file, "not a folder");
        // With "" the data folder is the file itself; with "inner" it is a path below the file, so
        // the obstacle is its parent. Each case has its own wording.
        string folder = below.Length == 0 ? file : Path.Combine(file, below);

        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "5", "--data-dir", folder], Timeout);

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith($"error: The data folder {folder} ", run.StdErr.Trim());
        Assert.Contains(said, run.StdErr);
        // The file in the way belongs to the player and must keep its content.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [WindowFact]
    public void A_windowed_run_on_a_data_folder_that_is_a_file_shows_why_in_its_window()
    {
        string dir = TestEngine.TempFolder();
        string file = Path.Combine(dir, "file");
        File.WriteAllText(file, "not a folder");
        // Lies beside the file, since the data folder of this run can hold nothing.
        string shot = Path.Combine(dir, "shot.png");

        DesktopProcess.Result run = DesktopProcess.Run(["--data-dir", file, "--screenshot", shot, "--frames", "5"], Timeout, window: true);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("is a file, not a folder", run.StdErr);
        PngImage image = PngImage.Read(File.ReadAllBytes(shot));
        Assert.True(image.Pixels.Distinct().Count() > 10, "the message is drawn");
    }

    [TmpfsFact]
    public void On_a_full_disk_the_game_runs_on_and_the_last_good_save_stays()
    {
        using Tmpfs disk = Tmpfs.Mount(2048);
        string folder = Path.Combine(disk.Path, "data");
        // This first run has room and must succeed, because it makes the good save that the full
        // disk is then tested against.
        Assert.Equal(0, DesktopProcess.Run(["--headless", "20", "--data-dir", folder], Timeout).ExitCode);
        string save = Path.Combine(folder, PlayerDataStore.FileName);
        byte[] good = File.ReadAllBytes(save);
        disk.Fill();

        DesktopProcess.Result full = DesktopProcess.Run(["--headless", "60", "--data-dir", folder], Timeout);

        // It plays on, but a run that ends with its progress unsaved does not report success.
        Assert.True(full.ExitCode == 1, $"exit code {full.ExitCode}; {full.StdErr}");
        Assert.Contains("Could not write the save file", full.StdOut);
        Assert.Contains("error: the game's last save could not be written", full.StdErr, StringComparison.Ordinal);
        // Compares byte for byte: a failed save must not cut short or replace the file that was
        // there.
        Assert.Equal(good, File.ReadAllBytes(save));
        var log = new List<string>();
        new PlayerDataStore(folder, log.Add).LoadOrCreate();
        // The disk is still full here, so loading must manage without a message in that state too.
        Assert.Empty(log);
    }
}
