using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// Start-up, paired: the bare window program (<see cref="BareWindow"/>), the game's sign-in scene and
/// its game scene take turns under one private Xvfb; each run is timed from the moment it is started
/// to its "first frame presented" line. Each program keeps one data folder across its runs, as a
/// returning player does (a warm-up round first). <c>BENCH_DESKTOP</c> names another build of the game
/// (a published folder: its Desktop.dll is run); <c>BENCH_BEFORE</c> a second one, whose two scenes join
/// the same rounds, so that a change is paired with the build before it.
/// </summary>
internal static class StartupBench
{
    private sealed record Program(string Name, string[] Args);

    public static void Run(int rounds)
    {
        if (VirtualDisplay.DesktopDll() is not string desktop) return;
        rounds = Math.Clamp(rounds, 1, 50);
        string bench = Path.Combine(AppContext.BaseDirectory, "Bench.dll");
        string root = Path.Combine(Path.GetTempPath(), $"idle-td-bench-startup-{Environment.ProcessId}");
        if (!VirtualDisplay.TryBeforeDll(out string? before)) return;
        List<Program> programs = [new("bare window", [bench, "bare-window"]), .. Scenes(desktop, root, "")];
        if (before is not null) programs.AddRange(Scenes(before, root, " before"));
        Console.WriteLine($"game: {desktop}");
        if (before is not null) Console.WriteLine($"before: {before}");
        using var display = new VirtualDisplay();
        var seconds = programs.ToDictionary(p => p.Name, _ => new List<double>());
        for (int round = -1; round < rounds; round++)
            foreach (Program p in programs)
            {
                double s = Time(display, p);
                if (round >= 0) seconds[p.Name].Add(s);
            }
        List<double> bare = seconds["bare window"];
        foreach (Program p in programs)
        {
            List<double> s = seconds[p.Name];
            double ratio = Median(s.Zip(bare, (a, b) => a / b).ToList());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{p.Name,-21} first frame {Median(s):0.000} s (min {s.Min():0.000}, max {s.Max():0.000}); over the bare window {ratio:0.00}"));
        }
        if (before is not null)
            foreach (string scene in new[] { "sign-in scene", "game scene" })
            {
                double ratio = Median(seconds[scene].Zip(seconds[scene + " before"], (a, b) => a / b).ToList());
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene,-21} now over before {ratio:0.00}"));
            }
        Directory.Delete(root, recursive: true);
    }

    /// <summary>The two scenes of one build, each with a data folder of its own.</summary>
    private static Program[] Scenes(string desktop, string root, string suffix) =>
    [
        new("sign-in scene" + suffix, [desktop, "--frame-stats", "--data-dir", Path.Combine(root, "login" + suffix.Trim())]),
        new("game scene" + suffix, [desktop, "--frame-stats", "--scene", "game", "--data-dir", Path.Combine(root, "game" + suffix.Trim())]),
    ];

    /// <summary>Seconds from starting the program to its first-frame line; the program is then stopped.</summary>
    private static double Time(VirtualDisplay display, Program p)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in p.Args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display.Name;
        var presented = new TaskCompletionSource<double>();
        var clock = Stopwatch.StartNew();
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start.");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("frame stats: first frame presented", StringComparison.Ordinal) == true) presented.TrySetResult(clock.Elapsed.TotalSeconds);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool shown = presented.Task.Wait(TimeSpan.FromSeconds(60));
        if (!process.HasExited) Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
        if (!process.WaitForExit(15_000)) process.Kill();
        if (!shown) throw new TimeoutException($"{p.Name} showed no frame within 60 s (exit {(process.HasExited ? process.ExitCode : -1)}).");
        return presented.Task.Result;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
