using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.SignalR;
using RoomProtocol;
using RoomServer.Delivery;
using RoomServer.Hubs;
using RoomServer.Redis;
using RoomServer.Rooms;
using StackExchange.Redis;

namespace RoomServer;

/// <summary>Builds the room server: SignalR over WebSockets at <see cref="RoomHub.Path"/>, on loopback unless configured otherwise.</summary>
public static class RoomServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5055";

    private const string HubDispatcherLog = "Microsoft.AspNetCore.SignalR.Internal.DefaultHubDispatcher";
    private const string HostingDiagnosticsLog = "Microsoft.AspNetCore.Hosting.Diagnostics";

    /// <summary>The configured app; <paramref name="configure"/> may adjust the options after configuration is read (tests).</summary>
    public static WebApplication Build(string[] args, Action<RoomServerOptions>? configure = null)
    {
        // The settings are read once, at start: watching the configuration files for changes would only cost
        // (the watch covers the content root, the folder the server was started in, and all below it).
        WebApplicationBuilder builder = WebApplication.CreateBuilder([.. args, "--hostBuilder:reloadConfigOnChange=false"]);
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);

        var options = new RoomServerOptions();
        builder.Configuration.GetSection(RoomServerOptions.Section).Bind(options);
        configure?.Invoke(options);
        string[] urls = [.. (builder.Configuration["urls"] ?? DefaultUrl).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            .. builder.Configuration.GetSection("Kestrel:Endpoints").GetChildren().Select(e => e["Url"]).OfType<string>()];
        if (ListenCheck.Refusal(urls, options) is string refusal) throw new RoomServerSetupException(refusal);
        if (!GameVersion.TryParse(options.MinimumGameVersion, out _))
            throw new RoomServerSetupException($"RoomServer:MinimumGameVersion \"{options.MinimumGameVersion}\" is not numbers joined by dots");
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(TimeProvider.System);
        LimitConnections(builder, options);
        // A socket's reads and writes go on in the thread that made them ready instead of a new thread-pool item
        // each: a message out and one in are one hop fewer. Nothing here blocks in them (the hub runs behind
        // SignalR's own pipes, on the thread pool).
        builder.WebHost.UseSockets(sockets => sockets.UnsafePreferInlineScheduling = true);
        builder.Services.AddSingleton<InputRules>();
        builder.Services.AddSingleton<AppRegistry>();
        builder.Services.AddSingleton<ServerIdentity>();
        builder.Services.AddSingleton<SessionRegistry>();
        builder.Services.AddSingleton<RoomLifetimeManager>();
        builder.Services.AddSingleton<HubLifetimeManager<RoomHub>>(s => s.GetRequiredService<RoomLifetimeManager>());
        builder.Services.AddHostedService<MemoryTrim>();

        builder.Services.AddSignalR(hub =>
        {
            hub.MaximumReceiveMessageSize = options.MaxMessageBytes;
            hub.ClientTimeoutInterval = TimeSpan.FromSeconds(options.ClientTimeoutSeconds);
            hub.KeepAliveInterval = TimeSpan.FromSeconds(Math.Max(0.5, options.ClientTimeoutSeconds / 4));
            // Hub methods answer with their own reasons (RequestFilter hides unexpected faults' details), so
            // the detail this adds is the framework's own, such as a wrong number of arguments.
            hub.EnableDetailedErrors = true;
            hub.MaximumParallelInvocationsPerClient = 1;
            hub.AddFilter<RequestFilter>();
        });
        builder.Services.AddSingleton<RequestFilter>();
        builder.Services.AddSingleton<IHubActivator<RoomHub>, RoomHubActivator>();
        // Every refused call would be an error with a stack trace here; RequestFilter logs them, summed.
        builder.Logging.AddFilter(HubDispatcherLog, LogLevel.None);
        // While this log is on at any level, hosting starts an Activity for each request, and SignalR makes a
        // WebSocket's one current around every hub call: two AsyncLocal writes a call, a quarter of all the
        // server allocated under load. Its lines (requests starting and finishing) are Information, below
        // the default for Microsoft.AspNetCore anyway.
        builder.Logging.AddFilter(HostingDiagnosticsLog, LogLevel.None);

        bool shared = !string.IsNullOrWhiteSpace(options.RedisConnectionString);
        builder.Services.AddSingleton(s => new LocalRooms(s.GetRequiredService<IHubContext<RoomHub, IRoomHubClient>>(),
            s.GetRequiredService<SessionRegistry>(), s.GetRequiredService<ServerIdentity>()) { Authoritative = !shared });
        if (shared) AddRedis(builder.Services, options);
        else builder.Services.AddSingleton<IRoomService, MemoryRoomService>();

        WebApplication app = builder.Build();
        if (options.TrustedProxies.Count > 0) app.UseForwardedHeaders();
        app.Use(LimitForwardedAddresses(app.Services.GetRequiredService<AddressLimit>(), options));
        app.UseWebSockets();
        app.MapHub<RoomHub>(RoomHub.Path, o =>
        {
            o.Transports = Microsoft.AspNetCore.Http.Connections.HttpTransportType.WebSockets;
            o.ApplicationMaxBufferSize = options.MaxMessageBytes;
            // A dropped client that stopped reading never answers the close: its socket goes after this.
            o.WebSockets.CloseTimeout = TimeSpan.FromSeconds(1);
        });
        app.Lifetime.ApplicationStarted.Register(() => Describe(app, options));
        return app;
    }

    // Per client address: TCP connections (proxies excepted) are counted as they open, so that silent
    // sockets count too and are closed once idle; behind a trusted proxy, the forwarded address is counted.
    private static void LimitConnections(WebApplicationBuilder builder, RoomServerOptions options)
    {
        var limit = new AddressLimit(options.MaxConnectionsPerAddress);
        builder.Services.AddSingleton(limit);
        IPAddress[] proxies = [.. options.TrustedProxies.Select(IPAddress.Parse)];
        builder.Services.Configure<ForwardedHeadersOptions>(o =>
        {
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            o.KnownProxies.Clear();
            o.KnownIPNetworks.Clear();
            foreach (IPAddress proxy in proxies) o.KnownProxies.Add(proxy);
        });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(options.IdleConnectionSeconds);
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(options.IdleConnectionSeconds);
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(next => async connection =>
            {
                IPAddress? address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
                if (address is null || proxies.Contains(address))
                {
                    await next(connection);
                    return;
                }
                if (!limit.TryEnter(address))
                {
                    connection.Abort();
                    return;
                }
                try
                {
                    await next(connection);
                }
                finally
                {
                    limit.Leave(address);
                }
            }));
        });
    }

    private static Func<HttpContext, RequestDelegate, Task> LimitForwardedAddresses(AddressLimit limit, RoomServerOptions options) => async (http, next) =>
    {
        // ForwardedHeaders keeps the proxy's own address in X-Original-For once it believed a forwarded one.
        IPAddress? client = http.Connection.RemoteIpAddress;
        if (options.TrustedProxies.Count == 0 || !http.Request.Headers.ContainsKey("X-Original-For") || client is null)
        {
            await next(http);
            return;
        }
        if (!limit.TryEnter(client))
        {
            http.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            return;
        }
        try
        {
            await next(http);
        }
        finally
        {
            limit.Leave(client);
        }
    };

    private static void AddRedis(IServiceCollection services, RoomServerOptions options)
    {
        ConfigurationOptions config = ConfigurationOptions.Parse(options.RedisConnectionString!);
        // Never queue commands while Redis is away: a call fails at once, and nothing runs late.
        config.AbortOnConnectFail = false;
        config.BacklogPolicy = BacklogPolicy.FailFast;
        config.ConnectTimeout = 2000;
        config.AsyncTimeout = 2000;
        config.SyncTimeout = 2000;
        config.ReconnectRetryPolicy = new LinearRetry(500);
        services.AddSingleton<IConnectionMultiplexer>(_ => ConnectionMultiplexer.Connect(config));
        services.AddSingleton(new RedisKeys(options.RedisKeyPrefix));
        services.AddSingleton(s => new ServerTable(s.GetRequiredService<ServerIdentity>().Id,
            TimeSpan.FromSeconds(3 * Math.Max(0.1, options.ServerHeartbeatSeconds))));
        services.AddSingleton<NewsPublisher>();
        services.AddSingleton<RedisRoomService>();
        services.AddSingleton<IRoomService>(s => s.GetRequiredService<RedisRoomService>());
        services.AddHostedService<RedisRoomKeeper>();
        services.AddHostedService<RedisNewsFeed>();
    }

    private static void Describe(WebApplication app, RoomServerOptions options)
    {
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("RoomServer");
        string urls = string.Join(", ", app.Urls);
        ServerLog.Listening(log, urls, RoomHub.Path, string.IsNullOrWhiteSpace(options.RedisConnectionString) ? "memory" : "redis", options.Apps.Count);
        if (options.Apps.Count == 0) ServerLog.NoApps(log);
        if (options.AllowPlainHttp)
            ServerLog.PlainHttpAllowed(log);
    }
}

/// <summary>The configuration does not let the server start; the message says why.</summary>
public sealed class RoomServerSetupException(string message) : Exception(message);
