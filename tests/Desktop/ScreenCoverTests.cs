/*
 * Builds small canvases and checks which object ScreenCover.Find names as the one that hides the
 * whole screen. Canvas and Panel make the stretched parts, and each test then changes a property,
 * a parent or the drawing order. The strings in Panels are matched by hand in the theory, so a
 * case renamed in one place only would quietly test a plain opaque panel.
 */
using System.Numerics;
using Desktop.Drawing;
using Platform.Core;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;

namespace Tests.Desktop;

/// <summary>The widget that hides the whole screen, whose frame then skips what it hides.</summary>
public class ScreenCoverTests
{
    private static GameObject Canvas(Engine engine, string name, int sortOrder)
    {
        GameObject obj = engine.CreateRoot(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    private static Image Panel(GameObject parent, string name, Color color, bool stretched = true)
    {
        GameObject obj = parent.CreateChild(name);
        RectTransform rt = obj.AddComponent<RectTransform>();
        // The unstretched panel is 1280 by 700 on the tests' 1280 by 720 screen, so 20 units of
        // height stay uncovered.
        if (stretched) rt.Stretch();
        else rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(1280, 700));
        Image image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static readonly Color Opaque = new(16, 18, 26, 255);

    /// <summary>
    /// "opaque" matches no branch in the theory and is the baseline; the other kinds each change
    /// one thing about it.
    /// </summary>
    public static TheoryData<string, bool> Panels => new()
    {
        { "opaque", true },
        { "translucent", false },
        { "rounded", false },
        { "short of the screen", false },
        { "inactive", false },
        { "in a button", false },
        { "a slider", false },
        { "a sprite", false },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Only_an_opaque_square_panel_over_the_whole_screen_covers_it(string kind, bool covers)
    {
        using Engine engine = TestEngine.Create();
        engine.Screen.Resize(1280, 720);
        GameObject canvas = Canvas(engine, "cover", 10);
        GameObject parent = canvas;
        if (kind == "in a button")
        {
            parent = canvas.CreateChild("button");
            parent.AddComponent<RectTransform>().Stretch();
            parent.AddComponent<Button>();
        }
        // Alpha 250 of 255 looks almost solid but still lets something through, so it must not
        // count as a cover.
        Image panel = Panel(parent, "panel", kind == "translucent" ? Opaque.WithAlpha(250) : Opaque, stretched: kind != "short of the screen");
        if (kind == "rounded") panel.Roundness = 0.1f;
        if (kind == "inactive") panel.Owner.SetActive(false);
        if (kind == "a slider") panel.Owner.AddComponent<Slider>();
        if (kind == "a sprite") panel.Sprite = new global::Platform.Rendering.Sprite("icon", Opaque, Color.White, "弓");

        Assert.Equal(covers ? panel.Owner : null, ScreenCover.Find(engine, []));
    }

    [Fact]
    public void The_cover_drawn_last_is_the_one_found_and_canvases_go_by_their_order()
    {
        using Engine engine = TestEngine.Create();
        engine.Screen.Resize(1280, 720);
        GameObject top = Canvas(engine, "top", 20), low = Canvas(engine, "low", -5);
        Image upper = Panel(top, "upper", Opaque);
        // Created after "upper" but on the lower canvas, so going by creation order alone would
        // wrongly choose it once "later" is inactive.
        Panel(low, "lower", Opaque);
        Image later = Panel(top, "later", Opaque);

        Assert.Equal(later.Owner, ScreenCover.Find(engine, []));
        later.Owner.SetActive(false);
        Assert.Equal(upper.Owner, ScreenCover.Find(engine, []));
    }
}
