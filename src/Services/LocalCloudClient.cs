namespace Services;

/// <summary>
/// The cloud back-end client of this machine: it checks its settings and reports through the log hook
/// what it did (never a key). Nothing goes over the network. Lines from before a hook was set are
/// kept (up to <see cref="BacklogLimit"/>) and handed to the hook when it comes.
/// </summary>
public sealed class LocalCloudClient : ICloudClient
{
    public const int BacklogLimit = 100;

    private readonly Queue<(int Level, string Text)> backlog = new();
    private CloudLogHook? hook;

    /// <summary>The latest configuration, or null before the first initialisation.</summary>
    public CloudConfig? Config { get; private set; }

    /// <summary>True when the last configuration had an app ID, an app key and an https server address.</summary>
    public bool Configured { get; private set; }

    public void Initialize(CloudConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Config = config;
        Report(0, $"initialising the cloud client for app {(config.AppId.Length == 0 ? "(none)" : config.AppId)} at {(config.ServerUrl.Length == 0 ? "(no server)" : config.ServerUrl)}");
        bool ok = true;
        if (string.IsNullOrWhiteSpace(config.AppId))
        {
            Report(2, "no app ID is configured; cloud features are off");
            ok = false;
        }
        if (string.IsNullOrEmpty(config.AppKey))
        {
            Report(1, "no app key is configured; the cloud client works offline");
            ok = false;
        }
        if (!Uri.TryCreate(config.ServerUrl, UriKind.Absolute, out Uri? server) || server.Scheme != Uri.UriSchemeHttps)
        {
            Report(2, "the server address is not an https address; cloud features are off");
            ok = false;
        }
        if (!string.IsNullOrEmpty(config.MasterKey)) Report(1, "a master key does not belong in a game client; it is ignored");
        Configured = ok;
        Report(0, ok ? "cloud client ready (local back end; nothing is sent over the network)" : "cloud client works offline");
    }

    public void SetLogHook(CloudLogHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        this.hook = hook;
        while (backlog.TryDequeue(out var line)) hook(line.Level, line.Text);
    }

    private void Report(int level, string text)
    {
        if (hook is CloudLogHook h)
        {
            h(level, text);
            return;
        }
        if (backlog.Count == BacklogLimit) backlog.Dequeue();
        backlog.Enqueue((level, text));
    }
}
