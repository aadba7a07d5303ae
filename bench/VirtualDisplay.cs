using System.Collections.Concurrent;
using System.Diagnostics;

namespace Bench;

/// <summary>
/// A private Xvfb (it picks a free display and tells its number, so no other user's display is
/// touched), with twm when asked, and the processes started on it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process xvfb;
    private readonly Process? wm;
    private readonly string? twmrc;

    public string Name { get; }

    /// <summary>True when twm runs, so that windows can be minimised.</summary>
    public bool HasWindowManager => wm is not null;

    public VirtualDisplay(bool windowManager = false, string screen = "1280x720x24")
    {
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        xvfb = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        Name = ":" + (xvfb.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb gave no display number.")).Trim();
        if (!windowManager) return;
        // twm places new windows by hand unless told otherwise.
        twmrc = Path.Combine(Path.GetTempPath(), $"idle-td-bench-twmrc-{Environment.ProcessId}");
        File.WriteAllText(twmrc, "RandomPlacement\nNoTitle\n");
        wm = TryStart("twm", ["-f", twmrc]);
        Thread.Sleep(300);
    }

    /// <summary>The game to run: the Desktop.dll in the folder <c>BENCH_DESKTOP</c> names (a published build), else the Release build next to this bench in the source tree.</summary>
    public static string? DesktopDll()
    {
        string desktop = Environment.GetEnvironmentVariable("BENCH_DESKTOP") is { Length: > 0 } folder
            ? Path.Combine(Path.GetFullPath(folder), "Desktop.dll")
            : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../src/Desktop/bin/Release/net10.0/Desktop.dll"));
        if (File.Exists(desktop)) return desktop;
        Console.Error.WriteLine($"Build the program first (dotnet build -c Release): {desktop} is missing.");
        return null;
    }

    /// <summary>
    /// The build a window case pairs this one with: the Desktop.dll in the folder <c>BENCH_BEFORE</c> names, or null
    /// when it is not set. False (and said) when the folder holds none.
    /// </summary>
    public static bool TryBeforeDll(out string? before)
    {
        before = Environment.GetEnvironmentVariable("BENCH_BEFORE") is { Length: > 0 } folder ? Path.Combine(Path.GetFullPath(folder), "Desktop.dll") : null;
        if (before is null || File.Exists(before)) return true;
        Console.Error.WriteLine($"BENCH_BEFORE: {before} is missing.");
        return false;
    }

    public Process Start(string file, IEnumerable<string> args, ConcurrentQueue<string>? errors = null, IDictionary<string, string>? environment = null) =>
        TryStart(file, args, errors, environment) ?? throw new InvalidOperationException($"{file} did not start.");

    public Process? TryStart(string file, IEnumerable<string> args, ConcurrentQueue<string>? errors = null, IDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Name;
        if (environment is not null)
            foreach ((string key, string value) in environment) info.Environment[key] = value;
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

    /// <summary>Runs a short command on the display and returns what it printed.</summary>
    public string Output(string file, string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Name;
        using Process p = Process.Start(info)!;
        Task<string> text = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) p.Kill();
        return text.Wait(1000) ? text.Result : "";
    }

    public static void Stop(Process? p)
    {
        if (p is null || p.HasExited) return;
        p.Kill();
        p.WaitForExit(5000);
    }

    public void Dispose()
    {
        Stop(wm);
        Stop(xvfb);
        xvfb.Dispose();
        wm?.Dispose();
        if (twmrc is not null) File.Delete(twmrc);
    }
}
