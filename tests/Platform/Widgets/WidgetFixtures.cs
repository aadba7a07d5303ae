/*
 * Builds a ready-made scroll-style list for widget tests, so that each test gets the same row
 * sizes and gaps and only picks the row count.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Widgets;

namespace Tests.Platform.Widgets;

internal static class WidgetFixtures
{
    /// <summary>A top-anchored vertical list of 30-pixel rows that fits its height to them (spacing 10, padding 5).</summary>
    public static (GameObject Group, VerticalLayoutGroup Layout) FittedList(GameObject parent, int rows)
    {
        GameObject content = parent.CreateChild("content");
        content.AddComponent<RectTransform>().Set(new Vector2(0, 1), Vector2.Zero, new Vector2(200, 10));
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.Padding = new Padding(Top: 5, Bottom: 5);
        // With three rows the fitted height is 5 + 3 × 30 + 2 × 10 + 5 = 120.
        layout.FitContentHeight = true;
        for (int i = 0; i < rows; i++)
            content.CreateChild($"row{i}").AddComponent<RectTransform>().SizeDelta = new Vector2(200, 30);
        return (content, layout);
    }
}
