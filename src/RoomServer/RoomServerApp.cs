using System.Net;
using Microsoft.AspNetCore.SignalR;
using RoomServer.Hubs;
using RoomServer.Rooms;
using StackExchange.Redis;

namespace RoomServer;

/// <summary>Builds the room server: SignalR over WebSockets at <see cref="RoomHub.Path"/>, on loopback unless configured otherwise.</summary>
public static class RoomServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5055";

    /// <summary>The configured app; <paramref name="configure"/> may adjust the options after configuration is read (tests).</summary>
    public static WebApplication Build(string[] args, Action<RoomServerOptions>? configure = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);

        var options = new RoomServerOptions();
        builder.Configuration.GetSection(RoomServerOptions.Section).Bind(options);
        configure?.Invoke(options);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<RoomLocks>();
        builder.Services.AddSingleton<InputRules>();
        builder.Services.AddSingleton<AppRegistry>();

        ISignalRServerBuilder signalR = builder.Services.AddSignalR(hub =>
        {
            hub.MaximumReceiveMessageSize = options.MaxMessageBytes;
            hub.ClientTimeoutInterval = TimeSpan.FromSeconds(options.ClientTimeoutSeconds);
            hub.KeepAliveInterval = TimeSpan.FromSeconds(Math.Max(0.5, options.ClientTimeoutSeconds / 4));
            hub.EnableDetailedErrors = false;
            hub.MaximumParallelInvocationsPerClient = 1;
            hub.AddFilter<RateLimitFilter>();
        });
        builder.Services.AddSingleton<RateLimitFilter>();

        if (!string.IsNullOrWhiteSpace(options.RedisConnectionString))
        {
            var redis = ConnectionMultiplexer.Connect(options.RedisConnectionString);
            builder.Services.AddSingleton<IConnectionMultiplexer>(redis);
            builder.Services.AddSingleton<IRoomStore, RedisRoomStore>();
            builder.Services.AddSingleton<RedisServerLiveness>();
            builder.Services.AddSingleton<IServerLiveness>(s => s.GetRequiredService<RedisServerLiveness>());
            builder.Services.AddHostedService(s => s.GetRequiredService<RedisServerLiveness>());
            signalR.AddStackExchangeRedis(o => o.ConnectionFactory = _ => Task.FromResult<IConnectionMultiplexer>(redis));
        }
        else
        {
            builder.Services.AddSingleton<IRoomStore, InMemoryRoomStore>();
            builder.Services.AddSingleton<IServerLiveness, SingleServerLiveness>();
        }

        WebApplication app = builder.Build();
        app.UseWebSockets();
        app.MapHub<RoomHub>(RoomHub.Path, o =>
        {
            o.Transports = Microsoft.AspNetCore.Http.Connections.HttpTransportType.WebSockets;
            o.ApplicationMaxBufferSize = options.MaxMessageBytes;
        });
        app.Lifetime.ApplicationStarted.Register(() => Describe(app, options));
        return app;
    }

    private static void Describe(WebApplication app, RoomServerOptions options)
    {
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("RoomServer");
        string urls = string.Join(", ", app.Urls);
        ServerLog.Listening(log, urls, RoomHub.Path, string.IsNullOrWhiteSpace(options.RedisConnectionString) ? "memory" : "redis", options.Apps.Count);
        if (options.Apps.Count == 0) ServerLog.NoApps(log);
        foreach (string url in app.Urls)
            if (Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri.Host))
                ServerLog.PlainOffLoopback(log, url);
    }

    internal static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host.Trim('[', ']'), out IPAddress? ip) && IPAddress.IsLoopback(ip));
}
