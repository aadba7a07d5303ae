/*
 * Checks where vertical, horizontal and grid groups put their children, how they fit their own
 * size to them, and when the engine redoes the layout. The table-driven cases build one group,
 * apply it by hand and compare exact rectangles. The fitting tests use lists whose height comes
 * from their active rows. The last theory uses Board, a nested scene, and compares what a step
 * lays out after a change with what a full Apply produces, using the engine's layout counter to
 * tell whether any work was done.
 */
using System.Numerics;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using Xunit;

namespace Tests.Platform.Widgets;

public class LayoutGroupTests
{
    /// <summary>A child of the group: its size, pivot and whether it is active.</summary>
    public record Child(float W, float H, bool Active = true, float PivotX = 0.5f, float PivotY = 0.5f);

    /// <summary>
    /// MakeGroup adds the group to the object it is given and configures it. Expected holds one
    /// rectangle per active child, in child order, so an inactive child has no entry.
    /// </summary>
    public record Case(string Name, Func<GameObject, LayoutGroup> MakeGroup, Child[] Children, ScreenRect[] Expected)
    {
        /// <summary>
        /// Gives the test a readable display name in place of the record's generated text.
        /// </summary>
        public override string ToString() => Name;
    }

    // Every group sits at (100, 100) with size 300 x 400, so its top edge is at y = 500.
    public static TheoryData<Case> Cases => new()
    {
        new Case("vertical: top down with spacing and padding, inactive child skipped",
            o =>
            {
                // The top edge 500 less 20 of padding and 30 of height gives y 450. The next child
                // is at 450 - 10 - 40 = 400 and the last at 400 - 10 - 20 = 370, because the
                // inactive child takes up neither height nor spacing.
                var g = o.AddComponent<VerticalLayoutGroup>();
                g.Spacing = 10;
                g.Padding = new Padding(Left: 5, Top: 20, Right: 5);
                return g;
            },
            [new(100, 30), new(50, 40), new(80, 80, Active: false), new(60, 20)],
            [new(105, 450, 100, 30), new(105, 400, 50, 40), new(105, 370, 60, 20)]),

        new Case("vertical: centred children stretched to the padded width",
            o =>
            {
                var g = o.AddComponent<VerticalLayoutGroup>();
                g.Padding = Padding.All(10);
                g.ChildAlignment = ChildAlignment.MiddleCenter;
                // Replaces the children's own widths of 50 and 70 with 300 - 10 - 10 = 280.
                g.ControlChildWidth = true;
                return g;
            },
            // block of 100 px in a padded height of 380: 140 px above it
            [new(50, 60), new(70, 40)],
            [new(110, 500 - 10 - 140 - 60, 280, 60), new(110, 500 - 10 - 140 - 100, 280, 40)]),

        new Case("vertical: a child's pivot does not move its rectangle",
            o => o.AddComponent<VerticalLayoutGroup>(),
            [new(40, 20, PivotX: 0f, PivotY: 0f), new(40, 20, PivotX: 1f, PivotY: 1f)],
            [new(100, 480, 40, 20), new(100, 460, 40, 20)]),

        new Case("horizontal: left to right with spacing",
            o =>
            {
                // Children hang from the padded top at 490, so their y is 490 - 30 = 460 and 490 -
                // 20 = 470. The second active child starts at 110 + 50 + 5 = 165.
                var g = o.AddComponent<HorizontalLayoutGroup>();
                g.Spacing = 5;
                g.Padding = new Padding(Left: 10, Top: 10);
                return g;
            },
            [new(50, 30), new(70, 20, Active: false), new(70, 20)],
            [new(110, 460, 50, 30), new(165, 470, 70, 20)]),

        new Case("horizontal: lower-right alignment, heights controlled",
            o =>
            {
                var g = o.AddComponent<HorizontalLayoutGroup>();
                g.Spacing = 10;
                g.Padding = new Padding(Right: 20, Bottom: 30, Top: 70);
                g.ChildAlignment = ChildAlignment.LowerRight;
                // The height becomes 400 - 70 - 30 = 300 whatever the child asks for, and the
                // bottom is at 100 + 30 = 130.
                g.ControlChildHeight = true;
                return g;
            },
            // block 50 + 10 + 60 = 120 wide, right edge at 400 - 20
            [new(50, 10), new(60, 10)],
            [new(260, 130, 50, 300), new(320, 130, 60, 300)]),

        new Case("grid: as many columns as fit, rows wrap top to bottom",
            o =>
            {
                var g = o.AddComponent<GridLayoutGroup>();
                g.CellSize = new Vector2(80, 50);
                // The fourth active child wraps to y 450 - 5 - 50 = 395. The inactive child leaves
                // no empty cell behind.
                g.Spacing = new Vector2(10, 5);
                return g;
            },
            // (300 + 10) / 90 → 3 columns; children are sized to the cell
            [new(1, 1), new(1, 1), new(1, 1, Active: false), new(1, 1), new(1, 1), new(1, 1)],
            [new(100, 450, 80, 50), new(190, 450, 80, 50), new(280, 450, 80, 50), new(100, 395, 80, 50), new(190, 395, 80, 50)]),

        new Case("grid: fixed column count with padding, centred block",
            o =>
            {
                var g = o.AddComponent<GridLayoutGroup>();
                g.CellSize = new Vector2(100, 40);
                // The first column starts at 100 + 20 + 30 = 150, and the third child wraps to y
                // 450 - 40 = 410.
                g.ColumnCount = 2;
                g.Padding = new Padding(Left: 20, Top: 10, Right: 20);
                g.ChildAlignment = ChildAlignment.UpperCenter;
                return g;
            },
            // block 200 wide in a padded width of 260: 30 px left of it
            [new(5, 5), new(5, 5), new(5, 5)],
            [new(150, 450, 100, 40), new(250, 450, 100, 40), new(150, 410, 100, 40)]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Groups_place_their_active_children(Case c)
    {
        Engine engine = TestEngine.Create();
        GameObject group = engine.CreateRoot("group");
        group.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 400));
        LayoutGroup layout = c.MakeGroup(group);
        var active = new List<RectTransform>();
        foreach (Child child in c.Children)
        {
            GameObject obj = group.CreateChild("child");
            RectTransform rt = obj.AddComponent<RectTransform>();
            rt.Pivot = new Vector2(child.PivotX, child.PivotY);
            rt.SizeDelta = new Vector2(child.W, child.H);
            // A deliberately wrong position, so that a child the group failed to place would show
            // up in the comparison.
            rt.AnchoredPosition = new Vector2(999, -999);
            obj.SetActive(child.Active);
            if (child.Active) active.Add(rt);
        }

        layout.Apply();

        Assert.Equal(c.Expected, active.Select(rt => rt.Rect).ToArray());
    }

