namespace Game.Idle;

/// <summary>The game's hotkeys, as the desktop reports them.</summary>
public enum IdleKey
{
    TogglePause,
    Speed1,
    Speed2,
    Speed4,
    Escape,

    /// <summary>Opens or closes the 统计 screen.</summary>
    Stats,

    /// <summary>Any other key: skips a running catch-up.</summary>
    Other,
}
