using Game.Idle;
using Game.Scenes;
using Game.Ui;
using Platform.Scene;
using Platform.Widgets;
using Tests.Game.Idle;

namespace Tests.Game.Scenes;

public class HudLayoutTests
{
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
        world.Controls.ShowNotice("截图已保存到数据文件夹：\nscreenshots/screenshot-20260601-120000.png");
        world.Controls.UpdateLayout();
        Assert.InRange(world.Controls.scaler.Applied, 1f, scale / 100f);

        GameObject hud = world.Game.Host.Find("Hud")!;
        var parts = new List<(string Name, ScreenRect Rect)>();
        foreach (GameObject item in hud.Find("TopBar")!.Children) parts.Add(("TopBar/" + item.Name, RectOf(item)));
        foreach (string name in new[] { "BattleLog", "Shop", "MenuBar", "SpeedControls", "PausedSign", "Notice" })
            parts.Add((name, RectOf(hud.Find(name)!)));
        foreach (GameObject button in hud.Find("SpeedControls")!.Children) parts.Add(("SpeedControls/" + button.Name, RectOf(button)));
        // The tower cards are pinned under the tray and drawn at the UI scale about their place.
        IReadOnlyList<GameObject> cards = hud.Find("TowerCards")!.Children;
        Assert.Equal(4, cards.Count);
        for (int i = 0; i < cards.Count; i++) parts.Add(("TowerCard" + i, cards[i].GetComponent<RectTransform>()!.DisplayRect));
        Assert.Equal(world.Controls.scaler.Applied, cards[0].GetComponent<RectTransform>()!.DisplayScale.X, 4);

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
            ui.OpenPanelExclusively(panel);
            GameObject card = ui.UIPanels[panel];
            Assert.Equal(SceneLayout.PanelSize.X * world.Controls.scaler.Applied, RectOf(card).Width, 2);
            ScreenRect cardRect = RectOf(card);
            foreach (string name in new[] { "TopBar", "MenuBar", "SpeedControls" })
                Assert.False(Overlap(cardRect, RectOf(hud.Find(name)!)), $"panel {card.Name} {cardRect} overlaps {name} at {width}x{height} {scale} %");
            AssertActiveWidgetsInside(world, width, height, scale);
        }
    }

    [Fact]
    public void Rows_and_cards_made_at_initialisation_take_the_scale_chosen_before_it()
    {
        using var world = new IdleWorld();
        world.Settings.Window.UiScale = 150;
        world.Game.Engine.Screen.Resize(1920, 1080);
        world.Controls.UpdateLayout();
        world.Game.RunUntilInitialized();
        world.Controls.UpdateLayout();

        GameObject cards = world.Game.Host.Find("Hud")!.Find("TowerCards")!;
        Assert.All(cards.Children, c => Assert.Equal(1.5f, c.GetComponent<RectTransform>()!.DisplayScale.Y, 4));
        UIManager.instance!.OpenPanelExclusively(WidgetRoles.Panels.Tower);
        world.Controls.UpdateLayout();
        GameObject rows = UIManager.instance.UIPanels[WidgetRoles.Panels.Tower].Find("Rows")!;
        Assert.All(rows.Children, r => Assert.Equal(SceneLayout.TowerCardHeight * 1.5f, RectOf(r).Height, 2));
    }

    private static void AssertActiveWidgetsInside(IdleWorld world, int width, int height, int scale)
    {
        // Content inside a scroll view is clipped to its viewport, which is checked with its panel.
        List<Widget> widgets = world.Game.Host.FindAll<Widget>().Where(w => w.Owner.ActiveInHierarchy && !InScrollView(w.Owner)).ToList();
        Assert.True(widgets.Count > 40);
        foreach (Widget w in widgets)
        {
            ScreenRect r = w.Rect.DisplayRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Top <= height + 0.5f,
                $"{w.Owner.Name} {r} is outside the {width}x{height} window at {scale} %");
        }
    }

    private static bool InScrollView(GameObject obj)
    {
        for (GameObject? p = obj.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<ScrollView>() is not null) return true;
        return false;
    }

    private static ScreenRect RectOf(GameObject obj) => obj.GetComponent<RectTransform>()!.Rect;

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Top - 0.5f && b.Y < a.Top - 0.5f;
}
