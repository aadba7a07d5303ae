using Game;
using Game.Data;
using Game.Idle;
using Platform.Json;

namespace Tests.Game.Idle;

/// <summary>
/// The real game scene with a wall clock the test sets and, optionally, a last session some time ago.
/// The time that really passes follows the wall clock unless the test sets <see cref="Uptime"/>, the time since the world began.
/// </summary>
internal sealed class IdleWorld : IDisposable
{
    public static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public IdleWorld(double? awaySeconds = null, double? capHours = null, string? dataFolder = null,
        global::Platform.Hosting.EngineServices? services = null, DateTime? wallClock = null)
    {
        Clock = new WorldClock(wallClock ?? Now);
        Game = new GameHost(dataFolder: dataFolder, build: false, services: services);
        if (awaySeconds is double away) new SessionFile(Game.DataFolder).Write(Now.AddSeconds(-away));
        Settings = IdleSettings.Load(Game.Engine.SettingsFile);
        if (capHours is double cap) Settings.Game.OfflineCapHours = cap;
        IdleHost.Attach(Game.Engine, new IdleHost { Settings = Settings, Clock = Clock });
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

    public TimeSpan? Uptime
    {
        get => Clock.Uptime;
        set => Clock.Uptime = value;
    }

    public IdleControls Controls => IdleHost.Of(Game.Engine).Controls!;

    public OfflineProgress Offline => Controls.offline!;

    /// <summary>The live record as the save file would hold it.</summary>
    public static string Record() => Json.Write(PlayerData.playerData);

    public void Dispose() => Game.Dispose();

    /// <summary>A wall clock the test sets; its timestamps follow it unless the test sets <see cref="Uptime"/>.</summary>
    internal sealed class WorldClock(DateTime start) : TimeProvider
    {
        private readonly DateTime start = start;

        public DateTime WallClock { get; set; } = start;

        /// <summary>The time that really passed since the world began, when it differs from what the wall clock shows.</summary>
        public TimeSpan? Uptime { get; set; }

        public override DateTimeOffset GetUtcNow() => new(WallClock, TimeSpan.Zero);

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => (Uptime ?? WallClock - this.start).Ticks;
    }
}
