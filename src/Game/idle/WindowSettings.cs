namespace Game.Idle;

/// <summary>The "window" section of the settings file: how the desktop window opens and draws.</summary>
public sealed class WindowSettings
{
    public const int MinWidth = 1024;
    public const int MinHeight = 600;

    /// <summary>The UI scale that follows the window: the largest of <see cref="UiScales"/> that fits it.</summary>
    public const int AutoUiScale = 0;

    /// <summary>The UI scales offered, in percent.</summary>
    public static readonly int[] UiScales = [100, 125, 150];

    /// <summary>What the settings accept: <see cref="AutoUiScale"/> or one of <see cref="UiScales"/>.</summary>
    public static readonly int[] UiScaleChoices = [AutoUiScale, .. UiScales];

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Top-left corner on the desktop; null lets the system place the window.</summary>
    public int? X { get; set; }

    public int? Y { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>4× multisampling; read when the window opens, so a change shows on the next start.</summary>
    public bool AntiAliasing { get; set; }

    /// <summary>UI scale in percent, one of <see cref="UiScales"/>, or <see cref="AutoUiScale"/> (the default for new settings).</summary>
    public int UiScale { get; set; } = AutoUiScale;
}
