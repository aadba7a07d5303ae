/*
 * Hosts the room server inside the test process, so a test can change its options and reach its
 * services directly. StartAsync builds the app, applies the test's options, starts it on port 0,
 * and only then creates the wrapper, which reads the bound address. The caller must dispose it to
 * stop the server.
 */
using Microsoft.AspNetCore.Builder;
using RoomServer;

namespace Tests.Rooms;

/// <summary>A room server in this process on a free loopback port, with test apps and tight limits where a test asks.</summary>
internal sealed class TestRoomServer : IAsyncDisposable
{
    public const string AppId = "TestAppLoopback000000000-Tests001";
    public const string AppKey = "TestKeyForLoopbackOnly01";
    public const string OtherAppId = "OtherAppLoopback00000000-Tests002";
    public const string OtherAppKey = "OtherKeyForLoopbackOnly2";

    private readonly WebApplication app;

    private TestRoomServer(WebApplication app, RoomServerOptions options)
    {
        this.app = app;
        Options = options;
        // The real port is known only after the app has started, so this constructor must run
        // after that. Single throws unless there is exactly one address.
        Url = app.Urls.Single();
    }

    public string Url { get; }

    public RoomServerOptions Options { get; }

    public IServiceProvider Services => app.Services;

    public static async Task<TestRoomServer> StartAsync(Action<RoomServerOptions>? configure = null, string? redis = null)
    {
        RoomServerOptions? seen = null;
        WebApplication app = RoomServerApp.Build(
            ["--urls", "http://127.0.0.1:0", "--environment", "Production", "--Logging:LogLevel:Default=Warning"],
            o =>
            {
                o.Apps = [new AppCredential { AppId = AppId, AppKey = AppKey }, new AppCredential { AppId = OtherAppId, AppKey = OtherAppKey }];
                o.RedisConnectionString = redis;
                // Runs after the defaults above, so a test can override them, including the apps
                // and the Redis connection.
                configure?.Invoke(o);
                // Keeps the very instance that was configured, for the Options property.
                seen = o;
            });
        await app.StartAsync();
        return new TestRoomServer(app, seen!);
    }

    public async ValueTask DisposeAsync()
    {
        // A graceful stop gets 5 seconds, and disposal after it 10 more before it throws, so a
        // hanging server cannot block the test run forever.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await app.StopAsync(stop.Token);
        await app.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));
    }
}
