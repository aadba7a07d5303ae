using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// The real window under a private virtual display (with twm, so that it can be minimised): the CPU of
/// the game's process over a measured stretch at ×1, ×4, paused, minimised and with anti-aliasing, and
/// the frames it drew, from its log, with a crowded level. Needs Xvfb and xdotool; twm for the minimised case.
/// </summary>
public static partial class WindowBench
{
    private const int WarmUpSeconds = 4;

    public static void Run(int measureSeconds)
    {
        string desktop = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../src/Desktop/bin/Release/net10.0/Desktop.dll"));
        if (!File.Exists(desktop))
        {
            Console.Error.WriteLine($"Build the program first (dotnet build -c Release): {desktop} is missing.");
            return;
        }
        measureSeconds = Math.Clamp(measureSeconds, 3, 60);
        // Xvfb picks a free display itself and tells its number, so no other user's display is touched.
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        using Process xvfb = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        string display = ":" + (xvfb.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb gave no display number.")).Trim();
        // twm places new windows by hand unless told otherwise.
        string twmrc = Path.Combine(Path.GetTempPath(), $"idle-td-bench-twmrc-{Environment.ProcessId}");
        File.WriteAllText(twmrc, "RandomPlacement\nNoTitle\n");
        using Process? wm = TryStart("twm", ["-f", twmrc], display);
        Thread.Sleep(300);
        try
        {
            foreach ((string name, int speed, bool msaa, string? action) in new (string, int, bool, string?)[]
                     {
                         ("x1", 1, false, null), ("x4", 4, false, null), ("paused", 1, false, "key space"),
                         ("minimised", 1, false, "windowminimize"), ("x1 anti-aliasing", 1, true, null),
                     })
            {
                if (action == "windowminimize" && wm is null)
                {
                    Console.WriteLine($"{name,-18} skipped: no window manager (install twm)");
                    continue;
                }
                Console.WriteLine(Measure(desktop, display, name, speed, msaa, action, measureSeconds));
            }
        }
        finally
        {
            Stop(wm);
            Stop(xvfb);
            File.Delete(twmrc);
        }
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static string Measure(string desktop, string display, string name, int speed, bool msaa, string? action, int seconds)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"idle-td-bench-window-{Environment.ProcessId}-{speed}-{msaa}-{action?.Length ?? 0}");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"),
            "{\"window\":{\"antiAliasing\":" + (msaa ? "true" : "false") + "},\"game\":{\"speed\":" + speed.ToString(CultureInfo.InvariantCulture) + "}}");
        // A crowded level: the mid-game player of the catch-up, every slot armed, 25 enemies a level.
        File.WriteAllBytes(Path.Combine(folder, Game.Data.PlayerDataStore.FileName), Platform.Json.Json.WriteUtf8(CatchUpBench.MidGameRecord()));
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using Process game = Start("dotnet", [desktop, "--scene", "game", "--data-dir", folder, "--seed", "1"], display, errors);
        Thread.Sleep(WarmUpSeconds * 1000);
        if (action is not null)
        {
            // The keys reach the battle only once it has begun.
            string gameLog = Path.Combine(folder, "game.log");
            for (int i = 0; i < 100 && !(File.Exists(gameLog) && ReadShared(gameLog).Contains("开始挑战", StringComparison.Ordinal)); i++) Thread.Sleep(100);
            string? window = Output("xdotool", ["search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)], display)
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (window is null) Console.WriteLine($"{name}: the game's window was not found; measuring without '{action}'");
            if (window is not null)
                // Typed into the focus (not sent to the window), with the pointer over the window for the window manager.
                _ = Output("xdotool", action == "key space" ? ["mousemove", "--window", window, "200", "200", "windowfocus", "--sync", window, "key", "space"] : [action, window], display);
            Thread.Sleep(500);
        }
        game.Refresh();
        TimeSpan cpu0 = game.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        Thread.Sleep(seconds * 1000);
        game.Refresh();
        double cores = (game.TotalProcessorTime - cpu0).TotalSeconds / clock.Elapsed.TotalSeconds;
        Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
        game.WaitForExit(10_000);
        string log = File.Exists(Path.Combine(folder, "game.log")) ? File.ReadAllText(Path.Combine(folder, "game.log")) : "";
        Match frames = FramesLine().Match(log);
        if (!frames.Success) Console.WriteLine($"{name}: exit {game.ExitCode}; {string.Join(" | ", errors.TakeLast(3))}");
        string threads = ThreadsLine().Match(log) is { Success: true } t ? t.Value : "";
        Directory.Delete(folder, recursive: true);
        return string.Create(CultureInfo.InvariantCulture,
            $"{name,-18} CPU {cores:0.00} cores over {seconds} s; {(frames.Success ? frames.Value : "no frame count")}; {threads}");
    }

    [GeneratedRegex(@"drew \d+ frames in [0-9.]+ s \([0-9.]+ fps[^)]*\)")]
    private static partial Regex FramesLine();

    [GeneratedRegex(@"LP_NUM_THREADS=\w+")]
    private static partial Regex ThreadsLine();

    private static Process Start(string file, string[] args, string display, System.Collections.Concurrent.ConcurrentQueue<string>? errors = null) =>
        TryStart(file, args, display, errors) ?? throw new InvalidOperationException($"{file} did not start.");

    private static Process? TryStart(string file, string[] args, string display, System.Collections.Concurrent.ConcurrentQueue<string>? errors = null)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        try
        {
            Process? p = Process.Start(info);
            if (p is null) return null;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) errors?.Enqueue(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return p;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static string Output(string file, string[] args, string display)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using Process p = Process.Start(info)!;
        Task<string> text = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) p.Kill();
        return text.Wait(1000) ? text.Result : "";
    }

    private static void Stop(Process? p)
    {
        if (p is null || p.HasExited) return;
        p.Kill();
        p.WaitForExit(5000);
    }
}
