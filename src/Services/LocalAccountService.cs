using System.Globalization;

namespace Services;

/// <summary>
/// The account service of this machine: "signing in" chooses the local profile (account.json in the
/// data folder) or creates it. A returning player is signed in at once. With
/// <c>signInOnStart</c> (headless runs, where nobody can click) initialising signs in by itself.
/// Every call completes before it returns, on the caller's thread.
/// </summary>
public sealed class LocalAccountService : IAccountService
{
    private readonly LocalProfileFile profile;
    private readonly bool signInOnStart;
    private readonly Func<string> newUserId;
    private PlatformUser? known; // the profile as last read or written

    public LocalAccountService(string dataFolder, bool signInOnStart = false, Func<string>? newUserId = null, TimeProvider? clock = null)
    {
        profile = new LocalProfileFile(dataFolder, clock ?? TimeProvider.System);
        this.signInOnStart = signInOnStart;
        this.newUserId = newUserId ?? (() => Guid.NewGuid().ToString("N"));
    }

    /// <summary>The latest configuration, or null before the first initialisation.</summary>
    public AccountConfig? Config { get; private set; }

    /// <summary>The user who signed in during this run (not merely restored from the profile), or null.</summary>
    public PlatformUser? SessionUser { get; private set; }

    /// <summary>Raised on every successful sign-in, before <see cref="SignInAsync"/> completes.</summary>
    public event Action<PlatformUser>? SignedIn;

    public string ProfilePath => profile.FilePath;

    public void Initialize(AccountConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        bool first = Config is null;
        Config = config;
        if (first && signInOnStart) SignIn();
    }

    public Task<PlatformUser?> GetCurrentUserAsync()
    {
        try
        {
            RequireInitialized();
            return Task.FromResult(SessionUser ?? (known = profile.Read()));
        }
        catch (PlatformException e)
        {
            return Task.FromException<PlatformUser?>(e);
        }
    }

    public Task<PlatformUser> SignInAsync(IReadOnlyList<string>? permissions = null)
    {
        try
        {
            RequireInitialized();
            return Task.FromResult(SignIn());
        }
        catch (PlatformException e)
        {
            return Task.FromException<PlatformUser>(e);
        }
    }

    private PlatformUser SignIn()
    {
        PlatformUser? user;
        try
        {
            user = profile.Read();
        }
        catch (PlatformException e) when (e.Code == PlatformErrorCodes.ProfileUnreadable)
        {
            string? kept = profile.KeepAside();
            throw new PlatformException(e.Code, kept is null
                ? e.Message
                : $"{e.Message}; 已另存为 {kept}, 再次登录将创建新的本地账号");
        }
        if (user is null)
        {
            string id = newUserId();
            user = new PlatformUser(id, "玩家" + ((uint)id.GetHashCode(StringComparison.Ordinal) % 10000).ToString("0000", CultureInfo.InvariantCulture));
            profile.Write(user);
        }
        SessionUser = known = user;
        SignedIn?.Invoke(user);
        return user;
    }

    /// <summary>Writes the profile this run knows once more (its data folder was made again); nothing without one.</summary>
    /// <exception cref="PlatformException">The profile could not be written.</exception>
    public void RestoreProfile()
    {
        if ((SessionUser ?? known) is PlatformUser user) profile.Write(user);
    }

    private void RequireInitialized()
    {
        if (Config is null) throw new PlatformException(PlatformErrorCodes.NotInitialized, "账号服务尚未初始化");
    }
}
