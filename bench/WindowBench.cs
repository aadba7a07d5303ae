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
        if (VirtualDisplay.DesktopDll() is not string desktop) return;
        measureSeconds = Math.Clamp(measureSeconds, 3, 60);
        using var display = new VirtualDisplay(windowManager: true);
        foreach ((string name, int speed, bool msaa, string? action) in new (string, int, bool, string?)[]
                 {
                     ("x1", 1, false, null), ("x4", 4, false, null), ("paused", 1, false, "key space"),
                     ("minimised", 1, false, "windowminimize"), ("x1 anti-aliasing", 1, true, null),
                 })
        {
            if (action == "windowminimize" && !display.HasWindowManager)
            {
                Console.WriteLine($"{name,-18} skipped: no window manager (install twm)");
                continue;
            }
            Console.WriteLine(Measure(desktop, display, name, speed, msaa, action, measureSeconds));
        }
    }

    /// <summary>
    /// A data folder in the temporary folder with a crowded level: the mid-game player of the catch-up,
    /// every slot armed, 25 enemies a level; the game speed and the smoothing ("off", "edges", "4x") set.
    /// </summary>
    public static string CrowdedFolder(string name, int speed, string smoothing)
    {
        string folder = Path.Combine(Path.GetTempPath(), "idle-td-bench-" + name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"),
            "{\"window\":{\"antiAliasingMode\":\"" + smoothing + "\"},\"game\":{\"speed\":" + speed.ToString(CultureInfo.InvariantCulture) + "}}");
        File.WriteAllBytes(Path.Combine(folder, Game.Data.PlayerDataStore.FileName), Platform.Json.Json.WriteUtf8(Tests.Shared.MidGameRecord.Create()));
        return folder;
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static string Measure(string desktop, VirtualDisplay display, string name, int speed, bool msaa, string? action, int seconds)
    {
        string folder = CrowdedFolder($"window-{Environment.ProcessId}-{speed}-{msaa}-{action?.Length ?? 0}", speed, msaa ? "4x" : "off");
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using Process game = display.Start("dotnet", [desktop, "--scene", "game", "--data-dir", folder, "--seed", "1"], errors);
        Thread.Sleep(WarmUpSeconds * 1000);
        if (action is not null)
        {
            // The keys reach the battle only once it has begun.
            string gameLog = Path.Combine(folder, "game.log");
            for (int i = 0; i < 100 && !(File.Exists(gameLog) && ReadShared(gameLog).Contains("开始挑战", StringComparison.Ordinal)); i++) Thread.Sleep(100);
            string? window = display.Output("xdotool", ["search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)])
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (window is null) Console.WriteLine($"{name}: the game's window was not found; measuring without '{action}'");
            if (window is not null)
                // Typed into the focus (not sent to the window), with the pointer over the window for the window manager.
                _ = display.Output("xdotool", action == "key space" ? ["mousemove", "--window", window, "200", "200", "windowfocus", "--sync", window, "key", "space"] : [action, window]);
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
}
