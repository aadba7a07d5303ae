using System.Diagnostics;
using Game.Data;

namespace Tests.Desktop;

public class SaveCrashTests
{
    [Fact]
    public void Killing_the_game_while_it_saves_always_leaves_a_save_that_loads()
    {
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
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            string backup = Path.Combine(folder, PlayerDataStore.BackupName);
            DateTime before = File.Exists(backup) ? File.GetLastWriteTimeUtc(backup) : DateTime.MinValue;
            var watch = Stopwatch.StartNew();
            while ((!File.Exists(backup) || File.GetLastWriteTimeUtc(backup) == before) && watch.Elapsed < TimeSpan.FromSeconds(30))
                Thread.Sleep(2);
            Assert.True(File.GetLastWriteTimeUtc(backup) != before, "this run of the game is saving");
            Thread.Sleep(random.Next(10, 200));
            game.Kill(entireProcessTree: true);
            game.WaitForExit();

            var log = new List<string>();
            PlayerData record = new PlayerDataStore(folder, log.Add).LoadOrCreate();
            Assert.Empty(log);
            Assert.Equal(1, record.levelData.currentLevel);
            Assert.NotEmpty(record.towerData.towerDataDetails);
        }
    }
}
