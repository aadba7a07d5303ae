namespace Game.Stats;

/// <summary>
/// The buckets of a span of the timeline, [<see cref="From"/>, <see cref="To"/>), stored and live,
/// and what the charts read from them: sums by tower kind, the span cut into bins, the stretches
/// played out while the player was away.
/// </summary>
public sealed class StatsRange
{
    private readonly List<StatsBucket> buckets = [];

    /// <param name="stored">The stored timeline, in time order.</param>
    /// <param name="live">The open minute, not yet stored, if any.</param>
    public StatsRange(IReadOnlyList<StatsBucket> stored, StatsBucket? live, DateTime from, DateTime to)
    {
        ArgumentNullException.ThrowIfNull(stored);
        From = from;
        To = to;
        foreach (StatsBucket b in stored)
            if (b.End > from && b.Start < to) buckets.Add(b);
        if (live is not null && live.End > from && live.Start < to) buckets.Add(live);
    }

    public DateTime From { get; }

    public DateTime To { get; }

    public IReadOnlyList<StatsBucket> Buckets => buckets;

    /// <summary>Tower kinds the span has figures for.</summary>
    public int Kinds => buckets.Count == 0 ? 0 : buckets.Max(b => Math.Max(b.Damage.Length, b.Kills.Length));

    public double Damage(int kind) => buckets.Sum(b => kind < b.Damage.Length ? b.Damage[kind] : 0);

    public long Kills(int kind) => buckets.Sum(b => kind < b.Kills.Length ? b.Kills[kind] : 0);

    public double TotalDamage => buckets.Sum(b => b.Damage.Sum());

    /// <summary>Kind <paramref name="kind"/>'s share of the span's damage (0 when there was none).</summary>
    public double Share(int kind)
    {
        double total = TotalDamage;
        return total > 0 ? Damage(kind) / total : 0;
    }

    /// <summary>
    /// The span cut into bins of <paramref name="width"/> from <paramref name="firstBin"/> (at or before
    /// <see cref="From"/>) up to <see cref="To"/>: each bin the merge of the buckets that start in it, or
    /// null where nothing was played.
    /// </summary>
    public StatsBucket?[] Bins(DateTime firstBin, TimeSpan width)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(width, TimeSpan.Zero);
        int count = Math.Max(1, (int)Math.Ceiling((To - firstBin) / width));
        var groups = new List<StatsBucket>?[count];
        foreach (StatsBucket b in buckets)
        {
            long i = (long)Math.Floor((b.Start - firstBin) / width);
            if (i < 0) i = 0; // a coarse bucket that began before the span
            if (i >= count) continue;
            (groups[i] ??= []).Add(b);
        }
        var bins = new StatsBucket?[count];
        for (int i = 0; i < count; i++)
            if (groups[i] is { } g) bins[i] = StatsBucket.Merge(g, firstBin + i * width, (int)Math.Max(1, width.TotalMinutes));
        return bins;
    }

    /// <summary>Minutes of play each bin of <see cref="Bins"/> covers: the played buckets' lengths, for rates per minute.</summary>
    public static double PlayedMinutes(StatsBucket bin) => Math.Max(1.0 / 60, (bin.OnlineSeconds + bin.OfflineSeconds) / 60);

    /// <summary>The stretches, in time order and joined where they touch, whose buckets were mostly played out while away.</summary>
    public List<(DateTime From, DateTime To)> OfflineStretches()
    {
        var stretches = new List<(DateTime From, DateTime To)>();
        foreach (StatsBucket b in buckets)
        {
            if (!b.MostlyOffline) continue;
            DateTime from = b.Start < From ? From : b.Start, to = b.End > To ? To : b.End;
            if (stretches.Count > 0 && stretches[^1].To >= from) stretches[^1] = (stretches[^1].From, to);
            else stretches.Add((from, to));
        }
        return stretches;
    }
}
