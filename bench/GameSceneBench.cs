/*
 * Times the game scene's fixed step without a window: the scene is installed on a headless host
 * over a temporary folder named after the process, and Program.Measure does the stepping and
 * prints the figures.
 */
using System.Globalization;
using Game;
using Platform.Runtime;

namespace Bench;

/// <summary>The real game scene, headless: fixed steps per second and bytes per step once it is running.</summary>
public static class GameSceneBench
{
    public static void Run(int steps)
    {
        string folder = Path.Combine(Path.GetTempPath(), "idle-td-bench-game-" + Environment.ProcessId);
        using var host = Program.GameHost(new EngineSettings { LogToConsole = false, LogFile = "", DataFolder = folder, Seed = 3, WritesInBackground = true });
        GameApp.Install(host.Engine, GameApp.GameSceneIndex);
        Engine engine = host.Engine;
        Program.Measure(engine, warmupSteps: 500, steps);
        // With a FixedDelta of 0.02 this is 50; steps/s divided by it gives the speed against real
        // time.
        double realTimeFactor = 1.0 / engine.Clock.FixedDelta;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game scene: {engine.Lifecycle.Count} behaviours; one game second is {realTimeFactor:0} steps"));
        Directory.Delete(folder, recursive: true);
    }
}
