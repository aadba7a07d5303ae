using System.Diagnostics;
using System.Globalization;
using Game;
using Game.Scenes;
using Game.Ui;
using Platform.Runtime;
using Platform.Scene;

namespace Bench;

/// <summary>
/// The HUD and each inspection panel in turn during a running game: the fixed step's mean and the
/// managed bytes per step, against the same scene with the panel manager switched off. The
/// periodic save is held off so that its disk writes do not hide the screens' cost.
/// </summary>
public static class ScreensBench
{
    private const string Save = "{\"basicData\":{\"level\":8,\"exp\":30,\"money\":12345,\"gem\":1500.5},\"aristocratData\":{\"level\":2,\"exp\":40},"
        + "\"antiqueData\":{\"antiqueDataDetails\":[{\"amount\":3},{\"amount\":1},{\"amount\":2},{\"amount\":5}]},"
        + "\"towerData\":{\"towerDataDetails\":[{\"level\":3,\"exp\":10},{\"level\":1}]}}";

    private static readonly string[] PanelNames = ["tower", "antique", "quest", "aristocrat"];

    public static void Run(int steps)
    {
        string folder = Path.Combine(Path.GetTempPath(), "idle-td-bench-screens-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "PlayerData.json"), Save);
        using var host = Program.GameHost(new EngineSettings { LogToConsole = false, LogFile = "", DataFolder = folder, Seed = 3 });
        GameApp.Install(host.Engine, GameApp.GameSceneIndex);
        Engine engine = host.Engine;
        host.RunFor(3f);
        UIManager ui = UIManager.instance ?? throw new InvalidOperationException("The game scene did not start.");
        GameObject manager = ui.Owner;
        // The periodic save (a disk write and flush every 5 s of game time) would drown the screens' microseconds.
        manager.Parent!.GetComponent<Game.Core.DataManager>()!.DataSaveTimer = float.MaxValue;
        for (int i = 0; i < ui.UIPanels.Count; i++)
        {
            ui.OpenPanelExclusively(i); // warm-up: every panel's code compiled at its final tier
            for (int k = 0; k < 3000; k++) engine.Step();
        }
        ui.OpenPanelExclusively(-1);

        manager.SetActive(false);
        Line("no HUD, no panel", Measure(engine, steps));
        manager.SetActive(true);
        Line("HUD, no panel", Measure(engine, steps));
        for (int i = 0; i < ui.UIPanels.Count; i++)
        {
            ui.OpenPanelExclusively(i);
            Line($"HUD + {PanelNames[i]} panel", Measure(engine, steps));
        }
        ui.OpenPanelExclusively(-1);
        manager.SetActive(false);
        Line("no HUD, no panel (again)", Measure(engine, steps));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The best of five rounds of <paramref name="steps"/> steps (the least disturbed by the machine), and the bytes over all rounds.</summary>
    private static (double Micros, double Bytes) Measure(Engine engine, int steps)
    {
        for (int i = 0; i < 200; i++) engine.Step();
        GC.Collect();
        double best = double.MaxValue;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 5; round++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++) engine.Step();
            best = Math.Min(best, (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency);
        }
        return (best * 1e6 / steps, (GC.GetAllocatedBytesForCurrentThread() - bytes) / (5.0 * steps));
    }

    private static void Line(string what, (double Micros, double Bytes) m) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-26} mean µs/step: {m.Micros,7:F2}  bytes/step: {m.Bytes,8:F1}"));
}
