using System.Diagnostics;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Runtime;

namespace Desktop.Window;

/// <summary>The shell of the windowed game: web links open in the user's browser; quitting ends the main loop.</summary>
internal sealed class DesktopShell : IPlatformShell, IEngineAttached
{
    private Engine? engine;

    private Engine Engine => engine ?? throw new InvalidOperationException("The shell is used before its engine exists.");

    public void Attach(Engine owner) => engine = owner;

    /// <summary>How long the system's opener (xdg-open and the like) may take to report that it found no browser.</summary>
    private static readonly TimeSpan OpenerVerdict = TimeSpan.FromSeconds(5);

    public Task<bool> OpenLinkAsync(string url)
    {
        if (!LinkPolicy.IsWebLink(url))
        {
            Engine.Log.Warn($"Refused to open a link that is not http(s): {url}");
            return Task.FromResult(false);
        }
        Engine.Log.Write($"Open link: {url}");
        Process? opener;
        try
        {
            // No shell is involved: the link is handed over as one argument.
            opener = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Engine.Log.Warn($"Could not open the link {url}: {e.Message}");
            return Task.FromResult(false);
        }
        if (opener is null) return Task.FromResult(true); // handed to a browser that was already running
        EngineLog log = Engine.Log;
        // An opener that exits with an error found no browser; one still running (the browser itself) did its work.
        return Task.Run(() =>
        {
            using (opener)
            {
                if (!opener.WaitForExit(OpenerVerdict) || opener.ExitCode == 0) return true;
                log.Warn($"Could not open the link {url}: the system's opener ended with code {opener.ExitCode}");
                return false;
            }
        });
    }

    public void Quit() => Engine.RequestQuit();
}
