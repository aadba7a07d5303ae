using System.Diagnostics;
using System.Globalization;
using Game.Audio;
using Game.Battle;
using Game.Core;
using Game.Data;
using Game.Economy;
using Game.Ui;
using Platform.Scene;

namespace Game.Idle;

/// <summary>
/// Offline progress by simulation. When the game scene is made, the wall time since the saved record
/// was last played (capped by the settings; a clock that went backwards gives none) becomes the time
/// to catch up. The host then plays it out with the engine's own fixed steps, slice by slice, as fast
/// as the CPU allows; a skip keeps what was simulated. After every save the session file records how
/// far in wall time the record has been played, so a crash mid-way loses only what followed the save;
/// while catching up, the periodic saves are a wall second apart.
/// That moment never goes back: a clock set behind the last session counts on from the last session
/// by the time that really passed, so putting the clock right afterwards grants nothing for time played.
/// </summary>
public sealed class OfflineProgress : Behaviour
{
    /// <summary>Missed time below this is not worth a catch-up and its summary.</summary>
    public const double MinimumSeconds = 30;

    /// <summary>The most a clock is believed to lag behind the last session; beyond it the last session's clock was ahead.</summary>
    public static readonly TimeSpan LargestClockLag = TimeSpan.FromDays(7);

    /// <summary>
    /// The least wall time between two periodic saves while catching up (at game pace there would be
    /// hundreds a second); a crash loses at most this much of the catch-up's work, played again at the next start.
    /// </summary>
    public static readonly TimeSpan SaveGap = TimeSpan.FromSeconds(1);

    public DataManager? data;
    public CatchUpCover? cover;
    public OfflineSummaryPanel? summary;

    private readonly OfflineTally tally = new();
    private IdleHost? host;
    private SessionFile? session;
    private DateTime sceneStartUtc;
    private DateTime runningSince;   // the newest moment the game is known to have been running when the scene began
    private TimeSpan sceneStartUptime;
    private long startStep;
    private TimeSpan lastSave;
    private double simulatedAtEnd;
    private bool stepping;

    public enum Phase
    {
        /// <summary>Nothing to catch up.</summary>
        None,

        /// <summary>Missed time waits for the host to play it out.</summary>
        Pending,
        Running,

        /// <summary>Played out or skipped; <see cref="Report"/> tells what happened.</summary>
        Done,
    }

    public Phase State { get; private set; }

    /// <summary>Game seconds to play out.</summary>
    public double MissedSeconds { get; private set; }

    /// <summary>Game seconds played out so far.</summary>
    public double SimulatedSeconds => State == Phase.Running ? (Engine.Clock.StepCount - startStep) * (double)Engine.Clock.FixedDelta : simulatedAtEnd;

    /// <summary>The summary of the finished catch-up, or null.</summary>
    public OfflineReport? Report { get; private set; }

    protected override void OnCreate()
    {
        host = IdleHost.Of(Engine);
        session = new SessionFile(Engine.DataFolder, Engine.Log.Warn, host.Clock); // it reports only an unreadable file
        sceneStartUtc = host.UtcNow();
        sceneStartUptime = host.Elapsed();
        runningSince = sceneStartUtc;
        MissedSeconds = ComputeMissed();
        State = MissedSeconds > 0 ? Phase.Pending : Phase.None;
        data?.AddCompanionFile(session.FilePath, () => SessionFile.Serialise(PlayedUpTo()));
        if (data is not null) data.skipsPeriodicSave = SkipsSave;
    }

    /// <summary>While catching up, a periodic save is taken only once <see cref="SaveGap"/> of wall time has passed since the last.</summary>
    private bool SkipsSave()
    {
        if (State != Phase.Running) return false;
        TimeSpan now = host!.Elapsed();
        if (now - lastSave < SaveGap) return true;
        lastSave = now;
        return false;
    }

    private double ComputeMissed()
    {
        if (data?.StartupError is not null) return 0; // a scene that could not start has nothing to play out
        // The newest moment the game is known to have been running: the session's end or the save's last write.
        DateTime? last = Later(session!.ReadPlayedUpTo(), data?.SaveWrittenUtc);
        if (last is not DateTime since) return 0;
        double elapsed = (sceneStartUtc - since).TotalSeconds;
        if (elapsed < 0)
        {
            // A clock behind: this session counts on from the last one. So far behind, it was the last session's clock that was wrong.
            bool carried = -elapsed <= LargestClockLag.TotalSeconds;
            if (carried) runningSince = since;
            Engine.Log.Write($"Offline progress: the clock is {Hours(-elapsed)} behind the last session; no offline progress" +
                (carried ? "." : "; the last session's date is not believed, the session counts from the clock."));
            return 0;
        }
        double cap = Math.Max(0, host!.Settings.Game.OfflineCapHours) * 3600;
        double missed = Math.Min(elapsed, cap);
        return missed < MinimumSeconds ? 0 : missed;
    }