    /// <summary>
    /// The fixture's rows are 30 px tall with 10 px spacing and 5 px padding, so three rows need 5
    /// + 3 * 30 + 2 * 10 + 5 = 120. The top edge must stay at 720 while the height changes.
    /// </summary>
    [Fact]
    public void Fit_content_height_grows_from_the_top_and_follows_active_rows()
    {
        Engine engine = TestEngine.Create();
        GameObject screen = engine.CreateRoot("screen");
        (GameObject content, VerticalLayoutGroup layout) = WidgetFixtures.FittedList(screen, rows: 3);
        RectTransform rt = content.GetComponent<RectTransform>()!;

        layout.Apply();
        Assert.Equal(new ScreenRect(0, 720 - 120, 200, 120), rt.Rect);
        Assert.Equal(new ScreenRect(0, 720 - 5 - 30, 200, 30), content.GetChild(0).GetComponent<RectTransform>()!.Rect);

        // Two active rows need 5 + 30 + 10 + 30 + 5 = 80, and the third row moves up into the
        // second one's place.
        content.GetChild(1).SetActive(false);
        engine.Step(); // the engine lays out once per step
        Assert.Equal(new ScreenRect(0, 720 - 80, 200, 80), rt.Rect);
        Assert.Equal(720 - 5 - 30 - 10 - 30, content.GetChild(2).GetComponent<RectTransform>()!.Rect.Y);
    }

