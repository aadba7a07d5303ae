using Platform.Runtime;

namespace Platform.Hosting;

/// <summary>The shell of headless runs: links are logged, not opened.</summary>
public sealed class HeadlessShell(Engine engine) : IPlatformShell
{
    public List<string> OpenedLinks { get; } = [];

    public void OpenLink(string url)
    {
        if (!LinkPolicy.IsWebLink(url))
        {
            engine.Log.Write($"Refused to open a link that is not http(s): {url}");
            return;
        }
        OpenedLinks.Add(url);
        engine.Log.Write($"Open link: {url}");
    }

    public void Quit() => engine.RequestQuit();
}
