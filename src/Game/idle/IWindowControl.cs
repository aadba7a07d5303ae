namespace Game.Idle;

/// <summary>The desktop window as the game's settings and hotkeys reach it.</summary>
public interface IWindowControl
{
    bool IsFullscreen { get; }

    /// <summary>Switches fullscreen on or off now.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>Writes a PNG of the next frame into the data folder; returns its path.</summary>
    string RequestScreenshot();
}
