namespace Platform.Hosting;

/// <summary>What the game asks of the operating system: open a link, quit.</summary>
public interface IPlatformShell
{
    /// <summary>
    /// Opens an http(s) link in the user's browser; other schemes are refused. Completes with false when the
    /// link was refused or no browser could be started for it (the log says why), so the caller can tell the player.
    /// </summary>
    Task<bool> OpenLinkAsync(string url);

    /// <summary>Ends the game after the current step (saving first).</summary>
    void Quit();
}
