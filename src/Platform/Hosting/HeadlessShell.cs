using Platform.Runtime;

namespace Platform.Hosting;

/// <summary>The shell of headless runs: links are logged, not opened.</summary>
public sealed class HeadlessShell(Engine engine) : IPlatformShell
{
    public List<string> OpenedLinks { get; } = [];

    /// <summary>False acts out a machine without a browser: links are refused as if none could start.</summary>
    public bool HasBrowser { get; set; } = true;

    public Task<bool> OpenLinkAsync(string url)
    {
        if (!LinkPolicy.IsWebLink(url))
        {
            engine.Log.Warn($"Refused to open a link that is not http(s): {url}");
            return Task.FromResult(false);
        }
        if (!HasBrowser)
        {
            engine.Log.Warn($"Could not open the link {url}: no browser");
            return Task.FromResult(false);
        }
        OpenedLinks.Add(url);
        engine.Log.Write($"Open link: {url}");
        return Task.FromResult(true);
    }

    public void Quit() => engine.RequestQuit();
}
