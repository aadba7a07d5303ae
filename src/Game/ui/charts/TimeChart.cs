using System.Numerics;
using System.Text;
using Platform.Core;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui.Charts;

/// <summary>How a <see cref="TimeChart"/> draws its series.</summary>
public enum ChartStyle
{
    /// <summary>One line per series over a value axis from zero.</summary>
    Lines,

    /// <summary>Two series as bars from a middle line: the first upwards, the second downwards.</summary>
    DivergingBars,
}

/// <summary>
/// A chart over a time axis, made of the engine's widgets: the plot's grid, shading and bars as
/// rectangle sets, one polyline per series, tick labels from fixed pools placed by anchors (so the UI
/// scale sizes them as the rest), and a read-out of the bin under the pointer with a guide line. The
/// ticks follow the plot's size in pixels: a larger window or a smaller font gets more of them.
/// </summary>
public sealed class TimeChart : Component
{
    /// <summary>Ticks need this many font sizes of room: across for the time labels, up for the value labels.</summary>
    public const float TimeLabelEms = 3.6f, ValueLabelEms = 2.2f;

    private static readonly Color Grid = new(255, 255, 255, 28);
    private static readonly Color Axis = new(255, 255, 255, 90);
    private static readonly Color Shade = new(120, 150, 255, 46);

    public ChartStyle style;

    /// <summary>Lines only: the value axis spans the values shown rather than starting at zero.</summary>
    public bool fitValues;

    /// <summary>The values are counts (stages, levels): the value axis ticks whole numbers only.</summary>
    public bool wholeValues;
    public RectTransform? plot;

    /// <summary>Behind the series: shaded stretches, grid lines and the axis.</summary>
    public RectangleSet? back;

    /// <summary>The bars of <see cref="ChartStyle.DivergingBars"/>.</summary>
    public RectangleSet? bars;
    public Polyline[] lines = [];
    public Label[] timeLabels = [];
    public Label[] valueLabels = [];
    public Image? guide;
    public Label? readout;
    public Label? empty;

    private readonly List<FractionRect> rects = [];
    private Vector2[] points = [];
    private TimeChartData? data;
    private NiceScale scale;
    private Vector2 laidOutFor;
    private int hovered = -2;

    /// <summary>The bin under the pointer as of the last <see cref="Hover"/>, or −1.</summary>
    public int HoveredBin => hovered < 0 ? -1 : hovered;

    public TimeChartData? Data => data;

    /// <summary>The value axis now: its step and top.</summary>
    public NiceScale Scale => scale;

    public void Show(TimeChartData chart)
    {
        data = chart;
        hovered = -2;
        Layout();
        Hover(null);
    }

    /// <summary>Lays the chart out again when the plot's size changed since (a resize, another UI scale).</summary>
    public void Follow()
    {
        if (plot is null || data is null) return;
        ScreenRect r = plot.Rect;
        if (new Vector2(r.Width, r.Height) != laidOutFor) Layout();
    }

    private void Layout()
    {
        if (plot is null || data is null) return;
        ScreenRect r = plot.Rect;
        laidOutFor = new Vector2(r.Width, r.Height);
        float font = valueLabels.Length > 0 ? valueLabels[0].FontSize : 14f;
        bool diverging = style == ChartStyle.DivergingBars;
        int valueTicks = Math.Max(1, (int)(r.Height / (ValueLabelEms * font) / (diverging ? 2 : 1)));
        (double min, double max) = ValueRange();
        scale = NiceScale.For(fitValues && !diverging ? min : 0, max, Math.Min(valueTicks, diverging ? 3 : 5), wholeValues ? 1 : 0);
        bool any = false;
        for (int i = 0; i < data.Bins && !any; i++) any = data.HasValue(i);
        if (empty is not null) empty.Text = any ? "" : "暂无记录";

        rects.Clear();
        foreach ((DateTime from, DateTime to) in data.Shaded)
            rects.Add(new FractionRect(Math.Clamp(data.Fraction(from), 0f, 1f), 0f, Math.Clamp(data.Fraction(to), 0f, 1f), 1f, Shade));
        float pixel = r.Height > 0 ? 1f / r.Height : 0f;
        for (int i = 0; i < scale.Count; i++)
        {
            float y = ValueFraction(scale.Tick(i));
            rects.Add(new FractionRect(0f, y - pixel / 2, 1f, y + pixel / 2, i == 0 ? Axis : Grid));
            if (diverging && i > 0)
            {
                float below = ValueFraction(-scale.Tick(i));
                rects.Add(new FractionRect(0f, below - pixel / 2, 1f, below + pixel / 2, Grid));
            }
        }
        back?.SetRects(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(rects));

        PlaceValueLabels(diverging);
        PlaceTimeLabels(r.Width, font);
        if (diverging) LayBars();
        else LayLines(font);
    }

    private (double Min, double Max) ValueRange()
    {
        double min = double.PositiveInfinity, max = 0;
        foreach (ChartSeries s in data!.Series)
            foreach (double v in s.Values)
            {
                if (v > max) max = v;
                if (v < min) min = v;
            }
        return (double.IsFinite(min) ? min : 0, max);
    }

    /// <summary>Height in the plot of value <paramref name="v"/>: from the bottom, or from the middle for diverging bars.</summary>
    private float ValueFraction(double v) => style == ChartStyle.DivergingBars
        ? (float)(0.5 + 0.5 * v / scale.Top)
        : (float)scale.Fraction(v);

