/*
 * Measures the login scene three ways, all under one temporary root that is deleted at the end.
 * The idle scene goes through Program.Measure, then 200 settings reads and 20 sign-in clicks are
 * timed one by one and reported as medians. Each host works in a subfolder of its own, so no click
 * finds a profile left by the one before.
 */
using System.Diagnostics;
using Game;
using Game.Scenes;
using Platform.Hosting;
using Platform.Runtime;
using Platform.Settings;
using Platform.Widgets;
using Services;

namespace Bench;

/// <summary>The login scene: its idle step, the settings file read, and a click on 登录 until the game scene stands.</summary>
public static class LoginBench
{
    public static void Run(int steps)
    {
        string root = Path.Combine(Path.GetTempPath(), "idle-td-bench-login-" + Environment.ProcessId);

        using (HeadlessHost idle = Host(Path.Combine(root, "idle")))
            Program.Measure(idle.Engine, warmupSteps: 100, steps, report: () => "login scene idle, the notice pulsing");

        string settingsFolder = Path.Combine(root, "settings");
        Directory.CreateDirectory(settingsFolder);
        // This first load is not timed, so the cost of first use in the settings file code stays
        // out of the 200 samples.
        SettingsFile.Load(settingsFolder, _ => { }).Section("login").GetString("clientId", "x");
        var reads = new List<double>();
        for (int i = 0; i < 200; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            SettingsFile file = SettingsFile.Load(settingsFolder, _ => { });
            _ = Game.Online.LoginSettings.Load(file);
            reads.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        var clicks = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            using HeadlessHost host = Host(Path.Combine(root, "click" + i));
            Button signIn = host.Find("SignIn")!.GetComponent<Button>()!;
            long t0 = Stopwatch.GetTimestamp();
            host.Tap(signIn);
            // The flush belongs to the timed span: the check below expects the game scene to be
            // active after it, with no fixed step in between.
            host.Engine.FlushBetweenSteps();
            clicks.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (host.Engine.Scenes.ActiveIndex != GameApp.GameSceneIndex) throw new InvalidOperationException("The click did not load the game scene.");
        }
        Console.WriteLine($"settings.json read and checked (login section): median {Median(reads):0.000} ms");
        Console.WriteLine($"click on 登录 → game scene built (new profile, first record): median {Median(clicks):0.0} ms, max {clicks.Max():0.0} ms");
        Directory.Delete(root, recursive: true);
    }

    private static HeadlessHost Host(string folder)
    {
        Directory.CreateDirectory(folder);
        var settings = new EngineSettings { LogToConsole = false, LogFile = "", DataFolder = folder, Seed = 3 };
        // Signing in at start is off, so the scene waits for the click that is to be timed.
        return new HeadlessHost(settings, e => GameApp.Install(e), LocalServices.Create(folder, signInOnStart: false, _ => { }));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        // For an even count this is the upper of the two middle values: 200 reads give index 100,
        // the 101st smallest. The list must not be empty.
        return sorted[sorted.Count / 2];
    }
}
