using Game.Stats;
using Platform.Core;

namespace Game.Ui.Charts;

/// <summary>The statistics as chart data: progress and income as lines, won and lost levels as bars, over a span in bins aligned to local time.</summary>
public static class StatsCharts
{
    public static readonly Color BestStage = new(250, 204, 72), Stage = new(110, 200, 255), PlayerLevel = new(236, 130, 226);
    public static readonly Color Money = BestStage, PlayerExp = PlayerLevel, TowerExp = Stage;
    public static readonly Color Won = new(120, 210, 110), Lost = new(235, 100, 80);

    /// <summary>The start of the local bin of <paramref name="width"/> that holds <paramref name="utc"/>.</summary>
    public static DateTime LocalFloor(DateTime utc, TimeSpan width, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
        return TimeTicks.ToUtc(new DateTime(local.Ticks - local.Ticks % width.Ticks), zone);
    }

    /// <summary>Best stage, stage in play and player level, as they were at each bin's end; the stretches played out while away shaded.</summary>
    public static TimeChartData Progress(StatsRange range, TimeSpan bin, TimeZoneInfo zone, DateTime now) =>
        Chart(range, bin, zone, now, shaded: true,
            ("最高关卡", BestStage, b => b.BestStage),
            ("当前关卡", Stage, b => b.Stage),
            ("玩家等级", PlayerLevel, b => b.PlayerLevel));

    /// <summary>The stage in play at each bin's end: the offline summary's chart of the time played out.</summary>
    public static TimeChartData StageOverTime(StatsRange range, TimeSpan bin, TimeZoneInfo zone, DateTime now) =>
        Chart(range, bin, zone, now, shaded: false, ("当前关卡", Stage, b => b.Stage));

    /// <summary>Less play than this in a bin makes no rate: a few seconds' income says little about a minute's.</summary>
    public const double MinimumRateSeconds = 15;

    /// <summary>Money, player experience and tower experience per minute of play in each bin (none for a bin of very little play).</summary>
    public static TimeChartData Income(StatsRange range, TimeSpan bin, TimeZoneInfo zone, DateTime now) =>
        Chart(range, bin, zone, now, shaded: true,
            ("金币", Money, b => Rate(b, b.Money)),
            ("玩家经验", PlayerExp, b => Rate(b, b.PlayerExp)),
            ("塔经验", TowerExp, b => Rate(b, b.TowerExp)));

    /// <summary>Levels won (upwards) and lost (downwards) in each bin.</summary>
    public static TimeChartData Levels(StatsRange range, TimeSpan bin, TimeZoneInfo zone, DateTime now) =>
        Chart(range, bin, zone, now, shaded: false, ("胜", Won, b => b.Won), ("负", Lost, b => b.Lost));

    /// <summary>
    /// <paramref name="range"/> in local bins of <paramref name="bin"/>, one series per value read from each bin;
    /// <paramref name="shaded"/> marks the stretches the offline catch-up played out.
    /// </summary>
    private static TimeChartData Chart(StatsRange range, TimeSpan bin, TimeZoneInfo zone, DateTime now, bool shaded,
        params (string Name, Color Color, Func<StatsBucket, double> Value)[] series)
    {
        ArgumentNullException.ThrowIfNull(range);
        DateTime first = LocalFloor(range.From, bin, zone);
        StatsBucket?[] bins = range.Bins(first, bin);
        return new TimeChartData
        {
            From = range.From,
            To = range.To,
            FirstBin = first,
            BinWidth = bin,
            Zone = zone,
            Now = now,
            Shaded = shaded ? range.OfflineStretches() : [],
            Series = [.. series.Select(s => new ChartSeries(s.Name, s.Color, Values(bins, s.Value)))],
        };
    }

    private static double Rate(StatsBucket bin, double amount) =>
        bin.OnlineSeconds + bin.OfflineSeconds < MinimumRateSeconds ? double.NaN : amount / StatsRange.PlayedMinutes(bin);

    private static double[] Values(StatsBucket?[] bins, Func<StatsBucket, double> value)
    {
        var values = new double[bins.Length];
        for (int i = 0; i < bins.Length; i++) values[i] = bins[i] is StatsBucket b ? value(b) : double.NaN;
        return values;
    }
}
