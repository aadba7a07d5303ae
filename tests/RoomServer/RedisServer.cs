namespace Tests.Rooms;

/// <summary>A throw-away Redis server on a free loopback port: no persistence, stopped with the test.</summary>
internal sealed class RedisServer : IDisposable
{
    public static string? Program { get; } = LocalProcess.FindOnPath("redis-server");

    private RedisServer(LocalProcess process, int port)
    {
        Process = process;
        ConnectionString = $"127.0.0.1:{port}";
    }

    public LocalProcess Process { get; }

    public string ConnectionString { get; }

    public static async Task<RedisServer> StartAsync()
    {
        int port = LocalProcess.FreeLoopbackPort();
        LocalProcess process = LocalProcess.Start(Program ?? throw new InvalidOperationException("redis-server is not installed"),
            ["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no",
             "--protected-mode", "yes", "--dir", Path.GetTempPath()]);
        try
        {
            await process.WaitForOutput("Ready to accept connections", 15);
        }
        catch
        {
            process.Dispose();
            throw;
        }
        return new RedisServer(process, port);
    }

    public void Dispose() => Process.Dispose();
}

/// <summary>A fact that needs redis-server; skipped where it is not installed (.ci/run installs it).</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServer.Program is null) Skip = "redis-server is not installed.";
    }
}
