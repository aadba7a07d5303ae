using System.Diagnostics;
using Platform.Runtime;
using Platform.Services;

namespace Desktop.Window;

/// <summary>The shell of the windowed game: web links open in the user's browser; quitting ends the main loop.</summary>
internal sealed class DesktopShell(Engine engine) : IPlatformShell
{
    public void OpenLink(string url)
    {
        if (!LinkPolicy.IsWebLink(url))
        {
            engine.Log.Write($"Refused to open a link that is not http(s): {url}");
            return;
        }
        engine.Log.Write($"Open link: {url}");
        try
        {
            // No shell is involved: the link is handed over as one argument.
            using Process? _ = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            engine.Log.Write($"Could not open the link {url}: {e.Message}");
        }
    }

    public void Quit() => engine.RequestQuit();
}
