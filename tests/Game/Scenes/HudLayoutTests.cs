/*
 * Lays out the real game scene at several window sizes and UI scales and checks the geometry that
 * results. A test sets the scale and the window size, and then calls UpdateLayout, which the
 * rectangles depend on. The checks cover overlap between HUD parts, widgets leaving the window,
 * panels hiding the battlefield, and sizes after a scale change. Overlap and the window check
 * allow half a unit for rounding.
 */
using Game.Idle;
using Game.Scenes;
using Game.Ui;
using Platform.Scene;
using Platform.Widgets;
using Tests.Game.Idle;

namespace Tests.Game.Scenes;

public class HudLayoutTests
{
    /// <summary>
    /// Pairs three window sizes with the scales the settings offer, so a new entry in UiScales is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach ((int w, int h) in new[] { (1024, 600), (1280, 720), (1920, 1080) })
            foreach (int scale in WindowSettings.UiScales) data.Add(w, h, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_hud_widget_is_inside_the_window_and_the_hud_parts_do_not_overlap(int width, int height, int scale)
    {
        using var world = new IdleWorld();
        world.Game.RunUntilInitialized();
        world.Settings.Window.UiScale = scale;
        world.Game.Engine.Screen.Resize(width, height);
        world.Controls.speed!.SetPaused(true); // shows the 已暂停 sign too
        // The notice is included in the overlap check, so it is shown with a two-line text before
        // the layout runs.
        world.Controls.ShowNotice("截图已保存到数据文件夹：\nscreenshots/screenshot-20260601-120000.png");
        world.Controls.UpdateLayout();
        // The applied scale may be smaller than the chosen one, but not below 1. Later sizes are
        // therefore compared with Applied and not with the setting.
        Assert.InRange(world.Controls.scaler.Applied, 1f, scale / 100f);

        GameObject hud = world.Game.Host.Find("Hud")!;
        var parts = new List<(string Name, ScreenRect Rect)>();
        // The top bar is entered item by item and not as a whole, so that its items are also
        // checked against one another.
        foreach (GameObject item in hud.Find("TopBar")!.Children) parts.Add(("TopBar/" + item.Name, RectOf(item)));
        foreach (string name in new[] { "BattleLog", "Shop", "MenuBar", "SpeedControls", "PausedSign", "Notice" })
            parts.Add((name, RectOf(hud.Find(name)!)));
        foreach (GameObject button in hud.Find("SpeedControls")!.Children) parts.Add(("SpeedControls/" + button.Name, RectOf(button)));
        // The tower cards are pinned under the tray and drawn at the UI scale about their place.
        IReadOnlyList<GameObject> cards = hud.Find("TowerCards")!.Children;
        Assert.Equal(4, cards.Count);
        for (int i = 0; i < cards.Count; i++) parts.Add(("TowerCard" + i, cards[i].GetComponent<RectTransform>()!.DisplayRect));
        Assert.Equal(world.Controls.scaler.Applied, cards[0].GetComponent<RectTransform>()!.DisplayScale.X, 4);

        // Compares each pair once. A part and its own child are skipped by name: "SpeedControls/"
        // begins the name of its buttons, so a button may lie on its bar, but two buttons are
        // still compared.
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                if (!parts[i].Name.StartsWith(parts[j].Name + "/", StringComparison.Ordinal)
                    && !parts[j].Name.StartsWith(parts[i].Name + "/", StringComparison.Ordinal))
                    Assert.False(Overlap(parts[i].Rect, parts[j].Rect), $"{parts[i].Name} {parts[i].Rect} overlaps {parts[j].Name} {parts[j].Rect}");

        world.Controls.settingsPanel!.Open();
        AssertActiveWidgetsInside(world, width, height, scale);
        world.Controls.settingsPanel.Close();

        UIManager ui = UIManager.instance!;
        for (int panel = 0; panel < ui.UIPanels.Count; panel++)
        {
            // Opening a panel exclusively closes the one before it, so the widget check at the end
            // of the pass sees one card at a time.
            ui.OpenPanelExclusively(panel);
            GameObject card = ui.UIPanels[panel];
            Assert.Equal(SceneLayout.PanelSize.X * world.Controls.scaler.Applied, RectOf(card).Width, 2);
            ScreenRect cardRect = RectOf(card);
            // A card must leave these three usable while it is open. The battle log, shop and
            // tower cards are not in the list and are not checked against it.
            foreach (string name in new[] { "TopBar", "MenuBar", "SpeedControls" })
                Assert.False(Overlap(cardRect, RectOf(hud.Find(name)!)), $"panel {card.Name} {cardRect} overlaps {name} at {width}x{height} {scale} %");
            AssertActiveWidgetsInside(world, width, height, scale);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_board_is_framed_where_no_hud_panel_covers_a_slot_the_road_the_gate_or_the_goal(int width, int height, int scale)
    {
        using var world = new IdleWorld();
        world.Game.RunUntilInitialized();
        world.Settings.Window.UiScale = scale;
        world.Game.Engine.Screen.Resize(width, height);
        world.Controls.UpdateLayout();

        GameObject hud = world.Game.Host.Find("Hud")!;
        // DisplayRect is used because the points below are tested against what is drawn on the
        // screen.
        ScreenRect[] panels = [.. new[] { "TopBar", "BattleLog", "Shop", "MenuBar", "SpeedControls" }.Select(n => hud.Find(n)!.GetComponent<RectTransform>()!.DisplayRect)];
        global::Game.Battle.GameManager m = global::Game.Battle.GameManager.instance!;
        var points = new List<(string, System.Numerics.Vector3)>();
        for (int i = 0; i < m.towerSlotTransforms.Count; i++) points.Add(("slot " + i, m.towerSlotTransforms[i].Position));
        for (int i = 0; i < m.enemyTargetTransforms.Count; i++) points.Add(("waypoint " + i, m.enemyTargetTransforms[i].Position));
        // Waypoint 0 is the gate and the last one the goal. Both stand up from the road, so a
        // point 2 and 1.6 units above the ground is tested too, since the foot alone could be
        // clear while the top is hidden.
        points.Add(("gate top", m.enemyTargetTransforms[0].Position + new System.Numerics.Vector3(0, 2f, 0)));
        points.Add(("goal top", m.enemyTargetTransforms[^1].Position + new System.Numerics.Vector3(0, 1.6f, 0)));
        foreach ((string name, System.Numerics.Vector3 world3) in points)
        {
            // Only X and Y are kept from the projection. They share the coordinates of the panel
            // rectangles, so a point can be tested with Contains directly.
            System.Numerics.Vector3 s3 = m.mainCamera!.WorldToScreen(world3);
            var p = new System.Numerics.Vector2(s3.X, s3.Y);
            Assert.True(p.X > 0 && p.Y > 0 && p.X < width && p.Y < height, $"{name} {p} is off the {width}x{height} window at {scale} %");
            Assert.DoesNotContain(panels, r => r.Contains(p));
        }
        // The tower cards are pinned to the slots and move with the camera framing, so they need
        // their own check against the fixed panels.
        foreach (GameObject card in hud.Find("TowerCards")!.Children)
            Assert.DoesNotContain(panels, r => Overlap(r, card.GetComponent<RectTransform>()!.DisplayRect));
    }

    [Theory]
    [InlineData(150)]
    [InlineData(125)]
    public void After_a_scale_change_the_battle_log_fits_its_lines_at_the_new_font_size_with_the_newest_in_view(int scale)
    {
        using var world = new IdleWorld();
        world.Game.RunUntilInitialized();
        world.Game.Engine.Screen.Resize(1920, 1080);
        // The first layout is made at 100 % to give a base height. Changing the scale afterwards
        // is what is tested, as the text is already in place by then.
        world.Settings.Window.UiScale = 100;
        world.Controls.UpdateLayout();
        global::Game.Battle.GameManager m = global::Game.Battle.GameManager.instance!;
        // Forty lines are enough to make the content taller than the viewport, which the scroll
        // checks below need.
        for (int i = 0; i < 40; i++) m.ShowText("line " + i);
        ScrollView scroll = world.Game.Host.Find("BattleLog")!.Find("Viewport")!.GetComponent<ScrollView>()!;
        Label log = m.UITexts[global::Game.Battle.BattleHudRoles.Texts.Log];
        float before = scroll.Content!.Rect.Height;

        world.Settings.Window.UiScale = scale;
        world.Controls.UpdateLayout();

        // The base font size is 15, so 150 % gives 22.5 and 125 % gives 18.75. The content height
        // must grow by the same factor, or lines would be cut off or leave a gap.
        Assert.Equal(15f * scale / 100f, log.FontSize, 3);
        Assert.Equal(before * scale / 100f, scroll.Content!.Rect.Height, 1);
        // Without something to scroll, both offsets would be 0 and the next check would hold for
        // no reason.
        Assert.True(scroll.MaxScrollOffset > 0f);
        Assert.Equal(scroll.MaxScrollOffset, scroll.ScrollOffset, 1); // the newest line is in view, not the oldest
    }

    [Fact]
    public void Rows_and_cards_made_at_initialisation_take_the_scale_chosen_before_it()
    {
        using var world = new IdleWorld();
        // The scale is set and laid out before the game initialises, so the cards and rows do not
        // exist yet when it is applied. They must pick it up when they are made.
        world.Settings.Window.UiScale = 150;
        world.Game.Engine.Screen.Resize(1920, 1080);
        world.Controls.UpdateLayout();
        world.Game.RunUntilInitialized();
        world.Controls.UpdateLayout();

        GameObject cards = world.Game.Host.Find("Hud")!.Find("TowerCards")!;
        Assert.All(cards.Children, c => Assert.Equal(1.5f, c.GetComponent<RectTransform>()!.DisplayScale.Y, 4));
        // The tower panel is opened before the second layout, so that its rows are active when
        // their heights are taken.
        UIManager.instance!.OpenPanelExclusively(WidgetRoles.Panels.Tower);
        world.Controls.UpdateLayout();
        GameObject rows = UIManager.instance.UIPanels[WidgetRoles.Panels.Tower].Find("Rows")!;
        Assert.All(rows.Children, r => Assert.Equal(SceneLayout.TowerCardHeight * 1.5f, RectOf(r).Height, 2));
    }

    private static void AssertActiveWidgetsInside(IdleWorld world, int width, int height, int scale)
    {
        // Content inside a scroll view is clipped to its viewport, which is checked with its panel.
        List<Widget> widgets = world.Game.Host.FindAll<Widget>().Where(w => w.Owner.ActiveInHierarchy && !InScrollView(w.Owner)).ToList();
        // Guards the loop below: if the filter or the scene lost its widgets, the check would
        // otherwise pass on a short list.
        Assert.True(widgets.Count > 40);
        foreach (Widget w in widgets)
        {
            ScreenRect r = w.Rect.DisplayRect;
            // At a width of 1024 a right edge of 1024.5 still passes and 1024.6 fails.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Top <= height + 0.5f,
                $"{w.Owner.Name} {r} is outside the {width}x{height} window at {scale} %");
        }
    }

    private static bool InScrollView(GameObject obj)
    {
        // The walk starts at the parent, so a scroll view itself is still checked against the
        // window and only what lies inside it is left out.
        for (GameObject? p = obj.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<ScrollView>() is not null) return true;
        return false;
    }

    private static ScreenRect RectOf(GameObject obj) => obj.GetComponent<RectTransform>()!.Rect;

    /// <summary>
    /// Rectangles must intrude by more than half a unit on both axes. If a ends at 100, a neighbour
    /// starting at 99.6 only touches it, and one starting at 99.4 overlaps.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Top - 0.5f && b.Y < a.Top - 0.5f;
}
