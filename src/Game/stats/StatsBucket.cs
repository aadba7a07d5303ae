using System.Collections.Immutable;

namespace Game.Stats;

/// <summary>
/// What happened in one span of the timeline: a minute while it is recent, an hour or a day once it is
/// old. Amounts are sums over the span; the stage, the best stage and the player level are as the span
/// ended. Immutable, so the writer's thread and the screen share it.
/// </summary>
public sealed class StatsBucket
{
    public const int MinuteLength = 1, HourLength = 60, DayLength = 24 * 60;

    /// <summary>The first instant of the span, in UTC, a whole multiple of its length since the epoch.</summary>
    public required DateTime Start { get; init; }

    /// <summary>The span's length in minutes: <see cref="MinuteLength"/>, <see cref="HourLength"/> or <see cref="DayLength"/>.</summary>
    public required int Minutes { get; init; }

    public DateTime End => Start.AddMinutes(Minutes);

    /// <summary>The stage in play as the span ended.</summary>
    public int Stage { get; init; }

    /// <summary>The highest stage played up to the span's end.</summary>
    public int BestStage { get; init; }

    public int PlayerLevel { get; init; }

    /// <summary>Money gained (spending is not counted).</summary>
    public double Money { get; init; }

    public double PlayerExp { get; init; }

    public double TowerExp { get; init; }

    public int Won { get; init; }

    public int Lost { get; init; }

    /// <summary>Seconds played with the player there, and played out while away (the catch-up).</summary>
    public double OnlineSeconds { get; init; }

    public double OfflineSeconds { get; init; }

    /// <summary>Damage dealt by each tower kind (the health it took, not the overkill).</summary>
    public ImmutableArray<double> Damage { get; init; } = [];

    /// <summary>Kills by each tower kind.</summary>
    public ImmutableArray<long> Kills { get; init; } = [];

    /// <summary>True when most of the span was played out while the player was away.</summary>
    public bool MostlyOffline => OfflineSeconds > OnlineSeconds;

    /// <summary>The timeline's span of length <paramref name="minutes"/> that holds <paramref name="utc"/>.</summary>
    public static DateTime Floor(DateTime utc, int minutes)
    {
        long length = TimeSpan.TicksPerMinute * minutes;
        return new DateTime(utc.Ticks - utc.Ticks % length, DateTimeKind.Utc);
    }

    /// <summary>
    /// One bucket for <paramref name="parts"/>, in time order, as the span starting at
    /// <paramref name="start"/> of <paramref name="minutes"/>: sums added, the last part's stage and level,
    /// the best of the best stages.
    /// </summary>
    public static StatsBucket Merge(IReadOnlyList<StatsBucket> parts, DateTime start, int minutes)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Count == 0) throw new ArgumentException("Nothing to merge.", nameof(parts));
        int kinds = 0;
        foreach (StatsBucket p in parts) kinds = Math.Max(kinds, Math.Max(p.Damage.Length, p.Kills.Length));
        var damage = new double[kinds];
        var kills = new long[kinds];
        double money = 0, playerExp = 0, towerExp = 0, online = 0, offline = 0;
        int won = 0, lost = 0, best = 0;
        foreach (StatsBucket p in parts)
        {
            money += p.Money;
            playerExp += p.PlayerExp;
            towerExp += p.TowerExp;
            online += p.OnlineSeconds;
            offline += p.OfflineSeconds;
            won += p.Won;
            lost += p.Lost;
            best = Math.Max(best, p.BestStage);
            for (int k = 0; k < p.Damage.Length; k++) damage[k] += p.Damage[k];
            for (int k = 0; k < p.Kills.Length; k++) kills[k] += p.Kills[k];
        }
        StatsBucket last = parts[^1];
        return new StatsBucket
        {
            Start = start,
            Minutes = minutes,
            Stage = last.Stage,
            BestStage = best,
            PlayerLevel = last.PlayerLevel,
            Money = money,
            PlayerExp = playerExp,
            TowerExp = towerExp,
            Won = won,
            Lost = lost,
            OnlineSeconds = online,
            OfflineSeconds = offline,
            Damage = ImmutableArray.Create(damage),
            Kills = ImmutableArray.Create(kills),
        };
    }
}
