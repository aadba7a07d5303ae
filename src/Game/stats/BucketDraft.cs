using System.Collections.Immutable;

namespace Game.Stats;

/// <summary>
/// The open minute's sums while it is counted, and the same minute on its way to the writer. Drafts
/// are reused: counting and handing one over allocate nothing.
/// </summary>
internal sealed class BucketDraft
{
    public DateTime Start;
    public int Stage, BestStage, PlayerLevel;
    public double Money, PlayerExp, TowerExp;
    public int Won, Lost;
    public double OnlineSeconds, OfflineSeconds;
    public double[] Damage = [];
    public long[] Kills = [];

    public BucketDraft(int kinds) => Reset(default, kinds);

    /// <summary>True once anything was counted or played in it.</summary>
    public bool HasPlay => OnlineSeconds > 0 || OfflineSeconds > 0 || Won > 0 || Lost > 0 || Money > 0 || PlayerExp > 0 || TowerExp > 0;

    /// <summary>Empties the draft for the minute at <paramref name="start"/>; the sampled values carry on.</summary>
    public void Reset(DateTime start, int kinds)
    {
        Start = start;
        Money = PlayerExp = TowerExp = 0;
        Won = Lost = 0;
        OnlineSeconds = OfflineSeconds = 0;
        if (Damage.Length != kinds)
        {
            Damage = new double[kinds];
            Kills = new long[kinds];
        }
        else
        {
            Array.Clear(Damage);
            Array.Clear(Kills);
        }
    }

    /// <summary>Makes room for tower kind <paramref name="kind"/> (content with more kinds than expected).</summary>
    public void EnsureKind(int kind)
    {
        if (kind < Damage.Length) return;
        Array.Resize(ref Damage, kind + 1);
        Array.Resize(ref Kills, kind + 1);
    }

    public StatsBucket ToBucket() => new()
    {
        Start = Start,
        Minutes = StatsBucket.MinuteLength,
        Stage = Stage,
        BestStage = BestStage,
        PlayerLevel = PlayerLevel,
        Money = Money,
        PlayerExp = PlayerExp,
        TowerExp = TowerExp,
        Won = Won,
        Lost = Lost,
        OnlineSeconds = OnlineSeconds,
        OfflineSeconds = OfflineSeconds,
        Damage = ImmutableArray.Create(Damage),
        Kills = ImmutableArray.Create(Kills),
    };
}
