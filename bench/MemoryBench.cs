/*
 * Watches the memory of the desktop game, run as a child process on a virtual display, through the
 * Linux /proc file system. Run starts the game, prints a table row for each sample until the time
 * is up or the game is gone, then ends the process and deletes its data folder. The closing line
 * gives the growth rate between an early sample and the last one.
 */
using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// A long windowed session at ×4 on the crowded level under a private virtual display: the game's
/// resident memory (anonymous and file-backed apart) sampled every 30 s, and its growth.
/// </summary>
public static class MemoryBench
{
    private const int SampleSeconds = 30;

    public static void Run(int minutes)
    {
        if (VirtualDisplay.DesktopDll() is not string desktop) return;
        using var display = new VirtualDisplay();
        string folder = WindowBench.CrowdedFolder($"memory-{Environment.ProcessId}", speed: 4, smoothing: "off");
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using Process game = display.Start("dotnet", [desktop, "--scene", "game", "--data-dir", folder, "--seed", "1"], errors);
        Console.WriteLine("| minutes | RSS MB | anonymous MB | file MB |");
        Console.WriteLine("|---|---|---|---|");
        var clock = Stopwatch.StartNew();
        var samples = new List<(double Minutes, double Rss)>();
        while (clock.Elapsed.TotalMinutes < minutes && !game.HasExited)
        {
            Thread.Sleep(SampleSeconds * 1000);
            // A null means the status file could not be read, as when the process has gone; the
            // samples taken so far are still summed up below.
            if (Read(game.Id) is not (double rss, double anon, double file)) break;
            double at = clock.Elapsed.TotalMinutes;
            samples.Add((at, rss));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {at:0.0} | {rss:0.0} | {anon:0.0} | {file:0.0} |"));
        }
        if (game.HasExited) Console.WriteLine($"the game exited early ({game.ExitCode}): {string.Join(" | ", errors.TakeLast(3))}");
        Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
        game.WaitForExit(10_000);
        Directory.Delete(folder, recursive: true);
        // With four samples the baseline is index 2, with five or more it is index 3, about two
        // minutes in. It therefore comes before the last sample, and the time difference that
        // divides the growth is not zero.
        if (samples.Count < 4) return;
        // Growth past the first few minutes, when the start-up allocations have settled.
        (double m0, double r0) = samples[Math.Min(3, samples.Count - 2)];
        (double m1, double r1) = samples[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RSS {samples[0].Rss:0.0} MB at {samples[0].Minutes:0.0} min, {r0:0.0} MB at {m0:0.0} min, {r1:0.0} MB at {m1:0.0} min: {(r1 - r0) / (m1 - m0):0.00} MB per minute after {m0:0.0} min"));
    }

    /// <summary>VmRSS, RssAnon and RssFile (with shared memory) of a process, in MB.</summary>
    private static (double Rss, double Anon, double File)? Read(int pid)
    {
        string status;
        try
        {
            status = File.ReadAllText($"/proc/{pid}/status");
        }
        catch (IOException)
        {
            return null;
        }
        double Field(string name)
        {
            // The kernel writes lines such as "VmRSS:   204800 kB": the name and colon are cut
            // off, the first word of the rest is parsed, and 204800 / 1024 gives 200 MB. A field
            // that is not listed counts as 0.
            foreach (string line in status.Split('\n'))
                if (line.StartsWith(name + ":", StringComparison.Ordinal))
                    return double.Parse(line[(name.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            return 0;
        }
        return (Field("VmRSS"), Field("RssAnon"), Field("RssFile") + Field("RssShmem"));
    }
}
