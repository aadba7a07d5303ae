using System.Numerics;
using Game.Ui.Charts;
using Platform.Core;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// <summary>
/// Cards that hold a chart: a title, a legend, a read-out line and the plot with its tick labels, all
/// at 100 % sizes and placed by fractions of the card, so that the UI scale and the window size both
/// carry over. Pools of tick labels are made here once; the chart places and fills them.
/// </summary>
internal static class ChartBuilder
{
    public const float TitleFont = 18f, TickFont = 13f, ReadoutFont = 14f;
    public const float PlotLeft = 60f, PlotBottom = 22f, PlotRight = 14f, PlotTop = 62f;
    public const int TimeLabels = 10, ValueLabels = 7, SeriesSlots = 3;

    /// <summary>A card filling the fractions <paramref name="min"/> to <paramref name="max"/> of <paramref name="parent"/>, <paramref name="gap"/> pixels apart from its neighbours.</summary>
    public static GameObject Card(GameObject parent, string name, Vector2 min, Vector2 max, float gap, string title, out Label titleLabel)
    {
        GameObject card = parent.CreateChild(name);
        RectTransform rt = card.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.SizeDelta = new Vector2(-gap, -gap);
        Image back = card.AddComponent<Image>();
        back.Color = Palette.Card;
        back.Roundness = 0.04f;
        titleLabel = Label(card, "Title", SceneLayout.TopLeft, new Vector2(12, -6), new Vector2(260, 26), title, TitleFont, Palette.Gold, TextAlignment.Left);
        return card;
    }

    /// <summary>A time chart in its own card, with a legend of <paramref name="legend"/> at the title's right.</summary>
    public static TimeChart TimeChart(GameObject parent, string name, Vector2 min, Vector2 max, float gap, string title,
        ChartStyle style, (string Name, Color Color)[] legend, out Label titleLabel)
    {
        GameObject card = Card(parent, name, min, max, gap, title, out titleLabel);
        TimeChart chart = card.AddComponent<TimeChart>();
        chart.style = style;
        Legend(card, legend);
        chart.readout = Label(card, "Readout", SceneLayout.TopLeft, new Vector2(12, -32), new Vector2(600, 20), "", ReadoutFont, Palette.TextLight, TextAlignment.Left);

        GameObject plot = Stretched(card, "Plot", PlotLeft, PlotBottom, PlotRight, PlotTop);
        chart.plot = plot.GetComponent<RectTransform>();
        chart.back = Stretched(plot, "Grid").AddComponent<RectangleSet>();
        chart.bars = Stretched(plot, "Bars").AddComponent<RectangleSet>();
        chart.lines = new Polyline[SeriesSlots];
        for (int i = 0; i < SeriesSlots; i++) chart.lines[i] = Stretched(plot, "Series" + i).AddComponent<Polyline>();
        Image guide = Rect(plot, "Guide", Vector2.Zero, Vector2.Zero, new Vector2(1, 0)).AddComponent<Image>();
        guide.Color = new Color(255, 255, 255, 140);
        guide.Rect.AnchorMax = new Vector2(0, 1);
        guide.Rect.Pivot = new Vector2(0.5f, 0.5f);
        guide.Owner.SetActive(false);
        chart.guide = guide;
        chart.empty = Label(plot, "Empty", SceneLayout.Center, Vector2.Zero, new Vector2(200, 24), "", ReadoutFont, Palette.TextDim);

        chart.valueLabels = new Label[ValueLabels];
        for (int i = 0; i < ValueLabels; i++)
        {
            Label label = Label(plot, "Value" + i, Vector2.Zero, new Vector2(-5, 0), new Vector2(PlotLeft - 6, 18), "", TickFont, Palette.TextDim, TextAlignment.Right);
            label.Rect.Pivot = new Vector2(1, 0.5f);
            chart.valueLabels[i] = label;
        }
        chart.timeLabels = new Label[TimeLabels];
        for (int i = 0; i < TimeLabels; i++)
        {
            Label label = Label(plot, "Time" + i, Vector2.Zero, new Vector2(0, -3), new Vector2(56, 18), "", TickFont, Palette.TextDim);
            label.Rect.Pivot = new Vector2(0.5f, 1);
            chart.timeLabels[i] = label;
        }
        return chart;
    }

    /// <summary>The kinds' damage shares in a card: a row per kind, its name at the left and its figures at the right.</summary>
    public static KindShares KindShares(GameObject parent, string name, Vector2 min, Vector2 max, float gap, string title, Color[] kindColors)
    {
        const float nameWidth = 64f, valueWidth = 136f;
        GameObject card = Card(parent, name, min, max, gap, title, out _);
        KindShares shares = card.AddComponent<KindShares>();
        shares.colors = kindColors;
        GameObject plot = Stretched(card, "Plot", 12 + nameWidth, 10, 10 + valueWidth, 36);
        shares.plot = plot.GetComponent<RectTransform>();
        shares.bars = Stretched(plot, "Bars").AddComponent<RectangleSet>();
        shares.empty = Label(plot, "Empty", SceneLayout.Center, Vector2.Zero, new Vector2(200, 24), "", ReadoutFont, Palette.TextDim);
        shares.names = new Label[kindColors.Length];
        shares.values = new Label[kindColors.Length];
        for (int i = 0; i < kindColors.Length; i++)
        {
            float y = 1f - (i + 0.5f) / kindColors.Length;
            shares.names[i] = Label(plot, "Name" + i, new Vector2(0, y), new Vector2(-6, 0), new Vector2(nameWidth, 20), "", 15, kindColors[i], TextAlignment.Right);
            shares.names[i].Rect.Pivot = new Vector2(1, 0.5f);
            shares.values[i] = Label(plot, "Share" + i, new Vector2(1, y), new Vector2(6, 0), new Vector2(valueWidth, 20), "", 14, Palette.TextLight, TextAlignment.Left);
            shares.values[i].Rect.Pivot = new Vector2(0, 0.5f);
        }
        return shares;
    }

    /// <summary>Swatches and names from the card's top-right corner leftwards.</summary>
    private static void Legend(GameObject card, (string Name, Color Color)[] items)
    {
        float x = -12;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            float width = items[i].Name.Length * ReadoutFont + 4;
            Label(card, "Legend" + i, SceneLayout.TopRight, new Vector2(x, -8), new Vector2(width, 22), items[i].Name, ReadoutFont, Palette.TextLight, TextAlignment.Left);
            x -= width + 4;
            Panel(card, "Swatch" + i, SceneLayout.TopRight, new Vector2(x, -13), new Vector2(12, 12), items[i].Color, 0.2f);
            x -= 12 + 14;
        }
    }
}
