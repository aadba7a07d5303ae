using Platform.Runtime;

namespace Game.Idle;

/// <summary>
/// What the host gives the idle features of one engine: the settings file, the wall clock, a monotonic
/// clock and, in a window, the window's own controls. Headless hosts and tests get the settings of the
/// data folder, the system clocks and no window.
/// </summary>
public sealed class IdleHost
{
    private long? origin;

    public required IdleSettings Settings { get; init; }

    /// <summary>The wall clock and the time that really passes (its timestamps); tests move both.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The wall clock, in UTC.</summary>
    public DateTime UtcNow() => Clock.GetUtcNow().UtcDateTime;

    /// <summary>Time since the host was first asked, on the clock's timestamps: it only goes forward, whatever the wall clock does.</summary>
    public TimeSpan Elapsed()
    {
        origin ??= Clock.GetTimestamp();
        return Clock.GetElapsedTime(origin.Value);
    }

    /// <summary>The desktop window, or null with none.</summary>
    public IWindowControl? Window { get; set; }

    /// <summary>The game scene's idle controls, once the scene is built.</summary>
    public IdleControls? Controls { get; internal set; }

    /// <summary>Gives <paramref name="engine"/> this host; call before the game scene is built.</summary>
    public static void Attach(Engine engine, IdleHost host) => engine.Attachments.Set(host);

    /// <summary>The host of <paramref name="engine"/>, made from its data folder on first use.</summary>
    public static IdleHost Of(Engine engine) =>
        engine.Attachments.GetOrAdd(() => new IdleHost { Settings = IdleSettings.Load(engine.SettingsFile) });
}
