using System.Globalization;

namespace Tests.Rooms;

/// <summary>A throw-away Redis server on a free loopback port: no persistence, stopped with the test; it may be killed and started again on its port.</summary>
internal sealed class RedisServer : IDisposable
{
    public static string? Program { get; } = LocalProcess.FindOnPath("redis-server");

    private readonly int port;

    private RedisServer(LocalProcess process, int port)
    {
        Process = process;
        this.port = port;
        ConnectionString = $"127.0.0.1:{port}";
    }

    public LocalProcess Process { get; private set; }

    public string ConnectionString { get; }

    public static async Task<RedisServer> StartAsync()
    {
        int port = LocalProcess.FreeLoopbackPort();
        return new RedisServer(await Launch(port), port);
    }

    /// <summary>Kills Redis at once (SIGKILL): its data, held only in memory, is gone.</summary>
    public void Kill() => Process.Dispose();

    /// <summary>A new, empty Redis on the same port.</summary>
    public async Task StartAgainAsync() => Process = await Launch(port);

    private static async Task<LocalProcess> Launch(int port)
    {
        LocalProcess process = LocalProcess.Start(Program ?? throw new InvalidOperationException("redis-server is not installed"),
            ["--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no",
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
        return process;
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
