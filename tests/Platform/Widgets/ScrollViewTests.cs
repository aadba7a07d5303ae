/*
 * Checks that a scroll view keeps its offset between zero and the height by which its content
 * overflows the viewport. Build puts a fitted list into a 100 px viewport and steps the engine
 * once, so the content has its fitted height before a test scrolls.
 */
using System.Numerics;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using Xunit;

namespace Tests.Platform.Widgets;

public class ScrollViewTests
{
    /// <summary>A 100 px tall viewport at the top-left whose fitted content holds rows of 30 px, 10 px apart, 5 px padding.</summary>
    private static (ScrollView View, GameObject Content) Build(Engine engine, int rows)
    {
        GameObject viewport = engine.CreateRoot("viewport");
        viewport.AddComponent<RectTransform>().Set(new Vector2(0, 1), Vector2.Zero, new Vector2(200, 100));
        ScrollView view = viewport.AddComponent<ScrollView>();
        view.WheelStep = 15;
        (GameObject content, _) = WidgetFixtures.FittedList(viewport, rows);
        engine.Step();
        return (view, content);
    }

    [Fact]
    public void Scrolling_is_clamped_to_the_content_overflow_and_the_wheel_scrolls_up_for_positive_notches()
    {
        Engine engine = TestEngine.Create();
        (ScrollView view, GameObject content) = Build(engine, rows: 4); // content 160 px tall

        // The overflow is 160 - 100 = 60. Two notches down at a WheelStep of 15 then give 30, and
        // the first row rises by as much.
        Assert.Equal(60, view.MaxScrollOffset);
        view.ScrollWheel(-2);
        Assert.Equal(30, view.ScrollOffset);
        Assert.Equal(720 - 5 - 30 + 30, content.GetChild(0).GetComponent<RectTransform>()!.Rect.Y);
        view.ScrollBy(1000);
        Assert.Equal(60, view.ScrollOffset);
        view.ScrollWheel(1);
        Assert.Equal(45, view.ScrollOffset);
        view.ScrollBy(-1000);
        Assert.Equal(0, view.ScrollOffset);
        // Comparisons with NaN are false, so it could slip through a plain clamp; the offset must
        // stay a number.
        view.ScrollBy(float.NaN);
        Assert.Equal(0, view.ScrollOffset);
    }

    [Fact]
    public void Offset_is_pulled_back_when_the_content_shrinks()
    {
        Engine engine = TestEngine.Create();
        (ScrollView view, GameObject content) = Build(engine, rows: 4);
        view.ScrollBy(60);

        content.GetChild(3).SetActive(false); // content now 120 px: overflow 20
        // The step lays out the shorter content, and the offset drops from 60 to 20 without a
        // scroll call.
        engine.Step();

        Assert.Equal(20, view.ScrollOffset);
    }

    [Fact]
    public void Short_content_does_not_scroll()
    {
        Engine engine = TestEngine.Create();
        (ScrollView view, _) = Build(engine, rows: 1);

        // One row needs 5 + 30 + 5 = 40 px, so the limit is 0 and not negative.
        view.ScrollBy(50);

        Assert.Equal(0, view.MaxScrollOffset);
        Assert.Equal(0, view.ScrollOffset);
    }
}