    [Fact]
    public void Fit_content_with_stretched_anchors_sets_the_full_height()
    {
        Engine engine = TestEngine.Create();
        GameObject screen = engine.CreateRoot("screen");
        (GameObject content, VerticalLayoutGroup layout) = WidgetFixtures.FittedList(screen, rows: 2);
        RectTransform rt = content.GetComponent<RectTransform>()!;
        // With the vertical anchors apart, the height depends on the anchor span as well as on the
        // size set. The group has to allow for that span to end up at exactly 80.
        rt.AnchorMin = new Vector2(0, 0.5f);
        rt.AnchorMax = new Vector2(1, 1);

        layout.Apply();

        Assert.Equal(5 + 30 + 10 + 30 + 5, rt.Rect.Height);
        Assert.Equal(720, rt.Rect.Top);
    }

    /// <summary>
    /// Only the outer column is applied. The rows start 10 px tall and must first grow to their
    /// cells' 50 and 20; placed at their old height, the second row would begin 10 px below the top
    /// instead of 50.
    /// </summary>
    [Fact]
    public void Nested_groups_are_sized_before_their_parent_places_them()
    {
        Engine engine = TestEngine.Create();
        GameObject list = engine.CreateRoot("list");
        list.AddComponent<RectTransform>().Set(new Vector2(0, 1), Vector2.Zero, new Vector2(400, 600));
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.ControlChildWidth = true;
        var rowRects = new List<RectTransform>();
        foreach (float cellHeight in new[] { 50f, 20f })
        {
            GameObject row = list.CreateChild("row");
            RectTransform rowRect = row.AddComponent<RectTransform>();
            rowRect.SizeDelta = new Vector2(10, 10);
            var line = row.AddComponent<HorizontalLayoutGroup>();
            line.FitContentHeight = true;
            row.CreateChild("cell").AddComponent<RectTransform>().SizeDelta = new Vector2(60, cellHeight);
            rowRects.Add(rowRect);
        }

        column.Apply();

        Assert.Equal(new ScreenRect(0, 720 - 50, 400, 50), rowRects[0].Rect);
        Assert.Equal(new ScreenRect(0, 720 - 70, 400, 20), rowRects[1].Rect);
    }

    [Fact]
    public void Grid_fitted_to_its_columns_keeps_them()
    {
        Engine engine = TestEngine.Create();
        GameObject obj = engine.CreateRoot("grid");
        RectTransform rt = obj.AddComponent<RectTransform>().Set(new Vector2(0, 1), Vector2.Zero, new Vector2(0.3f * 7 + 100, 10));
        var grid = obj.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(33.3f, 10.1f);
        grid.Spacing = new Vector2(0.7f, 0.3f);
        grid.FitContentWidth = true;
        grid.FitContentHeight = true;
        for (int i = 0; i < 7; i++) obj.CreateChild("cell").AddComponent<RectTransform>();

        // The first pass shrinks the width from 102.1 to 3 * 33.3 + 2 * 0.7 = 101.3. The next pass
        // divides 101.3 + 0.7 = 102 by 34, which is exactly 3 on paper, so the slightest float
        // error downwards could give 2 columns. Repeating the pass exposes that.
        for (int pass = 0; pass < 3; pass++) grid.Apply();

        // (102.1 + 0.7) / 34 → 3 columns, 3 rows; refitting must not lose a column to rounding
        Assert.Equal(3, grid.ColumnsFor(rt.Rect.Width));
        Assert.Equal(3 * 33.3f + 2 * 0.7f, rt.Rect.Width, 3);
        Assert.Equal(3 * 10.1f + 2 * 0.3f, rt.Rect.Height, 3);
    }

    /// <summary>A list in a scroll view, whose rows are rows of cells: a fitted list over nested fitted groups.</summary>
    private sealed class Board
    {
        public readonly Engine Engine = TestEngine.Create();
        public readonly GameObject Viewport, Content;
        public readonly VerticalLayoutGroup List;
        public readonly List<GameObject> Rows = [];

