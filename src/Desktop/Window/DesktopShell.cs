using System.Diagnostics;
using Platform.Hosting;
using Platform.Runtime;

namespace Desktop.Window;

/// <summary>The shell of the windowed game: web links open in the user's browser; quitting ends the main loop.</summary>
internal sealed class DesktopShell : IPlatformShell, IEngineAttached
{
    private Engine? engine;

    private Engine Engine => engine ?? throw new InvalidOperationException("The shell is used before its engine exists.");

    public void Attach(Engine owner) => engine = owner;

    public void OpenLink(string url)
    {
        if (!LinkPolicy.IsWebLink(url))
        {
            Engine.Log.Write($"Refused to open a link that is not http(s): {url}");
            return;
        }
        Engine.Log.Write($"Open link: {url}");
        try
        {
            // No shell is involved: the link is handed over as one argument.
            using Process? _ = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Engine.Log.Write($"Could not open the link {url}: {e.Message}");
        }
    }

    public void Quit() => Engine.RequestQuit();
}
