using System.Diagnostics;
using System.Globalization;
using Game;
using Game.Data;
using Game.Idle;
using Game.Scenes;
using Platform.Hosting;
using Platform.Json;
using Platform.Runtime;

namespace Bench;

/// <summary>
/// Offline progress: a mid-game player (level 30, towers placed and levelled, battle level 30) away
/// for the given number of game seconds; the catch-up is played out as the window does it and timed.
/// </summary>
public static class CatchUpBench
{
    public static void Run(int seconds)
    {
        string folder = Path.Combine(Path.GetTempPath(), "idle-td-bench-catchup-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            PlayOut(folder, seconds);
        }
        finally
        {
            // Only once the host is disposed: its quit saves, and the writer thread has flushed.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void PlayOut(string folder, int seconds)
    {
        // The player left that long ago: the session ended then, and the save was last written then (the newer of the two counts).
        DateTime left = TimeProvider.System.GetUtcNow().UtcDateTime.AddSeconds(-seconds);
        string save = Path.Combine(folder, PlayerDataStore.FileName);
        File.WriteAllBytes(save, Json.WriteUtf8(Tests.Shared.MidGameRecord.Create()));
        File.SetLastWriteTimeUtc(save, left);
        new SessionFile(folder).Write(left);

        using var host = Program.GameHost(new EngineSettings { LogToConsole = false, LogFile = "", DataFolder = folder, Seed = 3, WritesInBackground = true });
        var settings = IdleSettings.Load(host.Engine.SettingsFile);
        settings.Game.OfflineCapHours = Math.Max(settings.Game.OfflineCapHours, seconds / 3600.0);
        IdleHost.Attach(host.Engine, new IdleHost { Settings = settings });
        GameApp.Install(host.Engine, GameApp.GameSceneIndex);
        OfflineProgress offline = IdleHost.Of(host.Engine).Controls!.offline!;

        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        TimeSpan paused = GC.GetTotalPauseDuration();
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        long start = Stopwatch.GetTimestamp();
        int slices = 0;
        while (offline.RunSlice(TimeSpan.FromMilliseconds(45))) slices++;
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        OfflineReport report = offline.Report ?? throw new InvalidOperationException("The game found no missed time to play out.");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated {(GC.GetTotalAllocatedBytes(precise: true) - allocated) / 1048576.0:0} MB; collections gen0 {GC.CollectionCount(0) - gen0}, gen2 {GC.CollectionCount(2) - gen2}; paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"catch-up: {report.SimulatedSeconds:0} game s in {wall:0.00} wall s = {report.SimulatedSeconds / wall:0} game s per wall s " +
            $"({slices + 1} slices of 45 ms; {host.Engine.Lifecycle.Count} behaviours)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  one hour would take {3600 / (report.SimulatedSeconds / wall):0.00} s; levels won {report.LevelsWon}, lost {report.LevelsLost}, money +{report.Money:0}, star souls +{report.StarSouls}"));
    }
}
