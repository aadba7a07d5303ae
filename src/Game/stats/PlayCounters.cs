using Platform.Runtime;

namespace Game.Stats;

/// <summary>
/// The statistics' counting, called where things happen in the battle and the economy (a hit, a
/// kill, a grant, the end of a level) and by <see cref="PlayStats"/> once per step. Each call adds to
/// the open minute and the all-time records: a few additions on storage made up front, so counting
/// allocates nothing in a step. Steps of the offline catch-up count here like any other.
/// </summary>
public sealed class PlayCounters
{
    private BucketDraft open = new(DefaultKinds);

    /// <summary>Tower kinds the minutes are made for until the content says otherwise.</summary>
    public const int DefaultKinds = 4;

    public StatsRecords Records { get; } = new();

    /// <summary>The timeline's time of the step being counted (UTC); the records take it as theirs.</summary>
    public DateTime Now
    {
        get;
        internal set
        {
            field = value;
            Records.PlayedUpTo = value;
        }
    }

    /// <summary>Tower kinds each minute has room for.</summary>
    public int Kinds { get; private set; } = DefaultKinds;

    internal BucketDraft Open => open;

    /// <summary>The engine's counters (one per engine).</summary>
    public static PlayCounters Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Attachments.GetOrAdd(static () => new PlayCounters());
    }

    /// <summary>A hit of tower kind <paramref name="kind"/>: <paramref name="damage"/> as its number shows, <paramref name="dealt"/> of it taken from the enemy's health.</summary>
    public void Hit(int kind, float damage, float dealt)
    {
        if (kind < 0) return;
        open.EnsureKind(kind);
        if (dealt > 0f && float.IsFinite(dealt)) open.Damage[kind] += dealt;
        if (damage > Records.LargestHit && float.IsFinite(damage))
        {
            Records.LargestHit = damage;
            Records.LargestHitKind = kind;
            Records.LargestHitAt = Now;
        }
    }

    public void Kill(int kind)
    {
        if (kind < 0) return;
        open.EnsureKind(kind);
        open.Kills[kind]++;
        Records.Kills++;
    }

    /// <summary>Money granted; a spend (a negative amount) is not income.</summary>
    public void Money(float amount)
    {
        if (amount > 0f && float.IsFinite(amount)) open.Money += amount;
    }

    public void PlayerExp(float amount)
    {
        if (amount > 0f && float.IsFinite(amount)) open.PlayerExp += amount;
    }

    public void TowerExp(float amount)
    {
        if (amount > 0f && float.IsFinite(amount)) open.TowerExp += amount;
    }

    public void LevelWon()
    {
        open.Won++;
        Records.WinRun++;
        if (Records.WinRun > Records.LongestWinRun) Records.LongestWinRun = Records.WinRun;
    }

    public void LevelLost()
    {
        open.Lost++;
        Records.WinRun = 0;
    }

    /// <summary><paramref name="seconds"/> of play in this step, with the player there or played out while away.</summary>
    internal void Played(double seconds, bool offline)
    {
        if (!(seconds > 0)) return;
        if (offline)
        {
            open.OfflineSeconds += seconds;
            Records.OfflineSeconds += seconds;
        }
        else
        {
            open.OnlineSeconds += seconds;
            Records.OnlineSeconds += seconds;
        }
    }

    /// <summary>
    /// The stage in play, the best stage and the player level as of this step. The best is the saved level
    /// the HUD shows beside the stage (the one a new start resumes at), never below the stage in play.
    /// </summary>
    internal void Sample(int stage, int bestStage, int playerLevel)
    {
        open.Stage = stage;
        open.PlayerLevel = playerLevel;
        int best = Math.Max(stage, bestStage);
        if (best > open.BestStage) open.BestStage = best;
        if (best > Records.BestStage)
        {
            Records.BestStage = best;
            Records.BestStageAt = Now;
        }
    }

    /// <summary>Sets how many tower kinds the minutes have room for, from the next minute on.</summary>
    internal void SetKinds(int kinds) => Kinds = Math.Max(1, kinds);

    /// <summary>
    /// Hands the open minute over and opens the one at <paramref name="start"/> in <paramref name="next"/>
    /// (an emptied draft); the sampled stage and level carry on.
    /// </summary>
    internal BucketDraft Roll(BucketDraft next, DateTime start)
    {
        BucketDraft closed = open;
        next.Reset(start, Math.Max(Kinds, closed.Damage.Length));
        next.Stage = closed.Stage;
        next.PlayerLevel = closed.PlayerLevel;
        next.BestStage = Math.Max(closed.BestStage, Records.BestStage);
        open = next;
        return closed;
    }

    /// <summary>Starts a scene's counting from the records read from the statistics file, with an empty open minute.</summary>
    internal void Restore(StatsRecords records)
    {
        records.CopyTo(Records);
        open.Reset(default, Kinds);
        open.Stage = open.PlayerLevel = 0;
        open.BestStage = Records.BestStage;
    }
}