    private void PlaceValueLabels(bool diverging)
    {
        int used = 0;
        for (int i = 0; i < scale.Count && used < valueLabels.Length; i++)
        {
            PlaceValue(valueLabels[used++], ValueFraction(scale.Tick(i)), scale.Tick(i));
            if (diverging && i > 0 && used < valueLabels.Length) PlaceValue(valueLabels[used++], ValueFraction(-scale.Tick(i)), scale.Tick(i));
        }
        for (; used < valueLabels.Length; used++) valueLabels[used].Text = "";
    }

    private static void PlaceValue(Label label, float y, double value)
    {
        RectTransform rt = label.Rect;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, y);
        label.Text = ChartNumbers.Format(value);
    }

    private void PlaceTimeLabels(float width, float font)
    {
        int room = Math.Max(2, (int)(width / (TimeLabelEms * font)));
        List<TimeTick> ticks = TimeTicks.For(data!.From, data.To, data.Zone, Math.Min(room, timeLabels.Length));
        for (int i = 0; i < timeLabels.Length; i++)
        {
            Label label = timeLabels[i];
            if (i >= ticks.Count)
            {
                label.Text = "";
                continue;
            }
            RectTransform rt = label.Rect;
            rt.AnchorMin = rt.AnchorMax = new Vector2(data.Fraction(ticks[i].Utc), 0);
            label.Text = ticks[i].Label;
        }
    }

    private void LayLines(float font)
    {
        for (int s = 0; s < lines.Length; s++)
        {
            Polyline line = lines[s];
            if (s >= data!.Series.Count)
            {
                line.SetPoints([]);
                continue;
            }
            ChartSeries series = data.Series[s];
            line.Color = series.Color;
            // Each later series a little thinner, so that one drawn over an equal one leaves it showing at its sides.
            line.Thickness = MathF.Max(1.5f, font / 7f) * (1.6f - 0.3f * s);
            int n = series.Values.Length;
            if (points.Length < n) points = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                double v = series.Values[i];
                points[i] = double.IsNaN(v)
                    ? new Vector2(float.NaN)
                    : new Vector2(Math.Clamp(BinCentre(i), 0f, 1f), ValueFraction(v));
            }
            line.SetPoints(points.AsSpan(0, n));
        }
    }

    private void LayBars()
    {
        rects.Clear();
        if (data!.Series.Count >= 2)
        {
            ChartSeries up = data.Series[0], down = data.Series[1];
            float half = (float)(data.BinWidth / (data.To - data.From)) / 2 * 0.8f;
            for (int i = 0; i < data.Bins; i++)
            {
                float x = BinCentre(i), x0 = Math.Max(0f, x - half), x1 = Math.Min(1f, x + half);
                if (x1 <= x0) continue;
                if (up.Values[i] > 0) rects.Add(new FractionRect(x0, 0.5f, x1, ValueFraction(up.Values[i]), up.Color));
                if (down.Values[i] > 0) rects.Add(new FractionRect(x0, ValueFraction(-down.Values[i]), x1, 0.5f, down.Color));
            }
        }
        bars?.SetRects(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(rects));
        foreach (Polyline line in lines) line.SetPoints([]);
    }

    private float BinCentre(int i) => data!.Fraction(data.BinStart(i) + data.BinWidth / 2);

    /// <summary>
    /// Shows the values of the bin nearest to the pointer at <paramref name="at"/> (screen pixels,
    /// bottom-left origin) when it is over the plot; with none, the guide hides and the read-out empties.
    /// </summary>
    public void Hover(Vector2? at)
    {
        int bin = -1;
        if (data is not null && plot is not null && at is Vector2 p && plot.DisplayRect is { Width: > 0 } r && r.Contains(p))
            bin = NearestBin(data.From + (p.X - r.X) / r.Width * (data.To - data.From));
        if (bin == hovered) return;
        hovered = bin;
        if (bin < 0)
        {
            guide?.Owner.SetActive(false);
            if (readout is not null) readout.Text = "";
            return;
        }
        if (guide is not null)
        {
            RectTransform g = guide.Rect;
            float x = Math.Clamp(BinCentre(bin), 0f, 1f);
            g.AnchorMin = new Vector2(x, 0);
            g.AnchorMax = new Vector2(x, 1);
            guide.Owner.SetActive(true);
        }
        if (readout is not null) readout.Text = Describe(bin);
    }

    /// <summary>The bin with a value nearest to <paramref name="at"/>, within a few bins; −1 when there is none.</summary>
    private int NearestBin(DateTime at)
    {
        int i = (int)Math.Floor((at - data!.FirstBin) / data.BinWidth);
        int reach = Math.Max(2, data.Bins / 40);
        for (int d = 0; d <= reach; d++)
        {
            if (data.HasValue(i - d)) return i - d;
            if (data.HasValue(i + d)) return i + d;
        }
        return -1;
    }

    /// <summary>The read-out of bin <paramref name="bin"/>: its time, then each series' value.</summary>
    public string Describe(int bin)
    {
        var sb = new StringBuilder(TimeTicks.Moment(data!.BinStart(bin), data.Now, data.Zone));
        foreach (ChartSeries s in data.Series)
        {
            double v = bin < s.Values.Length ? s.Values[bin] : double.NaN;
            sb.Append("  ").Append(s.Name).Append(' ').Append(double.IsNaN(v) ? "-" : ChartNumbers.Format(v));
        }
        return sb.ToString();
    }
}
