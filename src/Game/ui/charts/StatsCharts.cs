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
    public static TimeChartData Progress(StatsRange range, TimeSpan bin, TimeZoneInfo zone, DateTime now)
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
            Shaded = range.OfflineStretches(),
            Series =
            [
                new ChartSeries("最高关卡", BestStage, Values(bins, b => b.BestStage)),
                new ChartSeries("当前关卡", Stage, Values(bins, b => b.Stage)),
                new ChartSeries("玩家等级", PlayerLevel, Values(bins, b => b.PlayerLevel)),
            ],
        };
    }

    /// <summary>The stage in play at each bin's end: the offline summary's chart of the time played out.</summary>
    public static TimeChartData StageOverTime(StatsRange range, TimeSpan bin, TimeZoneInfo zone, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(range);
        DateTime first = LocalFloor(range.From, bin, zone);
        return new TimeChartData
        {
            From = range.From,
            To = range.To,
            FirstBin = first,
            BinWidth = bin,
            Zone = zone,
            Now = now,
            Series = [new ChartSeries("当前关卡", Stage, Values(range.Bins(first, bin), b => b.Stage))],
        };
    }

    /// <summary>Less play than this in a bin makes no rate: a few seconds' income says little about a minute's.</summary>
    public const double MinimumRateSeconds = 15;

    /// <summary>Money, player experience and tower experience per minute of play in each bin (none for a bin of very little play).</summary>
    public static TimeChartData Income(StatsRange range, TimeSpan bin, TimeZoneInfo zone, DateTime now)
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
            Shaded = range.OfflineStretches(),
            Series =
            [
                new ChartSeries("金币", Money, Values(bins, b => Rate(b, b.Money))),
                new ChartSeries("玩家经验", PlayerExp, Values(bins, b => Rate(b, b.PlayerExp))),
                new ChartSeries("塔经验", TowerExp, Values(bins, b => Rate(b, b.TowerExp))),
            ],
        };
    }

    /// <summary>Levels won (upwards) and lost (downwards) in each bin.</summary>
    public static TimeChartData Levels(StatsRange range, TimeSpan bin, TimeZoneInfo zone, DateTime now)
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
            Series =
            [
                new ChartSeries("胜", Won, Values(bins, b => b.Won)),
                new ChartSeries("负", Lost, Values(bins, b => b.Lost)),
            ],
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
