using Platform.Settings;

namespace Game.Idle;

/// <summary>
/// The "window" and "game" sections of the settings file, as the window and the idle features use
/// them. A bad value is named in the log and its default used; <see cref="Save"/> writes both sections
/// through the shared file, which keeps every other section as it is.
/// </summary>
public sealed class IdleSettings
{
    public const string WindowSection = "window";
    public const string GameSection = "game";

    /// <summary>Largest window side accepted, in pixels.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Furthest a remembered window corner may be from the origin, in pixels.</summary>
    public const int MaxWindowOffset = 100_000;

    private IdleSettings(SettingsFile file, WindowSettings window, GameSettings game)
    {
        File = file;
        Window = window;
        Game = game;
    }

    /// <summary>The shared settings file these sections live in.</summary>
    public SettingsFile File { get; }

    public WindowSettings Window { get; }

    public GameSettings Game { get; }

    /// <summary>Reads both sections from <paramref name="file"/>.</summary>
    public static IdleSettings Load(SettingsFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var d = new WindowSettings();
        SettingsSection w = file.Section(WindowSection);
        var window = new WindowSettings
        {
            Width = w.GetInt("width", d.Width, WindowSettings.MinWidth, MaxWindowSide),
            Height = w.GetInt("height", d.Height, WindowSettings.MinHeight, MaxWindowSide),
            X = w.GetOptionalInt("x", -MaxWindowOffset, MaxWindowOffset),
            Y = w.GetOptionalInt("y", -MaxWindowOffset, MaxWindowOffset),
            Fullscreen = w.GetBool("fullscreen", d.Fullscreen),
            AntiAliasing = w.GetBool("antiAliasing", d.AntiAliasing),
            UiScale = w.GetChoice("uiScale", d.UiScale, WindowSettings.UiScaleChoices),
        };
        var g = new GameSettings();
        SettingsSection s = file.Section(GameSection);
        var game = new GameSettings
        {
            Speed = s.GetChoice("speed", g.Speed, GameSettings.Speeds),
            OfflineCapHours = s.GetNumber("offlineCapHours", g.OfflineCapHours, 0, GameSettings.MaxOfflineCapHours),
            AmountFormat = s.GetString("amountFormat", g.AmountFormat, v => GameSettings.AmountFormats.Contains(v),
                string.Join(" or ", GameSettings.AmountFormats)),
            PlacementHintSeen = s.GetBool("placementHintSeen", g.PlacementHintSeen),
        };
        return new IdleSettings(file, window, game);
    }

    /// <summary>Writes both sections (every other section unchanged); a failure is logged and the old file stays.</summary>
    public bool Save()
    {
        SettingsSection w = File.Section(WindowSection);
        w.Set("width", Window.Width);
        w.Set("height", Window.Height);
        w.Set("x", Window.X);
        w.Set("y", Window.Y);
        w.Set("fullscreen", Window.Fullscreen);
        w.Set("antiAliasing", Window.AntiAliasing);
        w.Set("uiScale", Window.UiScale);
        SettingsSection g = File.Section(GameSection);
        g.Set("speed", Game.Speed);
        g.Set("offlineCapHours", Game.OfflineCapHours);
        g.Set("amountFormat", Game.AmountFormat);
        g.Set("placementHintSeen", Game.PlacementHintSeen);
        return File.SaveIfChanged();
    }
}
