using System.Globalization;
using Game.Idle;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The window as the game reaches it: fullscreen as a borderless window over the whole monitor (no
/// video-mode switch), screenshots into the data folder on request, and the size and position it is
/// left at, for the settings file.
/// </summary>
/// <param name="clock">The wall clock that names the screenshots (the system's by default).</param>
internal sealed class DesktopWindow(string dataFolder, TimeProvider? clock = null) : IWindowControl
{
    private readonly TimeProvider clock = clock ?? TimeProvider.System;

    /// <summary>Where the next frame is to be saved, or null.</summary>
    public string? PendingScreenshot { get; private set; }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    public string RequestScreenshot()
    {
        string stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(dataFolder, "screenshots", $"screenshot-{stamp}.png");
        for (int n = 1; File.Exists(path); n++) path = Path.Combine(dataFolder, "screenshots", $"screenshot-{stamp}-{n}.png");
        PendingScreenshot = path;
        return path;
    }

    /// <summary>Takes the pending screenshot request, if any.</summary>
    public string? TakePendingScreenshot()
    {
        string? path = PendingScreenshot;
        PendingScreenshot = null;
        return path;
    }

    /// <summary>Places the window as the settings say (a place off the monitor is ignored) and makes it fullscreen if it was.</summary>
    public static void Restore(WindowSettings s)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (s.X is int x && s.Y is int y && OnMonitor(x, y, s.Width, mw, mh)) Raylib.SetWindowPosition(x, y);
        if (s.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>True when a window at (x, y) keeps at least its title bar's middle on a monitor of the given size.</summary>
    public static bool OnMonitor(int x, int y, int width, int monitorWidth, int monitorHeight) =>
        monitorWidth <= 0 || (x + width / 2 >= 0 && x + width / 2 < monitorWidth && y >= 0 && y < monitorHeight - 40);

    /// <summary>Writes the window's state into the settings; a fullscreen or minimised window keeps the windowed size it had.</summary>
    public void Remember(WindowSettings s)
    {
        s.Fullscreen = IsFullscreen;
        if (s.Fullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        s.Width = Math.Max(WindowSettings.MinWidth, Raylib.GetScreenWidth());
        s.Height = Math.Max(WindowSettings.MinHeight, Raylib.GetScreenHeight());
        System.Numerics.Vector2 pos = Raylib.GetWindowPosition();
        s.X = (int)pos.X;
        s.Y = (int)pos.Y;
    }
}
