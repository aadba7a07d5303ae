/*
 * Launches RoomServer.dll with the dotnet host and hands back a wrapper only after the server has
 * printed its address. StartAsync builds the environment, waits for the start line and parses the
 * URL out of it, so a caller can connect at once. StartPairAsync runs it twice with one Redis
 * connection string and one heartbeat. The caller owns the wrapper, and disposing it disposes the
 * child process.
 */
using System.Text.RegularExpressions;
using Tests.Desktop;

namespace Tests.Rooms;

/// <summary>The real room server program as a child process on a loopback port it binds itself, with the test apps configured.</summary>
internal sealed class RoomServerProcess : IDisposable
{
    private RoomServerProcess(LocalProcess process, string url)
    {
        Process = process;
        Url = url;
    }

    public LocalProcess Process { get; }

    public string Url { get; }

    public static async Task<RoomServerProcess> StartAsync(string? redis = null, IReadOnlyDictionary<string, string>? settings = null)
    {
        // .NET configuration reads a double underscore in a variable name as the section
        // separator, so RoomServer__Apps__0__AppId sets RoomServer:Apps:0:AppId.
        var env = new Dictionary<string, string>
        {
            ["ASPNETCORE_ENVIRONMENT"] = "Production",
            ["RoomServer__Apps__0__AppId"] = TestRoomServer.AppId,
            ["RoomServer__Apps__0__AppKey"] = TestRoomServer.AppKey,
            ["Logging__LogLevel__Default"] = "Warning",
            ["Logging__LogLevel__RoomServer"] = "Information",
            ["Logging__Console__TimestampFormat"] = "HH:mm:ss.fff ",
        };
        if (redis is not null) env["RoomServer__RedisConnectionString"] = redis;
        // Applied last, so an entry from the caller replaces a default with the same key.
        foreach (var (k, v) in settings ?? new Dictionary<string, string>()) env[k] = v;
        string dotnet = DesktopProcess.DotnetHost;
        LocalProcess process = LocalProcess.Start(dotnet, [Path.Combine(AppContext.BaseDirectory, "RoomServer.dll"), "--urls", "http://127.0.0.1:0"], env);
        string url;
        try
        {
            // The server binds a port of its own choosing (none another process can take in between) and names it.
            await process.WaitForOutput("Room server on");
            // A failed match gives an empty group and no exception; the assert below turns that
            // into a failure that shows the server's output.
            url = Regex.Match(process.Output, @"Room server on (http://127\.0\.0\.1:\d+)").Groups[1].Value;
            Assert.False(url.Length == 0, $"no loopback address in the server's start line:\n{process.Output}");
        }
        catch
        {
            // No wrapper owns the process yet, so a failed wait or parse has to dispose it here.
            process.Dispose();
            throw;
        }
        return new RoomServerProcess(process, url);
    }

    /// <summary>Two servers sharing <paramref name="redis"/>, beating every <paramref name="heartbeatSeconds"/>.</summary>
    public static async Task<(RoomServerProcess First, RoomServerProcess Second)> StartPairAsync(string redis, double heartbeatSeconds,
        IReadOnlyDictionary<string, string>? settings = null)
    {
        // A copy, so the caller's dictionary stays unchanged. The invariant culture keeps 0.5 from
        // being written as "0,5" on some machines.
        var both = new Dictionary<string, string>(settings ?? new Dictionary<string, string>())
        {
            ["RoomServer__ServerHeartbeatSeconds"] = heartbeatSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        RoomServerProcess first = await StartAsync(redis, both);
        try
        {
            return (first, await StartAsync(redis, both));
        }
        catch
        {
            // The caller never receives the first server when the second fails to start, so it is
            // disposed here.
            first.Dispose();
            throw;
        }
    }

    public void Dispose() => Process.Dispose();
}
