using Platform.Runtime;

namespace Game.Idle;

/// <summary>
/// What the host gives the idle features of one engine: the settings file, the wall clock, a monotonic
/// clock and, in a window, the window's own controls. Headless hosts and tests get the settings of the
/// data folder, the system clocks and no window.
/// </summary>
public sealed class IdleHost
{
    private readonly long created = System.Diagnostics.Stopwatch.GetTimestamp();

    public IdleHost() => Elapsed = () => System.Diagnostics.Stopwatch.GetElapsedTime(created);

    public required IdleSettings Settings { get; init; }

    /// <summary>The wall clock, in UTC; tests move it.</summary>
    public Func<DateTime> UtcNow { get; init; } = static () => TimeProvider.System.GetUtcNow().UtcDateTime;

    /// <summary>Time since the host was made on a clock that only goes forward, whatever the wall clock does; tests move it.</summary>
    public Func<TimeSpan> Elapsed { get; init; }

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
