using Services;

namespace Tests.Game.Online;

/// <summary>An account service whose answers a test sets; it counts its calls.</summary>
internal sealed class FakeAccounts : IAccountService
{
    public List<AccountConfig> Configs { get; } = [];

    public PlatformUser? CurrentUser { get; set; }

    /// <summary>What the next sign-in does: a user, or a failure to raise.</summary>
    public Func<PlatformUser> SignIn { get; set; } = () => new PlatformUser("u-1", "小明");

    public int SignIns { get; private set; }

    public void Initialize(AccountConfig config) => Configs.Add(config);

    public Task<PlatformUser?> GetCurrentUserAsync() => Task.FromResult(CurrentUser);

    public Task<PlatformUser> SignInAsync(IReadOnlyList<string>? permissions = null)
    {
        SignIns++;
        try
        {
            return Task.FromResult(SignIn());
        }
        catch (Exception e)
        {
            return Task.FromException<PlatformUser>(e);
        }
    }
}

/// <summary>A compliance kit that answers when the test says so.</summary>
internal sealed class FakeKit : IComplianceKit
{
    public ComplianceConfig? Config { get; private set; }

    private ComplianceCallback? callback;

    public void Initialize(ComplianceConfig config, ComplianceCallback callback)
    {
        Config = config;
        this.callback = callback;
    }

    public void Answer(int code, string message) => callback!(code, message);

    /// <summary>The users the game asked about; the kit answers only when the test says so.</summary>
    public List<PlatformUser> Checked { get; } = [];

    public void CheckUser(PlatformUser user) => Checked.Add(user);
}

/// <summary>A cloud client that keeps what it was given, so a test can call the log hook.</summary>
internal sealed class FakeCloud : ICloudClient
{
    public List<CloudConfig> Configs { get; } = [];

    public CloudLogHook? Hook { get; private set; }

    public void Initialize(CloudConfig config) => Configs.Add(config);

    public void SetLogHook(CloudLogHook hook) => Hook = hook;
}
