namespace Services;

/// <summary>The platform's play-time compliance kit: it tells the game, through the callback, whether the player may play.</summary>
public interface IComplianceKit
{
    /// <summary>Starts the kit; <paramref name="callback"/> is called on the main thread, code 500 meaning "may play".</summary>
    void Initialize(ComplianceConfig config, ComplianceCallback callback);

    /// <summary>
    /// Asks about <paramref name="user"/>, found signed in already (a returning player), as about a sign-in:
    /// the answer comes through the callback, and a player let in starts a play session.
    /// </summary>
    void CheckUser(PlatformUser user);
}
