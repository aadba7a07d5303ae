using Game;
using Game.Data;
using Game.Idle;
using Platform.Json;

namespace Tests.Game.Idle;

/// <summary>
/// The real game scene with a wall clock and a monotonic clock the test sets and, optionally, a last
/// session some time ago and a window.
/// </summary>
internal sealed class IdleWorld : IDisposable
{
    public static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public IdleWorld(double? awaySeconds = null, double? capHours = null, string? dataFolder = null,
        global::Platform.Hosting.EngineServices? services = null, IWindowControl? window = null, DateTime? wallClock = null)
    {
        Clock = new WorldClock(wallClock ?? Now);
        Game = new GameHost(dataFolder: dataFolder, build: false, services: services);
        if (awaySeconds is double away) new SessionFile(Game.DataFolder).Write(WallClock.AddSeconds(-away));
        Settings = IdleSettings.Load(Game.Engine.SettingsFile);
        if (capHours is double cap) Settings.Game.OfflineCapHours = cap;
        IdleHost.Attach(Game.Engine, new IdleHost { Settings = Settings, Clock = Clock, Window = window });
        Game.Engine.Scenes.LoadNow(GameApp.GameSceneIndex);
    }

    public GameHost Game { get; }

    public IdleSettings Settings { get; }

    public WorldClock Clock { get; }

    public DateTime WallClock
    {
        get => Clock.WallClock;
        set => Clock.WallClock = value;
    }

    /// <summary>What the host's monotonic clock reads; only windowed play and a session's end follow it.</summary>
    public TimeSpan Elapsed
    {
        get => Clock.Elapsed;
        set => Clock.Elapsed = value;
    }

    public IdleControls Controls => IdleHost.Of(Game.Engine).Controls!;

    public OfflineProgress Offline => Controls.offline!;

    /// <summary>The live record as the save file would hold it.</summary>
    public static string Record() => Json.Write(PlayerData.playerData);

    public void Dispose() => Game.Dispose();

    /// <summary>A wall clock and a monotonic clock the test sets, each on its own.</summary>
    internal sealed class WorldClock(DateTime start) : TimeProvider
    {
        public DateTime WallClock { get; set; } = start;

        public TimeSpan Elapsed { get; set; }

        public override DateTimeOffset GetUtcNow() => new(WallClock, TimeSpan.Zero);

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Elapsed.Ticks;
    }
}
