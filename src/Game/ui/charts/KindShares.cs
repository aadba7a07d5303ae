using Platform.Core;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui.Charts;

/// <summary>
/// The share of the damage by tower kind as horizontal bars, one row per kind in the kind's colour,
/// each with its share in per cent and its kills. The rows and their labels are made once; showing a
/// span writes the texts and the bars.
/// </summary>
public sealed class KindShares : Component
{
    private static readonly Color Track = new(255, 255, 255, 22);

    /// <summary>Height of a bar as a fraction of its row, and at most in font sizes of the kinds' names.</summary>
    public const float BarHeight = 0.6f, MostBarEms = 1.6f;

    public RectTransform? plot;
    public RectangleSet? bars;
    public Label[] names = [];
    public Label[] values = [];
    public Color[] colors = [];
    public Label? empty;

    private readonly List<FractionRect> rects = [];

    public int Rows => names.Length;

    /// <summary>Shows each kind's <paramref name="shares"/> (fractions of the damage) and <paramref name="kills"/> under its name.</summary>
    public void Show(IReadOnlyList<string> kindNames, IReadOnlyList<double> shares, IReadOnlyList<long> kills)
    {
        ArgumentNullException.ThrowIfNull(kindNames);
        ArgumentNullException.ThrowIfNull(shares);
        ArgumentNullException.ThrowIfNull(kills);
        rects.Clear();
        bool any = false;
        for (int i = 0; i < Rows; i++)
        {
            double share = i < shares.Count ? shares[i] : 0;
            long kill = i < kills.Count ? kills[i] : 0;
            any |= share > 0 || kill > 0;
            (float bottom, float top) = Band(i);
            rects.Add(new FractionRect(0f, bottom, 1f, top, Track));
            if (share > 0) rects.Add(new FractionRect(0f, bottom, (float)Math.Clamp(share, 0, 1), top, i < colors.Length ? colors[i] : Color.White));
            names[i].Text = i < kindNames.Count ? kindNames[i] : "";
            if (i < values.Length) values[i].Text = (share * 100).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "%  击杀 " + ChartNumbers.Format(kill);
        }
        bars?.SetRects(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(rects));
        if (empty is not null) empty.Text = any ? "" : "暂无记录";
    }

    /// <summary>Row <paramref name="i"/>'s bar, as fractions of the plot's height from the bottom (row 0 on top).</summary>
    public (float Bottom, float Top) Band(int i)
    {
        float row = 1f / Math.Max(1, Rows);
        float centre = 1f - (i + 0.5f) * row;
        float height = row * BarHeight;
        if (plot is not null && names.Length > 0 && plot.Rect.Height > 0)
            height = MathF.Min(height, MostBarEms * names[0].FontSize / plot.Rect.Height);
        return (centre - height / 2, centre + height / 2);
    }
}
