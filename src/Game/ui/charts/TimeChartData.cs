using Platform.Core;

namespace Game.Ui.Charts;

/// <summary>One series of a chart: its legend name and colour, and a value per bin (NaN where there is none).</summary>
public sealed record ChartSeries(string Name, Color Color, double[] Values);

/// <summary>What a <see cref="TimeChart"/> shows: a span cut into bins, the series over the bins, and the stretches to shade.</summary>
public sealed class TimeChartData
{
    /// <summary>The span on the time axis (UTC).</summary>
    public required DateTime From { get; init; }

    public required DateTime To { get; init; }

    /// <summary>The start of bin 0 (at or before <see cref="From"/>) and the bins' length.</summary>
    public required DateTime FirstBin { get; init; }

    public required TimeSpan BinWidth { get; init; }

    public required IReadOnlyList<ChartSeries> Series { get; init; }

    /// <summary>Stretches shaded behind the series (the time played out while away).</summary>
    public IReadOnlyList<(DateTime From, DateTime To)> Shaded { get; init; } = [];

    /// <summary>The zone the time axis reads in.</summary>
    public TimeZoneInfo Zone { get; init; } = TimeZoneInfo.Utc;

    /// <summary>The instant that counts as today for the read-out's dates.</summary>
    public DateTime Now { get; init; }

    public int Bins => Series.Count == 0 ? 0 : Series[0].Values.Length;

    public DateTime BinStart(int i) => FirstBin + i * BinWidth;

    /// <summary>Where time <paramref name="utc"/> falls across the span, 0 at <see cref="From"/> and 1 at <see cref="To"/>.</summary>
    public float Fraction(DateTime utc) => (float)((utc - From) / (To - From));

    /// <summary>True when some series has a value in bin <paramref name="i"/>.</summary>
    public bool HasValue(int i)
    {
        foreach (ChartSeries s in Series)
            if (i >= 0 && i < s.Values.Length && !double.IsNaN(s.Values[i])) return true;
        return false;
    }
}
