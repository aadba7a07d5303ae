/*
 * Runs one load test from the command line to an exit code. It parses the options, starts the
 * servers and joins the clients, then lets them send through a warm-up before taking the CPU,
 * pause and sent-count baselines that the measured window is set against. Sending stops before the
 * counts are compared, because the loss figure needs totals that no longer move. A background task
 * samples server memory from the start of sending until sending stops. The exit code is 2 for bad
 * options, 0 when deliveries match expectations exactly and 1 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using RoomLoad;
using RoomProtocol;

// A load run: N clients in rooms of K, each sending R events a second to the others of its room,
// against room servers started here (one in memory, or several sharing a Redis started here).
// Prints delivery p50/p99, lost messages and the servers' memory at peak and a while after.
var o = Options.Parse(args);
if (o is null) return 2;

// The same pair is configured in the servers and given to the swarm, so both sides must keep using
// these constants.
const string appId = "LoadTestApp00000000000000-Load001";
const string appKey = "LoadTestKeyLoopbackOnly1";
using ServerSet servers = await ServerSet.StartAsync(o.Servers, o.ServerDll, appId, appKey, o.ServerEnv, o.ServerCpus);
// Taken before any client connects, as the baseline for the later memory figures.
double idleMiB = servers.SampleRssMiB().Sum();
var totals = new LoadTotals();
// A ceiling for joining only, the one place the token is passed; with the defaults it fires after
// 5 + 30 + 600 = 635 s.
using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(o.Warmup + o.Seconds + 600));
// Both swarms pick a server by player index modulo this count, so with two servers players 0 and 2
// of a room of four land on one and players 1 and 3 on the other, and the room spans both.
Uri[] urls = [.. servers.Urls.Select(u => new Uri(u))];
using ILoadSwarm swarm = o.Generator == "tasks"
    ? new TaskSwarm(o.Clients, o.RoomSize, urls, appId, appKey, totals)
    : new PolledSwarm(o.Clients, o.RoomSize, urls, appId, appKey, totals, o.GeneratorThreads);
// The task swarm fills the array behind this list while joining, so its elements must not be read
// before StartAsync has completed.
IReadOnlyList<ILoadPlayer> clients = swarm.Players;
Console.WriteLine($"{o.Clients} clients in rooms of {o.RoomSize}, {o.Rate} events/s each to the others of the room, " +
    $"{o.Servers} server(s){(o.Servers > 1 ? " sharing one Redis" : "")}{(o.ServerCpus is null ? "" : $" on CPUs {o.ServerCpus}")}; " +
    $"warm-up {o.Warmup} s, measured {o.Seconds} s; generator: {(o.Generator == "tasks" ? "tasks" : $"{o.GeneratorThreads} polling threads")}");

var clock = Stopwatch.StartNew();
await swarm.StartAsync(stop.Token);
// Joining can end with fewer players than asked, as the polled swarm gives up waiting after 60 s;
// the run then goes on with those in a room.
Console.WriteLine($"joined: {clients.Count(c => c.InRoom)} of {o.Clients} in {clock.Elapsed.TotalSeconds:0.0} s" +
    (totals.Failures.Count > 0 ? "; first failures: " + string.Join(" | ", totals.Failures) : ""));

using var sampling = new CancellationTokenSource();
// The samples are discarded here because SampleRssMiB itself keeps the peak. The delay takes no
// token, so cancelling ends the loop within about half a second without an exception at the await
// below.
var sampler = Task.Run(async () =>
{
    while (!sampling.IsCancellationRequested)
    {
        servers.SampleRssMiB();
        await Task.Delay(500);
    }
});
swarm.StartSending(o.Rate);

await Task.Delay(TimeSpan.FromSeconds(o.Warmup));
totals.Measuring = true;
TimeSpan cpuBefore = servers.ServerCpu();
TimeSpan ownCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
TimeSpan ownPausesBefore = GC.GetTotalPauseDuration();
// Sent keeps counting from the first event, so the window's rate comes from the difference of two
// sums.
long sentBefore = clients.Sum(c => (long)c.Sent);
var window = Stopwatch.StartNew();
await Task.Delay(TimeSpan.FromSeconds(o.Seconds));
totals.Measuring = false;
// The rates divide by the time that really passed, since a delay may overrun the seconds asked
// for.
double windowSeconds = window.Elapsed.TotalSeconds;
// CPU seconds over wall seconds: 45 s of processor time in a 30 s window is 1.5 cores.
double cores = (servers.ServerCpu() - cpuBefore).TotalSeconds / windowSeconds;
double ownCores = (Process.GetCurrentProcess().TotalProcessorTime - ownCpuBefore).TotalSeconds / windowSeconds;
double ownPausedMs = (GC.GetTotalPauseDuration() - ownPausesBefore).TotalMilliseconds;
double sentRate = (clients.Sum(c => (long)c.Sent) - sentBefore) / windowSeconds;
// Waits until the senders have finished, so Sent is final before the expected total is worked out.
await swarm.StopSendingAsync();
await sampling.CancelAsync();
await sampler;
await Task.Delay(TimeSpan.FromSeconds(3)); // the last events land

// Every event goes to the others of its room: those of its room that joined, less its sender.
var members = clients.Where(c => c.InRoom).Select((c, i) => i).GroupBy(i => i / o.RoomSize).ToDictionary(g => g.Key, g => g.Count());
// Covers the whole run, warm-up included, not just the window. In a fully joined room of four
// where each player sent 350 events, each contributes 350 * 3 = 1050, or 4200 for the room. A
// client outside a room adds nothing.
long expected = clients.Select((c, i) => c.InRoom ? (long)c.Sent * (members.GetValueOrDefault(i / o.RoomSize) - 1) : 0).Sum();
long received = clients.Sum(c => c.Received);
// One more sample is taken in case memory has grown since the sampler stopped.
double peakMiB = Math.Max(servers.PeakRssMiB, servers.SampleRssMiB().Sum());
LatencyHistogram h = totals.Latency;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"sent {sentRate:0} events/s (asked {o.Clients * o.Rate}); delivered {h.Count} in the window; delivery p50 {h.Percentile(0.5):0.0} ms, " +
    $"p99 {h.Percentile(0.99):0.0} ms, p99.9 {h.Percentile(0.999):0.0} ms, max {h.Max():0.0} ms"));
Console.WriteLine($"lost: {expected - received} of {expected} deliveries; send failures {totals.SendFailures}; servers' CPU {cores:0.0} cores");
// The generator must not be what is measured: its own CPU and collection pauses in the window.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"load generator in the window: CPU {ownCores:0.0} cores, GC pauses {ownPausedMs:0} ms in {windowSeconds:0} s; machine load average {LoadAverage()}"));

await swarm.CloseAsync();
double leftMiB = servers.SampleRssMiB().Sum();
Console.WriteLine($"server RSS: {idleMiB:0} MiB idle, {peakMiB:0} MiB at peak, {leftMiB:0} MiB as the clients left; waiting {o.After} s");
await Task.Delay(TimeSpan.FromSeconds(o.After));
Console.WriteLine($"server RSS {o.After} s after the clients left: {servers.SampleRssMiB().Sum():0} MiB " +
    $"({string.Join(" + ", servers.SampleRssMiB().Select(m => m.ToString("0", CultureInfo.InvariantCulture)))})");
// The servers are still running and their output handlers add to this list, which would break the
// enumeration without the lock.
lock (ServerSet.Lines)
{
    Console.WriteLine($"server log: {ServerSet.WarningCount} warnings; the first lines:");
    foreach (string line in ServerSet.Lines) Console.WriteLine("  " + line);
}
Console.WriteLine($"load generator CPU: {Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds:0} s in {clock.Elapsed.TotalSeconds:0} s");
// Only an exact match passes: surplus deliveries also give 1, and show above as a negative loss.
return expected == received ? 0 : 1;

// Keeps the first three fields, the 1, 5 and 15 minute averages, and drops the process counts that
// follow.
static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

/// <summary>
/// Built by Parse after range checks; a null ServerCpus means the servers are not pinned.
/// </summary>
internal sealed record Options(int Clients, int RoomSize, int Rate, int Seconds, int Warmup, int Servers, int After, string ServerDll,
    Dictionary<string, string> ServerEnv, string Generator, int GeneratorThreads, string? ServerCpus)
{
    public static Options? Parse(string[] args)
    {
        // The defaults double as the list of known flags and as the usage text. A third of the
        // processors, held to 2 to 8, gives the polling threads: 16 processors give 5, and 4 give
        // 2.
        var values = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["--clients"] = "10000", ["--room-size"] = "4", ["--rate"] = "10", ["--seconds"] = "30", ["--warmup"] = "5", ["--servers"] = "1",
            ["--after"] = "60", ["--server-env"] = "", ["--server-cpus"] = "",
            ["--generator"] = OperatingSystem.IsLinux() ? "polled" : "tasks",
            ["--generator-threads"] = Math.Clamp(Environment.ProcessorCount / 3, 2, 8).ToString(CultureInfo.InvariantCulture), ["--server-dll"] = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "RoomServer", "bin", "Release", "net10.0", "RoomServer.dll"),
        };
        for (int i = 0; i < args.Length; i++)
        {
            // An unknown flag and a flag without a value end the same way; the usage then shows
            // values already taken from the arguments in place of their defaults.
            if (!values.ContainsKey(args[i]) || i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"usage: RoomLoad [{string.Join("] [", values.Keys.Select(k => k + " " + values[k]))}]");
                return null;
            }
            // The key is evaluated before the increment, so it is the flag and the right side is
            // the argument after it. A repeated flag keeps its last value.
            values[args[i]] = args[++i];
        }
        int Int(string key, int min, int max)
        {
            // NumberStyles.None accepts digits alone, so signs, spaces and separators are refused
            // along with values out of range.
            if (int.TryParse(values[key], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max) return v;
            throw new ArgumentException($"{key} must be {min} to {max}");
        }
        try
        {
            // The lower bounds matter: the polled swarm divides by the rate, and an event needs a
            // room of at least two to reach anyone.
            return new Options(Int("--clients", 2, 50_000), Int("--room-size", 2, 16), Int("--rate", 1, 20), Int("--seconds", 1, 600), Int("--warmup", 0, 60),
                Int("--servers", 1, 8), Int("--after", 0, 600), Path.GetFullPath(values["--server-dll"]), ParseServerEnv(values["--server-env"]),
                ParseGenerator(values["--generator"]), Int("--generator-threads", 1, 64), ParseServerCpus(values["--server-cpus"]));
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>
    /// The guarded arm must come first; off Linux it does not match and "polled" falls to the arm
    /// that explains why.
    /// </summary>
    private static string ParseGenerator(string name) => name switch
    {
        "tasks" => name,
        "polled" when OperatingSystem.IsLinux() => name,
        "polled" => throw new ArgumentException("--generator polled needs Linux (epoll); use --generator tasks"),
        _ => throw new ArgumentException($"--generator is polled or tasks, not \"{name}\""),
    };

    // A CPU list as taskset takes it ("0-9", "0,2,4-7"): the servers run on those CPUs alone.
    private static string? ParseServerCpus(string list)
    {
        // Checked before the platform, so the empty default is accepted everywhere.
        if (list.Length == 0) return null;
        if (!OperatingSystem.IsLinux()) throw new ArgumentException("--server-cpus needs Linux (taskset)");
        // Only the characters are checked here; the shape of the list is left to taskset.
        if (list.Any(c => !char.IsAsciiDigit(c) && c is not ',' and not '-')) throw new ArgumentException($"--server-cpus takes a CPU list such as 0-9, not \"{list}\"");
        return list;
    }

    // "NAME=value,NAME=value": settings for the servers alone (runtime knobs, server settings), not for this generator.
    private static Dictionary<string, string> ParseServerEnv(string list)
    {
        var env = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string pair in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Splits at the first equals sign, so "A=b=c" sets A to "b=c" and "A=" sets it to an
            // empty value. A pair with no sign or no name is refused.
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) throw new ArgumentException($"--server-env takes NAME=value pairs joined by commas, not \"{pair}\"");
            env[pair[..eq]] = pair[(eq + 1)..];
        }
        return env;
    }
}
