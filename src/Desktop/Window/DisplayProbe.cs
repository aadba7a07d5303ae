using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>
/// Tells, before any window is made, whether this machine has a display to open one on. On Linux
/// the renderer talks to an X server (directly or through XWayland) and crashes if it cannot reach
/// one, so the server is contacted first.
/// </summary>
internal static partial class DisplayProbe
{
    public const string NoDisplayMessage =
        "error: no display available; run with --headless SECONDS or under a virtual display (xvfb-run)";

    /// <summary>True when some display is advertised in the environment (or the platform always has one).</summary>
    public static bool Advertised(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    public static bool Available()
    {
        using Connection? held = Hold();
        return held is not null;
    }

    /// <summary>
    /// Connects to the display and keeps the connection until disposed, or null when there is none.
    /// Held until the window is open, it keeps an X server from resetting (as it does when its last
    /// client leaves) just as the renderer connects.
    /// </summary>
    public static Connection? Hold()
    {
        if (!Advertised(Environment.GetEnvironmentVariable)) return null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new Connection(IntPtr.Zero);
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new Connection(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no X client library: the renderer could not open a window either
        }
    }

    /// <summary>An open connection to the X server (none on other systems).</summary>
    public sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            if (display == IntPtr.Zero) return;
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
