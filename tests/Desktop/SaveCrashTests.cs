/*
 * Kills a real headless game process while it is busy saving, four times over on the same data
 * folder, and checks after each kill what is left there. A round starts the game, waits until the
 * backup's write time shows that this run has saved, then sleeps a random moment and kills it.
 * LoadsWhole judges the save, the backup and each generation one by one, and PlayerDataStore then
 * has to load the folder without a message. The folder carries over, so each later round starts
 * from files that a kill left behind.
 */
using System.Diagnostics;
using Game.Data;
using Xunit.Abstractions;
using JsonText = global::Platform.Json.Json;

namespace Tests.Desktop;

public class SaveCrashTests(ITestOutputHelper output)
{
    /// <summary>True when the file reads as a whole save with every member present.</summary>
    private static bool LoadsWhole(string path)
    {
        // Only a format error means "not whole"; a missing file throws out of here and fails the
        // test with its own exception.
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            JsonText.Read<PlayerData>(System.Text.Encoding.UTF8.GetString(bytes));
            return SaveMemberAudit.Find(bytes, typeof(PlayerData)).Count == 0;
        }
        catch (global::Platform.Json.JsonFormatException)
        {
            return false;
        }
    }

    [Fact]
    public void Killing_the_game_while_it_saves_always_leaves_a_save_and_backups_that_load()
    {
        int backupsChecked = 0;
        string dll = RepoPaths.DesktopDll;
        Assert.True(File.Exists(dll), $"build the desktop program first: {dll}");
        string folder = TestEngine.TempFolder();
        var random = new Random(11);
        for (int round = 0; round < 4; round++)
        {
            // Headless runs save every 5 s of game time, which is hundreds of saves per real second.
            var start = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { dll, "--headless", "1000000", "--data-dir", folder, "--seed", round.ToString() },
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using Process game = Process.Start(start)!;
            // The empty handlers drain both pipes; a full pipe would block the game and stop its
            // saving.
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            string backup = Path.Combine(folder, PlayerDataStore.BackupName);
            // From the second round on a backup already exists, so only a changed write time
            // proves that this run has saved.
            DateTime before = File.Exists(backup) ? File.GetLastWriteTimeUtc(backup) : DateTime.MinValue;
            var watch = Stopwatch.StartNew();
            while ((!File.Exists(backup) || File.GetLastWriteTimeUtc(backup) == before) && watch.Elapsed < TimeSpan.FromSeconds(30))
                Thread.Sleep(2);
            Assert.True(File.GetLastWriteTimeUtc(backup) != before, "this run of the game is saving");
            Thread.Sleep(random.Next(10, 200));
            game.Kill(entireProcessTree: true);
            game.WaitForExit();

            var backups = new SaveBackups(folder);
            List<string> files = [Path.Combine(folder, PlayerDataStore.FileName), backup, .. backups.NewestFirst()];
            Assert.All(files, f => Assert.True(LoadsWhole(f), $"{Path.GetFileName(f)} loads whole"));
            // The save and its backup are taken off, which leaves the generations: at least one.
            Assert.InRange(files.Count - 2, 1, SaveBackups.RecentKept + SaveBackups.DaysKept);
            backupsChecked += files.Count - 1;

            var log = new List<string>();
            PlayerData record = new PlayerDataStore(folder, log.Add).LoadOrCreate();
            Assert.Empty(log);
            Assert.Equal(1, record.levelData.currentLevel);
            Assert.NotEmpty(record.towerData.towerDataDetails);
        }
        output.WriteLine($"4 kills: 4 saves and {backupsChecked} backups (PlayerData.backup.json and every generation) loaded whole");
    }
}
