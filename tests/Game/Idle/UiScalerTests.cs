/*
 * Checks how UiScaler turns a chosen percentage and a window size into a scale, and how it applies
 * that scale to a registered panel. The theory covers the arithmetic of Effective alone, while the
 * fact builds a small panel with a stretched text child, registers it and applies several scales
 * in a row.
 */
using System.Numerics;
using Game.Idle;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;

namespace Tests.Game.Idle;

public class UiScalerTests
{
    /// <summary>
    /// The cases agree with a smallest layout of 1024 x 600. At 1280 x 720 the ratios are 1.25 and
    /// 1.2, so 150 % is cut to 1.2, while automatic (0) steps down to 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 150, 1.5f)]
    [InlineData(1280, 720, 150, 1.2f)]  // the window is the limit
    [InlineData(1024, 600, 150, 1f)]
    [InlineData(1024, 600, 100, 1f)]
    [InlineData(900, 500, 100, 500f / 600f)] // smaller than the HUD's layout: shrinks
    [InlineData(1920, 1080, 0, 1.5f)]  // automatic: the largest offered scale that fits
    [InlineData(1280, 800, 0, 1.25f)]
    [InlineData(1600, 900, 0, 1.5f)]   // 150 % needs 1536 x 900
    [InlineData(1500, 900, 0, 1.25f)]
    [InlineData(1280, 720, 0, 1f)]
    [InlineData(1024, 600, 0, 1f)]
    [InlineData(900, 500, 0, 500f / 600f)]
    public void The_scale_is_the_chosen_one_unless_the_window_is_too_small(int width, int height, int percent, float expected) =>
        Assert.Equal(expected, UiScaler.Effective(percent, width, height), 4);

    [Fact]
    public void Scales_are_taken_from_the_built_values_so_they_never_compound()
    {
        using Engine engine = TestEngine.Create();
        // Big enough for 150 % (1080 / 600 = 1.8), so the window does not cap the scale applied
        // below.
        engine.Screen.Resize(1920, 1080);
        GameObject root = engine.CreateRoot("Panel");
        RectTransform rt = root.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0), new Vector2(10, 20), new Vector2(300, 40));
        HorizontalLayoutGroup row = root.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 6;
        row.Padding = Padding.All(4);
        GameObject text = root.CreateChild("Text");
        text.AddComponent<RectTransform>().Stretch(2, 2, 2, 2);
        Label label = text.AddComponent<Label>();
        label.FontSize = 20;
        var scaler = new UiScaler();
        scaler.Register(root);

        scaler.Apply(engine, 150);
        Assert.Equal((new Vector2(15, 30), new Vector2(450, 60), 30f, 9f, 6f), (rt.AnchoredPosition, rt.SizeDelta, label.FontSize, row.Spacing, row.Padding.Left));
        ScreenRect inner = text.GetComponent<RectTransform>()!.Rect;
        Assert.Equal((444f, 54f), (inner.Width, inner.Height)); // its 2-pixel margins scaled too
        // Compounding would leave the width at 300 x 1.5 x 1.25 = 562.5 after this call; going
        // back to 100 must give exactly 300.
        scaler.Apply(engine, 125);
        scaler.Apply(engine, 100);
        Assert.Equal((new Vector2(10, 20), new Vector2(300, 40), 20f, 6f, 4f), (rt.AnchoredPosition, rt.SizeDelta, label.FontSize, row.Spacing, row.Padding.Left));
    }
}
