/*
 * Starts the processes a load run needs on loopback ports, reads their memory and CPU time, and
 * kills them on disposal. StartAsync is the way in: it launches Redis first when there are several
 * servers, then the servers, and returns once each server accepts a connection. Output from the
 * children flows through Echo into static, locked storage that the program prints at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace RoomLoad;

/// <summary>The room servers of a run (and Redis when there are several), started here and stopped at the end; their memory is sampled.</summary>
internal sealed class ServerSet : IDisposable
{
    /// <summary>
    /// Holds Redis as well as the servers, so disposal stops both, while Servers leaves Redis out
    /// of the memory and CPU figures.
    /// </summary>
    private readonly List<Process> processes = [];

    public List<Process> Servers { get; } = [];

    public List<string> Urls { get; } = [];

    /// <summary>
    /// Moves only when SampleRssMiB is called, so a spike between two samples is not seen.
    /// </summary>
    public double PeakRssMiB { get; private set; }

    public static async Task<ServerSet> StartAsync(int count, string serverDll, string appId, string appKey, IReadOnlyDictionary<string, string> serverEnv,
        string? serverCpus = null)
    {
        var set = new ServerSet();
        string? redis = null;
        if (count > 1)
        {
            int port = FreePort();
            // Saving and the append-only file are turned off, so Redis does no persistence work on
            // disk during the run.
            string[] redisCommand = Pinned(serverCpus, ["redis-server", "--port", $"{port}", "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"]);
            set.processes.Add(Start(redisCommand[0], redisCommand[1..], []));
            redis = $"127.0.0.1:{port}";
            // A head start for Redis, whose address the servers receive below.
            await Task.Delay(500);
        }
        for (int i = 0; i < count; i++)
        {
            int port = FreePort();
            var env = new Dictionary<string, string>
            {
                ["ASPNETCORE_ENVIRONMENT"] = "Production",
                ["RoomServer__Apps__0__AppId"] = appId,
                ["RoomServer__Apps__0__AppKey"] = appKey,
                ["RoomServer__MaxConnectionsPerAddress"] = "100000",
                ["Logging__LogLevel__Default"] = "Warning",
            };
            if (redis is not null) env["RoomServer__RedisConnectionString"] = redis;
            // Applied last, so a caller's setting replaces one of the same name above.
            foreach (var (k, v) in serverEnv) env[k] = v;
            string[] command = Pinned(serverCpus, ["dotnet", serverDll, "--urls", $"http://127.0.0.1:{port}"]);
            Process server = Start(command[0], command[1..], env);
            set.processes.Add(server);
            set.Servers.Add(server);
            set.Urls.Add($"http://127.0.0.1:{port}");
        }
        // Waits only after all have been launched, so the servers start up side by side.
        foreach (string url in set.Urls) await WaitForListening(new Uri(url).Port);
        return set;
    }

    // taskset becomes the command itself (the same process), held to those CPUs.
    private static string[] Pinned(string? cpus, string[] command) => cpus is null ? command : ["taskset", "-c", cpus, .. command];

    /// <summary>Resident memory of every server now, in MiB; also kept as the peak.</summary>
    public double[] SampleRssMiB()
    {
        double[] rss = [.. Servers.Select(p =>
        {
            // Process caches its figures; without the refresh, later samples would repeat the
            // first one.
            p.Refresh();
            return p.WorkingSet64 / (1024.0 * 1024.0);
        })];
        PeakRssMiB = Math.Max(PeakRssMiB, rss.Sum());
        return rss;
    }

    /// <summary>
    /// Processor time since the servers started, summed over them; a caller wanting an interval
    /// subtracts two readings.
    /// </summary>
    public TimeSpan ServerCpu() => Servers.Aggregate(TimeSpan.Zero, (sum, p) =>
    {
        p.Refresh();
        return sum + p.TotalProcessorTime;
    });

    public void Dispose()
    {
        foreach (Process p in processes)
        {
            // A process that fails here with this exception must not keep the ones after it from
            // being stopped.
            try
            {
                if (!p.HasExited) p.Kill();
                p.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
            p.Dispose();
        }
    }

    private static Process Start(string file, string[] args, Dictionary<string, string> env)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each item as one argument, which keeps the empty value after Redis's
        // --save.
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env) start.Environment[k] = v;
        Process p = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        p.OutputDataReceived += (_, e) => Echo(e.Data);
        p.ErrorDataReceived += (_, e) => Echo(e.Data);
        // Both redirected streams have to be drained, or a child would block once a pipe filled
        // up.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    // The servers' warnings, counted; the first few are shown at the end.
    private static void Echo(string? line)
    {
        // A null line marks the end of the stream.
        if (line is null) return;
        // Handlers for two streams of several processes can run at once, and they share the list
        // and the counter.
        lock (Lines)
        {
            // Counts lines starting with "warn" or "fail" for the whole run, even after the list
            // has reached its 40 lines. Lines of any kind are kept, Redis's among them.
            if (line.StartsWith("warn", StringComparison.Ordinal) || line.StartsWith("fail", StringComparison.Ordinal)) WarningCount++;
            if (Lines.Count < 40) Lines.Add(line);
        }
    }

    public static List<string> Lines { get; } = [];

    public static int WarningCount { get; private set; }

    private static async Task WaitForListening(int port)
    {
        // Up to 300 attempts with 100 ms after each refusal, so at least 30 s pass before giving
        // up.
        for (int i = 0; i < 300; i++)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(100);
            }
        }
        throw new InvalidOperationException($"no room server on port {port.ToString(CultureInfo.InvariantCulture)}");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener is stopped so that the child can
        // bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
