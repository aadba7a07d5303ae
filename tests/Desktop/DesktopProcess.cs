using System.Diagnostics;

namespace Tests.Desktop;

/// <summary>
/// Runs the built desktop program as a child process, under a virtual display of its own when there is no
/// real one (<see cref="VirtualDisplay"/>: the X server picks a free display number itself), so windows of
/// parallel tests run side by side.
/// </summary>
internal static class DesktopProcess
{
    /// <summary>The game scene's start-up ran its last initialisation ("Initializing n / n").</summary>
    public const string StartUpComplete = @"Initializing (\d+) / \1\r?\n";

    public sealed record Result(int ExitCode, string StdOut, string StdErr, bool TimedOut);

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The virtual display server, where there is no real display (see <see cref="VirtualDisplay"/>).</summary>
    public static string? Xvfb { get; } = FindOnPath("Xvfb");

    /// <summary>True when a window can be opened here, on the real display or on a private virtual one.</summary>
    public static bool CanOpenWindow => !OperatingSystem.IsLinux() || HasDisplay || Xvfb is not null;

    /// <summary>True when windows go to a private virtual display of their own (Linux with no display).</summary>
    public static bool NeedsVirtualDisplay => OperatingSystem.IsLinux() && !HasDisplay;

    /// <summary>
    /// Runs the program with <paramref name="args"/>; <paramref name="window"/> gives it a private virtual display where needed.
    /// On a loaded machine a fresh virtual display sometimes refuses the window library's first connection
    /// (it then reports that it could not open the display and crashes); such a run is tried again, twice at most.
    /// </summary>
    public static Result Run(IEnumerable<string> args, TimeSpan timeout, bool window = false,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        string[] argList = [.. args];
        for (int attempt = 1; ; attempt++)
        {
            Result result = RunOnce(argList, timeout, window, environment);
            bool displayRefused = window && NeedsVirtualDisplay && result.ExitCode == 139
                && result.StdOut.Contains("GLFW: Failed to initialize GLFW", StringComparison.Ordinal);
            if (!displayRefused || attempt == 3) return result;
        }
    }

    private static Result RunOnce(string[] args, TimeSpan timeout, bool window, IReadOnlyDictionary<string, string?>? environment)
    {
        string dll = EnsureBuilt();
        var start = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        start.ArgumentList.Add(dll);
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        return window ? OnDisplay(start, timeout, "1280x720") : Wait(start, timeout);
    }

    /// <summary>
    /// The game scene's window after 120 frames (the loading cover lifts one game second in), seed 1, with
    /// its data folder "data" in <paramref name="dir"/>; fails the test when the window did not write it.
    /// </summary>
    public static PngImage GameSceneShot(string dir, TimeSpan timeout)
    {
        string shot = Path.Combine(dir, "shot.png");
        Result run = Run(
            ["--screenshot", shot, "--frames", "120", "--data-dir", Path.Combine(dir, "data"), "--seed", "1", "--scene", "game"], timeout, window: true);
        Assert.False(run.TimedOut, $"The window did not exit within {timeout.TotalSeconds:0} s.");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
        Assert.True(File.Exists(shot), "No screenshot was written.");
        return PngImage.Read(File.ReadAllBytes(shot));
    }

    /// <summary>
    /// Runs a bash script under the virtual display (or the real one), with the program's path in
    /// DESKTOP_DLL and the dotnet host in DOTNET_HOST, so the script can start the game and drive it.
    /// </summary>
    public static Result RunScript(string scriptPath, TimeSpan timeout, string screen = "1600x1000")
    {
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(scriptPath);
        start.Environment["DESKTOP_DLL"] = EnsureBuilt();
        start.Environment["DOTNET_HOST"] = DotnetHost;
        return OnDisplay(start, timeout, screen);
    }

    /// <summary>
    /// Runs <paramref name="start"/> on the real display, or on a private virtual display of
    /// <paramref name="screen"/> (width x height) made for this run alone: each run has its own, so
    /// windows of parallel tests neither wait for each other nor see each other's input.
    /// </summary>
    private static Result OnDisplay(ProcessStartInfo start, TimeSpan timeout, string screen)
    {
        if (!NeedsVirtualDisplay) return Wait(start, timeout);
        using var display = new VirtualDisplay(screen);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        return Wait(start, timeout);
    }

    private static Result Wait(ProcessStartInfo start, TimeSpan timeout)
    {
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        bool exited = process.WaitForExit(timeout);
        if (!exited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        // A child left running in the background (a game a script started) keeps the pipes open:
        // take what was written rather than wait for an end of file that may never come.
        Task.WaitAll([stdout, stderr], OutputGrace);
        return new Result(exited ? process.ExitCode : -1, Text(stdout), Text(stderr), !exited);
    }

    private static readonly TimeSpan OutputGrace = TimeSpan.FromSeconds(10);

    private static string Text(Task<string> output) =>
        output.IsCompletedSuccessfully ? output.Result : "(the output was still open when the program ended)";

    internal static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static readonly object BuildGate = new();

    internal static string EnsureBuilt()
    {
        string dll = RepoPaths.DesktopDll;
        lock (BuildGate)
        {
            if (File.Exists(dll)) return dll;
            var build = Process.Start(new ProcessStartInfo(DotnetHost)
            {
                ArgumentList = { "build", Path.Combine(RepoPaths.Root, "src", "Desktop"), "-c", RepoPaths.Configuration },
                UseShellExecute = false,
                RedirectStandardOutput = true,
            })!;
            build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            if (!File.Exists(dll)) throw new InvalidOperationException($"Building the desktop program did not produce {dll}.");
            return dll;
        }
    }

    internal static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
