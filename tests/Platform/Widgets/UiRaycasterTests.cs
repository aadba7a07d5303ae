/*
 * Checks which widget is found under a point when several overlap. The helpers build stretched
 * canvases with a sort order and buttons placed from the bottom-left corner, and the tests then
 * query FindTopmost at points chosen to lie in one rectangle but not another. They cover sort
 * order, tree order, scaling, inactive objects, nested canvases and clipping by a scroll view.
 * Mostly no step is run before a query, so positions come straight from the transforms or from an
 * explicit Apply.
 */
using System.Numerics;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using Xunit;

namespace Tests.Platform.Widgets;

public class UiRaycasterTests
{
    private static GameObject Canvas(Engine engine, string name, int sortOrder)
    {
        GameObject obj = engine.CreateRoot(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    /// <summary>A button whose rectangle has its bottom-left corner at (x, y).</summary>
    private static Button AddButton(GameObject parent, string name, float x, float y, float w = 100, float h = 100)
    {
        GameObject obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return obj.AddComponent<Button>();
    }

    [Fact]
    public void The_widget_drawn_last_wins()
    {
        Engine engine = TestEngine.Create();
        GameObject high = Canvas(engine, "high", sortOrder: 5);
        GameObject low = Canvas(engine, "low", sortOrder: -1);
        Button onHigh = AddButton(high, "onHigh", 0, 0);
        Button lowFirst = AddButton(low, "lowFirst", 200, 0);
        Button lowSecond = AddButton(low, "lowSecond", 250, 0);
        Button child = AddButton(lowSecond.Owner, "child", 0, 0, 20, 20); // relative to its parent: (250, 0)
        // Shares onHigh's rectangle on the lower canvas. It is created later, yet must lose
        // because sort order counts before creation order.
        AddButton(low, "under", 0, 0);
        // A widget that does not catch the pointer does not hide what is behind it.
        high.CreateChild("overlay").AddComponent<RectTransform>().Stretch();
        // Child 1 is the overlay, as onHigh is child 0. Its image spans the whole canvas but
        // RaycastTarget is not set, so picks must pass through it.
        high.GetChild(1).AddComponent<Image>();

        Assert.Same(onHigh, UiRaycaster.FindTopmost(engine, new Vector2(50, 50)));
        // x 280 lies in both lowFirst (200 to 300) and lowSecond (250 to 350), so the later
        // sibling wins. x 220 lies in lowFirst alone.
        Assert.Same(lowSecond, UiRaycaster.FindTopmost(engine, new Vector2(280, 50)));
        Assert.Same(lowFirst, UiRaycaster.FindTopmost(engine, new Vector2(220, 50)));
        Assert.Same(child, UiRaycaster.FindTopmost(engine, new Vector2(260, 10)));
        Assert.Null(UiRaycaster.FindTopmost(engine, new Vector2(600, 600)));
    }

    /// <summary>
    /// Scaling works about the button's centre, here (150, 150), and carries its children along.
    /// The child's edges land at 150 + (100 - 150) * 2 = 50 and 150 + (120 - 150) * 2 = 90.
    /// </summary>
    [Fact]
    public void A_scaled_button_takes_clicks_where_it_is_drawn_and_its_children_with_it()
    {
        using Engine engine = TestEngine.Create();
        GameObject canvas = Canvas(engine, "canvas", 0);
        Button big = AddButton(canvas, "big", 100, 100); // 100..200, drawn 50..250 at twice its size
        big.Owner.LocalScale = new Vector3(2, 2, 1);
        Button child = AddButton(big.Owner, "child", 0, 0, 20, 20); // laid out 100..120, drawn 50..90
        Button small = AddButton(canvas, "small", 400, 100); // 400..500, drawn 425..475 at half its size
        small.Owner.LocalScale = new Vector3(0.5f, 0.5f, 1);
        int clicks = 0;
        big.AddClickHandler(() => clicks++);

        Assert.Same(big, UiRaycaster.FindTopmost(engine, new Vector2(240, 240)));
        // (210, 210) is outside the laid-out square of 100 to 200 but inside the drawn one, so the
        // handler runs only if clicks use the drawn rectangle.
        engine.Pointer.Tap(new Vector2(60 + 150, 60 + 150));
        Assert.Equal(1, clicks);
        Assert.Same(child, UiRaycaster.FindTopmost(engine, new Vector2(60, 60)));
        Assert.Same(big, UiRaycaster.FindTopmost(engine, new Vector2(115, 115))); // the child's layout, not where it is drawn
        // Inside the small button's layout, but outside its drawn square, which starts at (425,
        // 125).
        Assert.Null(UiRaycaster.FindTopmost(engine, new Vector2(410, 110)));
        Assert.Same(small, UiRaycaster.FindTopmost(engine, new Vector2(430, 130)));
        Assert.Equal(new ScreenRect(50, 50, 200, 200), big.Rect.DisplayRect);

        // At scale 1 the drawn and laid-out rectangles coincide again: (240, 240) now misses the
        // button, and (115, 115) falls into the child's 100 to 120.
        big.Owner.LocalScale = Vector3.One;
        Assert.Null(UiRaycaster.FindTopmost(engine, new Vector2(240, 240)));
        Assert.Same(child, UiRaycaster.FindTopmost(engine, new Vector2(115, 115)));
    }

    [Fact]
    public void Canvases_of_equal_order_keep_tree_order()
    {
        Engine engine = TestEngine.Create();
        var buttons = new List<Button>();
        // Every third canvas gets order 1 and the rest 0, so equal orders are interleaved in the
        // tree. A sort that does not keep equal items in order, such as List.Sort, could shuffle
        // them, and a list this long makes that likely to show.
        for (int i = 0; i < 40; i++)
            buttons.Add(AddButton(Canvas(engine, $"c{i}", sortOrder: i % 3 == 0 ? 1 : 0), $"b{i}", 0, 0));

        Assert.Same(buttons[39], UiRaycaster.FindTopmost(engine, new Vector2(10, 10)));
        List<Canvas> order = UiRaycaster.Canvases(engine);
        // Lowest order first, in creation order within an order. Canvas 39 is the last with order
        // 1, hence the topmost button above.
        Assert.Equal(
            Enumerable.Range(0, 40).Where(i => i % 3 != 0).Concat(Enumerable.Range(0, 40).Where(i => i % 3 == 0)).Select(i => $"c{i}"),
            order.Select(c => c.Owner.Name));
    }

    [Fact]
    public void Inactive_objects_are_ignored()
    {
        Engine engine = TestEngine.Create();
        GameObject canvas = Canvas(engine, "canvas", 0);
        Button below = AddButton(canvas, "below", 0, 0);
        Button hidden = AddButton(canvas, "hidden", 0, 0);
        hidden.Owner.SetActive(false);
        // The button on this canvas is not switched off itself. Its inactive parent has to be
        // enough to exclude it, despite the highest sort order.
        GameObject offCanvas = Canvas(engine, "off", 10);
        AddButton(offCanvas, "onOff", 0, 0);
        offCanvas.SetActive(false);

        Assert.Same(below, UiRaycaster.FindTopmost(engine, new Vector2(50, 50)));
    }

    [Fact]
    public void A_nested_canvas_is_its_own_layer()
    {
        Engine engine = TestEngine.Create();
        GameObject outer = Canvas(engine, "outer", sortOrder: 5);
        GameObject inner = outer.CreateChild("inner");
        // The inner canvas competes with its own order 0 and not with its parent's 5; otherwise
        // its button would beat the one on the middle canvas, whose order is 2.
        inner.AddComponent<Canvas>().SortOrder = 0;
        inner.AddComponent<RectTransform>().Stretch();
        AddButton(inner, "innerButton", 0, 0);
        Button middle = AddButton(Canvas(engine, "middle", sortOrder: 2), "middleButton", 0, 0);

        Assert.Same(middle, UiRaycaster.FindTopmost(engine, new Vector2(50, 50)));
    }

    [Fact]
    public void Scroll_view_content_only_counts_inside_the_viewport()
    {
        Engine engine = TestEngine.Create();
        GameObject canvas = Canvas(engine, "canvas", 0);
        Button background = AddButton(canvas, "background", 0, 0, 1280, 720);
        GameObject viewport = canvas.CreateChild("viewport");
        viewport.AddComponent<RectTransform>().Set(new Vector2(0, 1), Vector2.Zero, new Vector2(200, 100));
        ScrollView view = viewport.AddComponent<ScrollView>();
        // Stops the view itself from catching the pointer, so that a point that hits no visible
        // row reaches the background.
        view.RaycastTarget = false;
        GameObject content = viewport.CreateChild("content");
        content.AddComponent<RectTransform>().Set(new Vector2(0, 1), Vector2.Zero, new Vector2(200, 10));
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.FitContentHeight = true;
        var rows = new List<Button>();
        for (int i = 0; i < 4; i++) rows.Add(AddButton(content, $"row{i}", 0, 0, 200, 50));
        layout.Apply(); // rows span y 720..520; the viewport shows 720..620

        Assert.Same(rows[0], UiRaycaster.FindTopmost(engine, new Vector2(10, 700)));
        Assert.Same(rows[1], UiRaycaster.FindTopmost(engine, new Vector2(10, 640)));
        // y 590 is inside the third row's rectangle (570 to 620) but below the viewport's lower
        // edge at 620, so the clipped row must not be found.
        Assert.Same(background, UiRaycaster.FindTopmost(engine, new Vector2(10, 590)));

        view.ScrollBy(100); // rows 2 and 3 now fill the viewport
        Assert.Same(rows[2], UiRaycaster.FindTopmost(engine, new Vector2(10, 700)));
        Assert.Same(rows[3], UiRaycaster.FindTopmost(engine, new Vector2(10, 640)));

        view.RaycastTarget = true; // an empty part of the viewport then catches the pointer
        for (int i = 1; i < 4; i++) rows[i].Owner.SetActive(false);
        // One row of 50 px is left, so nothing overflows and the offset falls from 100 to 0. The
        // row covers y 670 to 720, which leaves y 640 empty for the view to catch.
        layout.Apply();
        Assert.Equal(0, view.ScrollOffset);
        Assert.Same(view, UiRaycaster.FindTopmost(engine, new Vector2(10, 640)));
    }
}
