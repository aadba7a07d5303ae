namespace Services;

/// <summary>The game platform's account service: bootstrap, the signed-in user, sign-in.</summary>
public interface IAccountService
{
    /// <summary>Brings the service up with <paramref name="config"/>; a second call replaces the configuration.</summary>
    void Initialize(AccountConfig config);

    /// <summary>The user who is signed in, or null; fails with a <see cref="PlatformException"/>.</summary>
    Task<PlatformUser?> GetCurrentUserAsync();

    /// <summary>Signs a user in with the platform; fails with a <see cref="PlatformException"/> carrying a code and a message.</summary>
    Task<PlatformUser> SignInAsync(IReadOnlyList<string>? permissions = null);
}
