namespace Game.Stats;

/// <summary>
/// The stored timeline: buckets in time order that never overlap. Minutes are kept for
/// <see cref="MinuteDays"/> days, hours for <see cref="HourDays"/>, days for <see cref="DayDays"/>;
/// older spans are merged into the next coarser length, and days beyond are dropped (the records keep
/// the all-time figures). <see cref="Coarsen"/> trades detail for size when the file must shrink.
/// </summary>
public sealed class StatsHistory
{
    public const int MinuteDays = 7, HourDays = 90, DayDays = 3 * 365;

    private readonly List<StatsBucket> buckets = [];

    public StatsHistory()
    {
    }

    /// <summary>A history of <paramref name="ordered"/>, which must be in time order and not overlap.</summary>
    public StatsHistory(IEnumerable<StatsBucket> ordered) => buckets.AddRange(ordered);

    public IReadOnlyList<StatsBucket> Buckets => buckets;

    /// <summary>The end of the last bucket, or null when there is none.</summary>
    public DateTime? End => buckets.Count == 0 ? null : buckets[^1].End;

    /// <summary>
    /// Appends <paramref name="bucket"/>; one that starts before the last bucket ends (the same minute
    /// again after a restart) is merged into the last bucket, so the timeline never goes back.
    /// </summary>
    public void Add(StatsBucket bucket)
    {
        ArgumentNullException.ThrowIfNull(bucket);
        if (buckets.Count > 0 && bucket.Start < buckets[^1].End)
        {
            StatsBucket last = buckets[^1];
            buckets[^1] = StatsBucket.Merge([last, bucket], last.Start, last.Minutes);
            return;
        }
        buckets.Add(bucket);
    }

    /// <summary>Merges and drops what has aged past each length's days, as of <paramref name="now"/>.</summary>
    public void Compact(DateTime now)
    {
        MergeOlderThan(now.AddDays(-MinuteDays), StatsBucket.MinuteLength, StatsBucket.HourLength);
        MergeOlderThan(now.AddDays(-HourDays), StatsBucket.HourLength, StatsBucket.DayLength);
        DateTime dropBefore = now.AddDays(-DayDays);
        int drop = 0;
        while (drop < buckets.Count && buckets[drop].End <= dropBefore) drop++;
        buckets.RemoveRange(0, drop);
    }

    /// <summary>
    /// Makes the history smaller by one notch: the oldest day of minutes becomes hours, else the oldest
    /// thirty days of hours become days, else the oldest day goes. False when nothing is left to give.
    /// </summary>
    public bool Coarsen()
    {
        if (buckets.Count == 0) return false;
        int minute = buckets.FindIndex(b => b.Minutes == StatsBucket.MinuteLength);
        if (minute >= 0)
        {
            MergeOlderThan(StatsBucket.Floor(buckets[minute].Start, StatsBucket.DayLength).AddDays(1), StatsBucket.MinuteLength, StatsBucket.HourLength);
            return true;
        }
        int hour = buckets.FindIndex(b => b.Minutes == StatsBucket.HourLength);
        if (hour >= 0)
        {
            MergeOlderThan(StatsBucket.Floor(buckets[hour].Start, StatsBucket.DayLength).AddDays(30), StatsBucket.HourLength, StatsBucket.DayLength);
            return true;
        }
        buckets.RemoveAt(0);
        return true;
    }

    /// <summary>Merges the buckets of length <paramref name="from"/> whose span of length <paramref name="to"/> ends by <paramref name="cut"/>.</summary>
    private void MergeOlderThan(DateTime cut, int from, int to)
    {
        if (!buckets.Exists(b => b.Minutes == from && StatsBucket.Floor(b.Start, to).AddMinutes(to) <= cut)) return;
        var result = new List<StatsBucket>(buckets.Count);
        var group = new List<StatsBucket>();
        DateTime groupStart = default;
        foreach (StatsBucket b in buckets)
        {
            DateTime span = StatsBucket.Floor(b.Start, to);
            bool merge = b.Minutes == from && span.AddMinutes(to) <= cut;
            if (group.Count > 0 && (!merge || span != groupStart))
            {
                result.Add(StatsBucket.Merge(group, groupStart, to));
                group.Clear();
            }
            if (!merge)
            {
                result.Add(b);
                continue;
            }
            groupStart = span;
            group.Add(b);
        }
        if (group.Count > 0) result.Add(StatsBucket.Merge(group, groupStart, to));
        buckets.Clear();
        buckets.AddRange(result);
    }
}
