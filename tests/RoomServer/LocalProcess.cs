/*
 * Starts a program with redirected output, keeps its lines as they arrive and kills its whole
 * process tree on Dispose. Start hooks both streams to Add, which fills one list; Output joins
 * that list, and WaitForOutput polls it until a text appears. FreeLoopbackPort and FindOnPath help
 * callers to prepare a start.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tests.Rooms;

/// <summary>A child process for a test (a room server, a Redis server), stopped with the test; its output is kept.</summary>
internal sealed class LocalProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Filled by the stream handlers on other threads while the test reads it, so both sides lock
    /// the list itself.
    /// </summary>
    private readonly List<string> output = [];

    private LocalProcess(Process process) => this.process = process;

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>
    /// Throws InvalidOperationException while the process runs; wait for HasExited first.
    /// </summary>
    public int ExitCode => process.ExitCode;

    public string Output
    {
        get
        {
            lock (output) return string.Join('\n', output);
        }
    }

    /// <summary>
    /// The given environment entries are laid over the inherited ones and replace those of the same
    /// name.
    /// </summary>
    public static LocalProcess Start(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        var local = new LocalProcess(process);
        // Handlers are attached before reading begins, so that no line is missed. Both streams are
        // drained, since a full pipe would block the child.
        process.OutputDataReceived += (_, e) => local.Add(e.Data);
        process.ErrorDataReceived += (_, e) => local.Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return local;
    }

    /// <summary>Waits until the output holds <paramref name="text"/>; fails (with the output) after <paramref name="seconds"/> or when the process ends.</summary>
    public async Task WaitForOutput(string text, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (process.HasExited) Assert.Fail($"the process ended ({process.ExitCode}) before saying \"{text}\":\n{Output}");
            if (DateTime.UtcNow > deadline) Assert.Fail($"no \"{text}\" after {seconds} s:\n{Output}");
            await Task.Delay(20);
        }
    }

    /// <summary>Resident memory of the process now, in MiB.</summary>
    public double WorkingSetMiB
    {
        get
        {
            // Process caches its figures; without Refresh a later read would repeat the old value.
            process.Refresh();
            return process.WorkingSet64 / (1024.0 * 1024.0);
        }
    }

    public double PeakWorkingSetMiB
    {
        get
        {
            process.Refresh();
            return process.PeakWorkingSet64 / (1024.0 * 1024.0);
        }
    }

    /// <summary>A loopback port free at the moment of asking.</summary>
    public static int FreeLoopbackPort()
    {
        // Port 0 lets the system choose; the listener is stopped so that the child can bind the
        // port.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private void Add(string? line)
    {
        // Null marks the end of the stream, not an empty line.
        if (line is null) return;
        lock (output) output.Add(line);
    }

    public void Dispose()
    {
        // After a first Dispose, HasExited throws InvalidOperationException because no process is
        // associated any more. Catching it allows a second call, as when RedisServer.Kill is
        // followed by its Dispose.
        try
        {
            if (!process.HasExited)
            {
                // Killing the tree also ends servers started by a script. The wait lets the port
                // be released before RedisServer starts again on it.
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
