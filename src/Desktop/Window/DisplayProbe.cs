namespace Desktop.Window;

/// <summary>Tells, before any window is made, whether this machine has a display to open one on.</summary>
internal static class DisplayProbe
{
    public const string NoDisplayMessage =
        "error: no display available; run with --headless SECONDS or under a virtual display (xvfb-run)";

    public static bool Available(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    public static bool Available() => Available(Environment.GetEnvironmentVariable);
}