        /// <summary>
        /// The list starts with no fixture rows, so that its rows come from AddRow and contain a
        /// fitted group of their own.
        /// </summary>
        public Board()
        {
            GameObject screen = Engine.CreateRoot("screen");
            Viewport = screen.CreateChild("viewport");
            Viewport.AddComponent<RectTransform>().Stretch(top: 100);
            Viewport.AddComponent<ScrollView>();
            (Content, List) = WidgetFixtures.FittedList(Viewport, rows: 0);
            List.ControlChildWidth = true;
            for (int i = 0; i < 3; i++) AddRow();
        }

        public GameObject AddRow()
        {
            GameObject row = Content.CreateChild("row");
            row.AddComponent<RectTransform>().SizeDelta = new Vector2(10, 10);
            var line = row.AddComponent<HorizontalLayoutGroup>();
            line.FitContentHeight = true;
            line.Spacing = 4;
            // The cells are 20 and 30 tall, so the row has to grow from 10 to 30.
            for (int c = 0; c < 2; c++) row.CreateChild("cell").AddComponent<RectTransform>().SizeDelta = new Vector2(40, 20 + 10 * c);
            Rows.Add(row);
            return row;
        }

        /// <summary>
        /// Inactive objects are included, so their rectangles must also agree between a stepped and
        /// a full layout.
        /// </summary>
        public ScreenRect[] Rects() =>
            [.. Content.GetComponentsInChildren<RectTransform>(includeInactive: true).Select(rt => rt.Rect)];
    }

    /// <summary>
    /// Each label needs a case in the switch of the test below. One without a case would change
    /// nothing and fail the assertion that a layout took place.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "a row switched off", "a row added", "a row destroyed", "a cell resized", "a cell switched off",
        "a row moved by hand", "the list's spacing", "a row's spacing", "the screen resized", "the viewport resized",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_laid_out_in_the_next_step_as_a_full_layout_would_and_a_steady_step_lays_out_nothing(string change)
    {
        var board = new Board();
        board.Engine.Step();
        // The counter is the evidence for laziness: once the first step has settled the scene, a
        // step without changes must leave it as it is.
        long settled = board.Engine.Layout.Layouts;
        board.Engine.Step();
        Assert.Equal(settled, board.Engine.Layout.Layouts);

        switch (change)
        {
            case "a row switched off": board.Rows[1].SetActive(false); break;
            case "a row added": board.AddRow(); break;
            case "a row destroyed": board.Rows[0].Destroy(); break;
            case "a cell resized": board.Rows[2].GetChild(0).GetComponent<RectTransform>()!.SizeDelta = new Vector2(40, 90); break;
            case "a cell switched off": board.Rows[2].GetChild(1).SetActive(false); break;
            // The list owns its rows' positions, so the next step has to undo this move.
            case "a row moved by hand": board.Rows[1].GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(300, -300); break;
            case "the list's spacing": board.List.Spacing = 25; break;
            case "a row's spacing": board.Rows[0].GetComponent<HorizontalLayoutGroup>()!.Spacing = 30; break;
            case "the screen resized": board.Engine.Screen.Resize(900, 500); break;
            case "the viewport resized": board.Viewport.GetComponent<RectTransform>()!.Stretch(top: 300, right: 200); break;
        }
        board.Engine.Step();
        Assert.True(board.Engine.Layout.Layouts > settled, "The change was not laid out.");

        ScreenRect[] stepped = board.Rects();
        // A full layout of the list serves as the reference. Had the step left part of the tree
        // stale, rectangles would move here and differ from the ones saved before.
        board.List.Apply();
        Assert.Equal(board.Rects(), stepped);
        // The count has risen since settled was read, so the steady step needs a new baseline.
        long after = board.Engine.Layout.Layouts;
        board.Engine.Step();
        Assert.Equal(after, board.Engine.Layout.Layouts);
    }
}
