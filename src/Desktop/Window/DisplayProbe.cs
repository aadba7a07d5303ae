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
        if (!Advertised(Environment.GetEnvironmentVariable)) return false;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no X client library: the renderer could not open a window either
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
