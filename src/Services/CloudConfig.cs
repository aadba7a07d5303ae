namespace Services;

/// <summary>The cloud back-end client's settings. Its text form leaves the keys out.</summary>
public sealed record CloudConfig(string AppId, string AppKey, string ServerUrl, string? MasterKey = null)
{
    public override string ToString() => $"app {AppId} at {ServerUrl}";
}

/// <summary>One line of the cloud client's log: level 0 debug, 1 warning, 2 error.</summary>
public delegate void CloudLogHook(int level, string text);
