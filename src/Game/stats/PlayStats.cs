using Game.Battle;
using Game.Core;
using Game.Idle;
using Platform.Scene;

namespace Game.Stats;

/// <summary>
/// The statistics of the game scene. It reads "stats.json" when the scene is made; from the managers'
/// start on, each fixed step (the offline catch-up's steps included) moves the timeline's clock,
/// counts the step as play, online or offline, and samples the stage in play and the player level; at
/// each new minute the closed one goes to the store. On quit the open minute is handed over and the
/// file written. A window's play follows real time; steps that real time does not pace move the
/// timeline by their own length: the catch-up's one to one (it plays missed wall time out), a headless
/// run's divided by its time scale (the real time the same play takes in a window at that speed).
/// </summary>
public sealed class PlayStats : Behaviour
{
    /// <summary>Most seconds one step of windowed play counts: the gap after a pause is not play.</summary>
    public const double MostPlayPerStep = 0.25;

    private const double MinimumTimeScale = 1e-3;

    public DataManager? data;
    public OfflineProgress? offline;

    private PlayCounters counters = null!;
    private StatsStore store = null!;
    private IdleHost host = null!;
    private StatsClock? clock;
    private TimeSpan stepLength;
    private long openMinute = -1;
    private bool live;
    private bool stopped;

    public StatsStore Store => store;

    /// <summary>The stretch of the timeline the offline catch-up played out, once it began.</summary>
    public DateTime? CatchUpFrom { get; private set; }

    public DateTime? CatchUpTo { get; private set; }

    public PlayCounters Counters => counters;

    /// <summary>The timeline's time now: where the last step left it, or the wall clock before the first.</summary>
    public DateTime Now => clock?.Now ?? host.UtcNow();

    /// <summary>The statistics of the game scene of <paramref name="engine"/>, if it has them.</summary>
    public static PlayStats? Of(Platform.Runtime.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (GameObject root in engine.Roots)
            if (root.GetComponent<PlayStats>() is PlayStats stats) return stats;
        return null;
    }

    protected override void OnCreate()
    {
        host = IdleHost.Of(Engine);
        counters = PlayCounters.Of(Engine);
        stepLength = TimeSpan.FromSeconds(Clock.FixedDelta);
        live = host.Window is not null;
        store = new StatsStore(Engine.DataFolder, Engine.Log.Warn, host.Clock, Engine.Services.FolderGuard); // it reports only faults and their end
        counters.Restore(store.Load().Records);
        Subscribe<Action>(Quit, h => Engine.Quitting += h, h => Engine.Quitting -= h);
    }

    protected override void OnFixedStep()
    {
        if (stopped || data is not { isInitialized: true } || GameManager.instance is not { isInitialized: true } battle) return;
        bool catchingUp = offline is { State: OfflineProgress.Phase.Running };
        bool paced = live && !catchingUp;
        if (clock is null) StartClock(catchingUp, battle);
        DateTime before = clock!.Now;
        // The catch-up plays missed wall time one to one; a headless run stands for play at its time scale.
        DateTime now = paced ? clock.Live() : clock.Advance(catchingUp ? stepLength : stepLength / Math.Max(Clock.TimeScale, MinimumTimeScale));
        counters.Now = now;
        if (catchingUp)
        {
            CatchUpFrom ??= before;
            CatchUpTo = now;
        }
        long minute = now.Ticks / TimeSpan.TicksPerMinute;
        if (minute != openMinute) Roll(minute);
        counters.Played(paced ? Math.Min((now - before).TotalSeconds, MostPlayPerStep) : (now - before).TotalSeconds, catchingUp);
        counters.Sample(battle.currentLevel, data.playerData?.levelData.currentLevel ?? battle.currentLevel, data.playerData?.basicData.level ?? 1);
    }

    private void StartClock(bool catchingUp, GameManager battle)
    {
        DateTime wall = host.UtcNow();
        DateTime start = catchingUp ? offline!.PlayedUpTo() : wall;
        clock = new StatsClock(start, wall, host.Elapsed, NotBefore());
        if (battle.basicTowers is { Count: > 0 } kinds) counters.SetKinds(kinds.Count);
    }

    /// <summary>Where the stored timeline was played up to: a new session begins there at the earliest.</summary>
    private DateTime? NotBefore()
    {
        StatsSnapshot stored = store.Snapshot;
        DateTime? end = stored.Records.PlayedUpTo;
        if (stored.Buckets.Count > 0 && (end is null || end < stored.Buckets[^1].Start)) end = stored.Buckets[^1].Start;
        return end;
    }

    /// <summary>Closes the open minute (handing it over if it saw play) and opens <paramref name="minute"/>.</summary>
    private void Roll(long minute)
    {
        var start = new DateTime(minute * TimeSpan.TicksPerMinute, DateTimeKind.Utc);
        if (openMinute >= 0 && counters.Open.HasPlay)
            store.Post(counters.Roll(store.TakeDraft(counters.Kinds), start), counters.Records);
        else
            counters.Open.Start = start;
        openMinute = minute;
    }

    /// <summary>A scene unloaded without a quit (another scene follows) keeps its open minute too.</summary>
    protected override void OnDestroyed() => Quit();

    /// <summary>Hands the open minute and the records over and waits until they are written; once per scene.</summary>
    private void Quit()
    {
        if (clock is null || stopped) return;
        stopped = true;
        store.Post(counters.Open.HasPlay ? counters.Roll(store.TakeDraft(counters.Kinds), counters.Open.Start) : null, counters.Records);
        store.Flush();
    }
}
