/*
 * Feeds made-up minutes to the statistics history and checks how it merges, ages, shrinks and
 * stores them. Minute builds the buckets, whose amounts follow from a few arguments, so expected
 * sums can be worked out by hand. Compact thins a history by age and Bounded by the size of its
 * bytes; both are judged on what remains in Buckets, on its order and on its sums. The file format
 * is checked by passing the bytes of Serialise back through Parse.
 */
using Game.Stats;

namespace Tests.Game.Stats;

public class StatsHistoryTests
{
    /// <summary>
    /// Midnight UTC, so it starts a minute, an hour and a day at once, and adding whole days keeps
    /// it on all three boundaries.
    /// </summary>
    internal static readonly DateTime T0 = new(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Both experience figures are half the money, and damage of 100 becomes 100, 50, 0 and 25 over
    /// the four kinds. The time is booked wholly online or wholly offline, 60 s for each minute of
    /// length.
    /// </summary>
    internal static StatsBucket Minute(DateTime start, double money = 10, int won = 1, int stage = 5, double damage = 100,
        int minutes = StatsBucket.MinuteLength, bool offline = false) => new()
    {
        Start = start,
        Minutes = minutes,
        Stage = stage,
        BestStage = stage,
        PlayerLevel = 3,
        Money = money,
        PlayerExp = money / 2,
        TowerExp = money / 2,
        Won = won,
        OnlineSeconds = offline ? 0 : 60 * minutes,
        OfflineSeconds = offline ? 60 * minutes : 0,
        Damage = [damage, damage / 2, 0, damage / 4],
        Kills = [2, 1, 0, 1],
    };

    [Fact]
    public void Spans_are_kept_at_their_length_for_their_days_then_merged_into_the_next_and_dropped_at_last()
    {
        // Minutes every 10 minutes from 1200 days ago up to now: each tier has something to give.
        DateTime now = T0.AddDays(1200);
        var history = new StatsHistory();
        for (DateTime t = T0; t < now; t = t.AddMinutes(10)) history.Add(Minute(t));
        // Summed before Compact, which changes this same history.
        double moneyBefore = history.Buckets.Sum(b => b.Money);

        history.Compact(now);

        IReadOnlyList<StatsBucket> b = history.Buckets;
        // The age limit may cut through an hour, so one hour of slack is allowed here; the hour
        // and day limits below get a day for the same reason.
        Assert.All(b.Where(x => x.Minutes == StatsBucket.MinuteLength), x => Assert.True(x.Start >= now.AddDays(-StatsHistory.MinuteDays).AddHours(-1)));
        Assert.All(b.Where(x => x.Minutes == StatsBucket.HourLength), x => Assert.True(x.Start >= now.AddDays(-StatsHistory.HourDays).AddDays(-1)));
        Assert.Contains(b, x => x.Minutes == StatsBucket.DayLength);
        Assert.True(b[0].Start >= now.AddDays(-StatsHistory.DayDays).AddDays(-1), "days older than the last tier are dropped");
        for (int i = 1; i < b.Count; i++) Assert.True(b[i].Start >= b[i - 1].End, $"bucket {i} overlaps the one before");
        // Each span must start on a boundary of its own length, an hour on the hour and a day at
        // midnight UTC.
        Assert.All(b, x => Assert.Equal(x.Start, StatsBucket.Floor(x.Start, x.Minutes)));
        // What was merged is kept whole; only the dropped days are gone.
        double kept = history.Buckets.Sum(x => x.Money);
        // 10 money every 10 minutes is 1 money a minute, so the minutes dropped equal the money
        // dropped: 1440 for each day.
        double dropped = (now.AddDays(-StatsHistory.DayDays) - T0).TotalMinutes; // one bucket of 10 money each 10 minutes
        Assert.Equal(moneyBefore - dropped, kept, 6);
    }

    [Fact]
    public void A_merged_span_adds_the_sums_and_keeps_the_last_stage_and_the_best()
    {
        StatsBucket hour = StatsBucket.Merge(
            [Minute(T0, money: 5, stage: 9), Minute(T0.AddMinutes(1), money: 7, stage: 12), Minute(T0.AddMinutes(2), money: 1, stage: 11)],
            T0, StatsBucket.HourLength);

        // Money is 5 + 7 + 1 = 13. The stage is 11, from the last minute, and the best is 12, from
        // the middle one. Online time is the 180 s summed, not the 3600 s that the hour's length
        // would suggest.
        Assert.Equal((13.0, 3, 11, 12, 180.0), (hour.Money, hour.Won, hour.Stage, hour.BestStage, hour.OnlineSeconds));
        Assert.Equal([300.0, 150.0, 0, 75.0], hour.Damage.ToArray());
        Assert.Equal([6L, 3, 0, 3], hour.Kills.ToArray());
    }

    [Fact]
    public void A_bucket_that_starts_before_the_last_one_ends_is_merged_into_it()
    {
        var history = new StatsHistory();
        history.Add(Minute(T0.AddMinutes(5), money: 1));
        history.Add(Minute(T0.AddMinutes(5), money: 2)); // the same minute again after a restart
        history.Add(Minute(T0.AddMinutes(2), money: 4)); // a clock set back

        // The money adds up to 1 + 2 + 4 = 7, and the start stays at minute 5 although the third
        // bucket begins three minutes earlier.
        StatsBucket only = Assert.Single(history.Buckets);
        Assert.Equal((T0.AddMinutes(5), 7.0), (only.Start, only.Money));
    }

    [Fact]
    public void A_full_week_of_minutes_with_the_largest_figures_stays_under_the_bound_and_keeps_its_span()
    {
        // Every minute of eight days played, every amount at the largest float: the worst a file can hold.
        DateTime now = T0.AddDays(8);
        var history = new StatsHistory();
        for (DateTime t = T0; t < now; t = t.AddMinutes(1))
            history.Add(Minute(t, money: float.MaxValue / 1e3, won: 99, stage: 123_456, damage: float.MaxValue / 1e3));
        history.Compact(now);
        var records = new StatsRecords { BestStage = 123_456, Kills = long.MaxValue / 2, LargestHit = float.MaxValue };
        // Without this check the history might fit as it is, and the test would pass with nothing
        // shortened.
        Assert.True(StatsFile.Serialise(history.Buckets, records).Length > StatsStore.MaxBytes, "the case must need the bound");

        byte[] bytes = StatsStore.Bounded(history, records, StatsStore.MaxBytes);

        Assert.InRange(bytes.Length, 1, StatsStore.MaxBytes);
        (StatsHistory read, StatsRecords readRecords) = StatsFile.Parse(bytes);
        Assert.Equal(T0, read.Buckets[0].Start);
        Assert.Equal(now, read.Buckets[^1].End);
        // Eight days are 11,520 minutes of 99 wins, 1,140,480 in all. The sum must survive, so
        // space has to be gained by merging, not by dropping buckets.
        Assert.Equal(8 * 24 * 60 * 99L, read.Buckets.Sum(b => (long)b.Won));
        Assert.Contains(read.Buckets, b => b.Minutes == StatsBucket.MinuteLength); // the newest minutes keep their detail
        Assert.Equal(123_456, readRecords.BestStage);
    }

    [Fact]
    public void The_file_reads_back_what_was_written()
    {
        // One span of each kind, a minute played online and an hour offline, so that length and
        // kind of time are both read back. 12.5 is exact in binary and can be compared without
        // tolerance.
        var history = new StatsHistory([Minute(T0, money: 12.5f), Minute(T0.AddHours(1), minutes: StatsBucket.HourLength, offline: true)]);
        var records = new StatsRecords
        {
            BestStage = 40, BestStageAt = T0.AddMinutes(3), LongestWinRun = 7, WinRun = 2, OnlineSeconds = 61.5, OfflineSeconds = 3600,
            Kills = 1234, LargestHit = 987.5, LargestHitKind = 3, LargestHitAt = T0.AddSeconds(90), PlayedUpTo = T0.AddHours(2),
        };

        (StatsHistory read, StatsRecords r) = StatsFile.Parse(StatsFile.Serialise(history.Buckets, records));

        Assert.Equal(2, read.Buckets.Count);
        StatsBucket hour = read.Buckets[1];
        Assert.Equal((T0.AddHours(1), 60, true, 100.0, 1L), (hour.Start, hour.Minutes, hour.MostlyOffline, hour.Damage[0], hour.Kills[3]));
        Assert.Equal(12.5, read.Buckets[0].Money);
        Assert.Equal((40, T0.AddMinutes(3), 7, 2, 1234L, 987.5, 3, T0.AddHours(2)),
            (r.BestStage, r.BestStageAt, r.LongestWinRun, r.WinRun, r.Kills, r.LargestHit, r.LargestHitKind, r.PlayedUpTo));
    }
}
