namespace Services;

/// <summary>The cloud back-end client: initialisation and a log hook.</summary>
public interface ICloudClient
{
    void Initialize(CloudConfig config);

    /// <summary>Routes the client's log lines to <paramref name="hook"/> for the rest of the run.</summary>
    void SetLogHook(CloudLogHook hook);
}
