/*
 * Starts the real program as a user bound by file modes and checks how it treats save files it may
 * not read or write. Each test first seeds a folder with one successful run, then spoils a file in
 * it, runs the program again on the same folder and judges exit code, output and files. Run starts
 * every one of these processes, and SeededFolder has to come first because the tests alter files
 * the seeding run leaves behind.
 */
using System.Diagnostics;
using Game.Data;
using JsonText = global::Platform.Json.Json;

namespace Tests.Desktop;

/// <summary>
/// File permissions as a player meets them: the program runs as an unprivileged user (see
/// <see cref="UnprivilegedProgram"/>), to whom file modes apply.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class UnprivilegedTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private static bool IsRoot => UnprivilegedProgram.IsRoot;

    private static (int ExitCode, string StdOut, string StdErr) Run(string folder, params string[] args)
    {
        using Process process = Process.Start(UnprivilegedProgram.Start(folder, [.. args, "--data-dir", folder]))!;
        // Both pipes are drained while the process runs; a child blocked on a full pipe would not
        // exit and the wait below would time out.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(Timeout), "the game exits");
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A data folder with a save, owned by the user the game runs as.</summary>
    private static string SeededFolder()
    {
        string folder = TestEngine.TempFolder();
        // The bits are mode 755: the owner may write, while group and others may only list and
        // enter the folder.
        if (IsRoot) File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        if (IsRoot) Chown(folder);
        // A failed seeding run stops the test here, before a missing save can be mistaken for the
        // behaviour under test.
        Assert.Equal(0, Run(folder, "--headless", "20", "--seed", "4").ExitCode);
        return folder;
    }

    private static void Chown(string path)
    {
        using Process chown = Process.Start("chown", ["-R", $"{UnprivilegedProgram.Nobody}:{UnprivilegedProgram.Nobody}", path])!;
        chown.WaitForExit();
    }

    /// <summary>Only root can give a file to another user, so that case needs the tests to run as root.</summary>
    public static TheoryData<string> HostileFiles => IsRoot
        ? ["read-only save", "backup owned by another user", "folder named like the backup"]
        : ["read-only save", "folder named like the backup"];

    [UnprivilegedTheory]
    [MemberData(nameof(HostileFiles))]
    public void Saving_goes_on_whatever_mode_or_owner_the_old_files_have(string hostile)
    {
        string folder = SeededFolder();
        string save = Path.Combine(folder, PlayerDataStore.FileName);
        string backup = Path.Combine(folder, PlayerDataStore.BackupName);
        switch (hostile)
        {
            case "read-only save":
                File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            // Delete and copy make the file belong to the user running the tests, which is root in
            // this case; mode 644 then leaves other users read access only.
            case "backup owned by another user":
                File.Delete(backup);
                File.Copy(save, backup);
                File.SetUnixFileMode(backup, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            // A directory now holds the backup's name, so no plain file can be written there until
            // it is moved or removed.
            default:
                File.Delete(backup);
                Directory.CreateDirectory(backup);
                break;
        }
        // Read after the set-up above, so a later time can only come from the sessions below.
        DateTime before = File.GetLastWriteTimeUtc(save);

        // Seeds 10 and 11: the second session starts from whatever files the first one left
        // behind.
        for (int session = 0; session < 2; session++)
        {
            var run = Run(folder, "--headless", "30", "--seed", (10 + session).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(run.ExitCode == 0, run.StdErr);
            Assert.DoesNotContain("Could not write the save file", run.StdOut);
        }
        Assert.True(File.GetLastWriteTimeUtc(save) > before, "the save was written again");
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(folder, SaveBackups.FolderName)));
        // The result is dropped; the call is here to fail the test if reading the save throws.
        JsonText.Read<PlayerData>(File.ReadAllText(save));
    }

    [UnprivilegedTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_that_cannot_be_opened_stops_the_game_with_a_clear_line_and_nothing_moved_or_written(bool behindABrokenSave)
    {
        string folder = SeededFolder();
        string save = Path.Combine(folder, PlayerDataStore.FileName);
        string locked = save;
        if (behindABrokenSave)
        {
            // The text is cut off after the colon, so the save is readable as a file but not as
            // JSON, and the locked file becomes the backup.
            File.WriteAllText(save, "{\"basicData\":");
            locked = Path.Combine(folder, PlayerDataStore.BackupName);
        }
        // Without any mode bits even the owner is refused, though root would not be.
        File.SetUnixFileMode(locked, UnixFileMode.None);
        // The log and the compliance kit's play-time ledger record the run itself; the save's files stay as they were.
        string[] runRecords = ["game.log", "playtime.json"];
        string before = SaveProcessTests.Snapshot(folder, except: runRecords);

        var run = Run(folder, "--headless", "30");

        Assert.Equal(1, run.ExitCode);
        // The message has to name the file that is locked, which is the backup when the save is
        // broken.
        Assert.Contains($"{Path.GetFileName(locked)} exists but could not be read", run.StdErr);
        Assert.Equal(before, SaveProcessTests.Snapshot(folder, except: runRecords));
    }
}
