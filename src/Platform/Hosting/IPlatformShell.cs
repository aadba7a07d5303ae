namespace Platform.Hosting;

/// <summary>What the game asks of the operating system: open a link, quit.</summary>
public interface IPlatformShell
{
    /// <summary>Opens an http(s) link in the user's browser; other schemes are refused.</summary>
    void OpenLink(string url);

    /// <summary>Ends the game after the current step (saving first).</summary>
    void Quit();
}
