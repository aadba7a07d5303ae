namespace Tests.Rooms;

/// <summary>The real room server program as a child process on a free loopback port, with the test apps configured.</summary>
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
        int port = LocalProcess.FreeLoopbackPort();
        string url = $"http://127.0.0.1:{port}";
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
        foreach (var (k, v) in settings ?? new Dictionary<string, string>()) env[k] = v;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        LocalProcess process = LocalProcess.Start(dotnet, [Path.Combine(AppContext.BaseDirectory, "RoomServer.dll"), "--urls", url], env);
        try
        {
            await process.WaitForOutput("Room server on");
        }
        catch
        {
            process.Dispose();
            throw;
        }
        return new RoomServerProcess(process, url);
    }

    /// <summary>Two servers sharing <paramref name="redis"/>, beating every <paramref name="heartbeatSeconds"/>.</summary>
    public static async Task<(RoomServerProcess First, RoomServerProcess Second)> StartPairAsync(string redis, double heartbeatSeconds,
        IReadOnlyDictionary<string, string>? settings = null)
    {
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
            first.Dispose();
            throw;
        }
    }

    public void Dispose() => Process.Dispose();
}