    /// <summary>Starts the catch-up: the cover shows, the gains are counted from here.</summary>
    public void Begin()
    {
        if (State != Phase.Pending) return;
        State = Phase.Running;
        startStep = Engine.Clock.StepCount;
        lastSave = host!.Elapsed() - SaveGap; // the first periodic save is taken when it falls due
        tally.Begin(PlayerData.playerData);
        tally.Listen(ResourceManager.instance);
        Engine.Log.Write($"Offline progress: playing out {Hours(MissedSeconds)} of missed time.");
        cover?.Show(this);
    }

    /// <summary>
    /// Runs fixed steps until the catch-up is complete or <paramref name="budget"/> of wall time is
    /// spent; true while there is more to do. Call between steps, never from inside one.
    /// </summary>
    public bool RunSlice(TimeSpan budget)
    {
        if (State == Phase.Pending) Begin();
        if (State != Phase.Running || stepping) return State == Phase.Running;
        stepping = true;
        GameSounds sounds = GameSounds.Of(Engine);
        sounds.Quiet = true;
        try
        {
            long limit = Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * Stopwatch.Frequency);
            long end = startStep + Engine.Clock.StepsFor(MissedSeconds);
            int n = 0;
            bool last = false;
            GameManager? battle = null;
            while (!last && Engine.Clock.StepCount < end && !Engine.QuitRequested && State == Phase.Running)
            {
                // Under the cover no one sees the view: it is brought up to date only by the step before a
                // frame, the slice's last (its budget spent) or the catch-up's.
                last = Engine.Clock.StepCount + 1 >= end || (++n % 16 == 0 && Stopwatch.GetTimestamp() >= limit);
                Engine.StepsUnseen = !last;
                Engine.Step();
                if (!tally.Listening) tally.Listen(ResourceManager.instance); // the manager appears half a second in
                // The battle's manager, looked up again only until it is there (its lookup costs more than the check).
                if (battle is not { Exists: true }) battle = GameManager.instance;
                if (battle is not null) battle.ShowsEffects = false;
            }
            if (State == Phase.Running && Engine.Clock.StepCount >= end) Finish(skipped: false);
            else cover?.Refresh(this);
        }
        finally
        {
            Engine.StepsUnseen = false;
            sounds.Quiet = false;
            stepping = false;
        }
        return State == Phase.Running;
    }

    /// <summary>Stops the catch-up now and keeps what was simulated.</summary>
    public void Skip()
    {
        if (State == Phase.Pending) Begin();
        if (State == Phase.Running) Finish(skipped: true);
    }

    /// <summary>Plays out the whole catch-up at once (headless runs).</summary>
    public void RunToEnd()
    {
        while (RunSlice(TimeSpan.FromSeconds(1))) { }
    }

    private void Finish(bool skipped)
    {
        simulatedAtEnd = SimulatedSeconds;
        State = Phase.Done;
        int levelInPlay = GameManager.instance is GameManager game ? game.currentLevel : PlayerData.playerData?.levelData.currentLevel ?? 1;
        Report = tally.End(MissedSeconds, simulatedAtEnd, skipped, levelInPlay);
        if (GameManager.instance is GameManager battle) battle.ShowsEffects = true;
        Engine.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"Offline progress: simulated {Hours(simulatedAtEnd)} of {Hours(MissedSeconds)}{(skipped ? " (skipped)" : "")}; levels won {Report.LevelsWon}, lost {Report.LevelsLost}, money +{Report.Money:0.#}, star souls +{Report.StarSouls}."));
        cover?.Hide();
        data?.PlayerDataSave();
        summary?.Show(Report);
    }

    /// <summary>
    /// How far in wall time the record has been played: behind the clock while catching up; else the clock,
    /// or, with the clock behind the last session, that session's end and the time that passed since.
    /// </summary>
    public DateTime PlayedUpTo()
    {
        if (State == Phase.Running) return sceneStartUtc.AddSeconds(SimulatedSeconds - MissedSeconds);
        if (host is null) return TimeProvider.System.GetUtcNow().UtcDateTime;
        DateTime counted = runningSince + (host.Elapsed() - sceneStartUptime);
        DateTime now = host.UtcNow();
        return now > counted ? now : counted;
    }

    private static DateTime? Later(DateTime? a, DateTime? b) => a is null ? b : b is null ? a : a > b ? a : b;

    /// <summary>Seconds as h:mm:ss.</summary>
    public static string Hours(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}");
    }
}
