using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// The crowded frame's cost, paired: the naive program (<see cref="NaiveWindow"/>) and the game in each
/// smoothing mode (none, edge fins, 4× multisampling) take turns under one private Xvfb, round after round; each is measured over the
/// same stretch after a warm-up: the process's CPU (its raster threads included) and the frame rate
/// from its --frame-stats lines. Medians of the rounds, and each program's CPU over the naive one's
/// round by round. <c>BENCH_BEFORE=&lt;folder&gt;</c> adds another build's game (its Desktop.dll there) beside
/// each of this build's, paired with it round by round; <c>BENCH_MODES=off,edges</c> measures only those modes.
/// </summary>
internal static partial class FrameCpuBench
{
    private const int WarmUpSeconds = 6;
    private const int Rounds = 5;

    /// <summary>A program to measure; <paramref name="Smoothing"/> is the game's setting, null for the naive program; <paramref name="Before"/> the other build's program it is paired with.</summary>
    private sealed record Program(string Name, string File, string[] Args, string? Smoothing, string? Before = null);

    private static readonly (string Setting, string Name)[] Modes = [("off", ""), ("edges", " edges"), ("4x", " 4x MSAA")];

    public static void Run(int seconds)
    {
        if (VirtualDisplay.DesktopDll() is not string desktop) return;
        seconds = Math.Clamp(seconds, 3, 120);
        string bench = Path.Combine(AppContext.BaseDirectory, "Bench.dll");
        if (!VirtualDisplay.TryBeforeDll(out string? before)) return;
        string[] wanted = (Environment.GetEnvironmentVariable("BENCH_MODES") ?? "off,edges,4x").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var programs = new List<Program> { new("naive", bench, [bench, "naive-window", (WarmUpSeconds + seconds + 2).ToString(CultureInfo.InvariantCulture)], null) };
        foreach ((string setting, string name) in Modes.Where(m => wanted.Contains(m.Setting)))
        {
            if (before is not null) programs.Add(new("before" + name, before, [before], setting));
            programs.Add(new("game" + name, desktop, [desktop], setting, before is null ? null : "before" + name));
        }
        using var display = new VirtualDisplay();
        var cores = programs.ToDictionary(p => p.Name, _ => new List<double>());
        var fps = programs.ToDictionary(p => p.Name, _ => new List<double>());
        for (int round = 0; round < Rounds; round++)
        {
            foreach (Program p in programs)
            {
                (double c, double f) = Measure(display, p, seconds);
                cores[p.Name].Add(c);
                fps[p.Name].Add(f);
            }
        }
        List<double> naive = cores["naive"];
        foreach (Program p in programs)
        {
            List<double> c = cores[p.Name];
            double ratio = Median(c.Zip(naive, (a, b) => a / b).ToList());
            string paired = p.Before is null ? "" : string.Create(CultureInfo.InvariantCulture, $"; over {p.Before} {Median(c.Zip(cores[p.Before], (a, b) => a / b).ToList()):0.000}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{p.Name,-16} CPU {Median(c):0.00} cores (rounds {string.Join(" ", c.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)))}), {Median(fps[p.Name]):0.0} fps; over naive {ratio:0.000}{paired}"));
        }
    }

    private static (double Cores, double Fps) Measure(VirtualDisplay display, Program p, int seconds)
    {
        string folder = WindowBench.CrowdedFolder($"frame-cpu-{Environment.ProcessId}", speed: 1, smoothing: p.Smoothing ?? "off");
        var lines = new ConcurrentQueue<(double At, string Line)>();
        var clock = Stopwatch.StartNew();
        string[] args = p.Smoothing is null ? p.Args : [.. p.Args, "--scene", "game", "--data-dir", folder, "--seed", "1", "--frame-stats"];
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display.Name;
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start.");
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue((clock.Elapsed.TotalSeconds, e.Data)); };
        var errors = new ConcurrentQueue<string>();
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) errors.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Thread.Sleep(WarmUpSeconds * 1000);
        process.Refresh();
        EnsureRunning(process, p, errors);
        TimeSpan cpu0 = process.TotalProcessorTime;
        double t0 = clock.Elapsed.TotalSeconds;
        Thread.Sleep(seconds * 1000);
        process.Refresh();
        EnsureRunning(process, p, errors);
        double cores = (process.TotalProcessorTime - cpu0).TotalSeconds / (clock.Elapsed.TotalSeconds - t0);
        double t1 = clock.Elapsed.TotalSeconds;
        if (!process.HasExited) Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
        process.WaitForExit(15_000);
        Directory.Delete(folder, recursive: true);
        // The lines printed within the measured stretch (each covers the second before it).
        var rates = lines.Where(l => l.At > t0 + 1 && l.At <= t1)
            .Select(l => FpsPattern().Match(l.Line)).Where(m => m.Success)
            .Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        return (cores, rates.Count > 0 ? Median(rates) : 0);
    }

    private static void EnsureRunning(Process process, Program p, ConcurrentQueue<string> errors)
    {
        if (process.HasExited)
            throw new InvalidOperationException($"{p.Name} exited early ({process.ExitCode}): {string.Join(" | ", errors.Where(e => !e.StartsWith("ALSA", StringComparison.Ordinal)).TakeLast(3))}");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    [GeneratedRegex(@"^frame stats: ([0-9.]+) fps")]
    private static partial Regex FpsPattern();
}
