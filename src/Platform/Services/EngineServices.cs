namespace Platform.Services;

/// <summary>The platform services a host hands to the engine; an absent one is not offered by that host.</summary>
public sealed class EngineServices
{
    /// <summary>Opening links and quitting; when absent the engine uses its headless shell.</summary>
    public IPlatformShell? Shell { get; init; }

    public IAccountService? Accounts { get; init; }

    public IComplianceKit? Compliance { get; init; }

    public ICloudClient? Cloud { get; init; }
}
