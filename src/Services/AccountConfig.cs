namespace Services;

/// <summary>Where the platform's servers are for a region.</summary>
public enum RegionType
{
    China,
    Global,
}

/// <summary>The platform's analytics switches, passed with the account configuration.</summary>
public sealed record AnalyticsSettings(bool Enabled, string Channel, string GameVersion, bool CollectAdvertiserId);

/// <summary>What the account service is initialised with. Its text form leaves the client token out.</summary>
public sealed class AccountConfig
{
    internal AccountConfig(string clientId, string clientToken, string serverUrl, RegionType region, AnalyticsSettings? analytics)
    {
        ClientId = clientId;
        ClientToken = clientToken;
        ServerUrl = serverUrl;
        Region = region;
        Analytics = analytics;
    }

    public string ClientId { get; }

    public string ClientToken { get; }

    public string ServerUrl { get; }

    public RegionType Region { get; }

    /// <summary>The analytics settings, or null when analytics are not configured.</summary>
    public AnalyticsSettings? Analytics { get; }

    public override string ToString() =>
        $"client {ClientId}, server {ServerUrl}, region {Region}, analytics {(Analytics is { } a ? $"{(a.Enabled ? "on" : "off")} ({a.Channel}, {a.GameVersion})" : "none")}";
}

/// <summary>Builds an <see cref="AccountConfig"/> step by step.</summary>
public sealed class AccountConfigBuilder
{
    private string clientId = "";
    private string clientToken = "";
    private string serverUrl = "";
    private RegionType region = RegionType.China;
    private AnalyticsSettings? analytics;

    public AccountConfigBuilder WithClientId(string value)
    {
        clientId = value;
        return this;
    }

    public AccountConfigBuilder WithClientToken(string value)
    {
        clientToken = value;
        return this;
    }

    public AccountConfigBuilder WithServerUrl(string value)
    {
        serverUrl = value;
        return this;
    }

    public AccountConfigBuilder WithRegion(RegionType value)
    {
        region = value;
        return this;
    }

    public AccountConfigBuilder WithAnalytics(AnalyticsSettings value)
    {
        analytics = value;
        return this;
    }

    public AccountConfig Build() => new(clientId, clientToken, serverUrl, region, analytics);
}
