/*
 * Checks the tooltip that appears when the pointer rests on a tower's card, its tray slot or its
 * panel row. The helpers turn a tower kind into a screen point, Rest moves the pointer there and
 * lets game time pass, and the tests then read the single Tooltip in the scene. Expected texts are
 * read from the tower panel or the card, so tooltip and screens are held to the same words.
 * Further tests cover the delay, the paused game, allocations per step, and the placement
 * arithmetic, which needs no world.
 */
using System.Numerics;
using Game.Battle;
using Game.Ui;
using Platform.Widgets;
using Tests.Game.Battle;
using R = Game.Ui.WidgetRoles.TowerCard;

namespace Tests.Game.Ui;

/// <summary>
/// Classes of one xunit collection do not run in parallel with each other. This class joins the
/// collection for allocation measurements because one of its tests counts allocated bytes.
/// </summary>
[Collection(AllocationMeasurement.Name)]
public class TooltipTests
{
    /// <summary>
    /// Inactive objects are included so that the tooltip is found while hidden too; Single throws
    /// unless there is exactly one.
    /// </summary>
    private static Tooltip TooltipOf(BattleWorld world) => world.Game.Host.FindAll<Tooltip>(includeInactive: true).Single();

    private static Vector2 CardPoint(BattleWorld world, int kind) => world.Manager.towerExpShows[kind].Owner.GetComponent<RectTransform>()!.DisplayRect.Center;

    private static Vector2 TrayPoint(BattleWorld world, int kind)
    {
        // The point lies 0.8 world units above the slot's own position, and only then is it
        // projected; the depth is dropped.
        Vector3 s = world.Manager.mainCamera!.WorldToScreen(world.Manager.originalTowerSlotTransforms[kind].Position + new Vector3(0, 0.8f, 0));
        return new Vector2(s.X, s.Y);
    }

    private static TowerGeneralShow TowerPanel(BattleWorld world) => world.Game.Host.FindAll<TowerGeneralShow>(includeInactive: true).Single();

    private static void Open(BattleWorld world, int panel)
    {
        UIManager.instance!.OpenPanelExclusively(panel);
        // The steps let the opened panel refresh before its texts or rectangles are read.
        world.Step(2);
    }

    /// <summary>Rests the pointer at <paramref name="point"/> for <paramref name="seconds"/> of game time.</summary>
    private static void Rest(BattleWorld world, Vector2 point, float seconds = 0.5f)
    {
        world.Game.Engine.Pointer.MoveTo(point);
        world.RunFor(seconds);
    }

    /// <summary>The lines the tower panel shows for <paramref name="kind"/>: name, power and each attribute as caption and value.</summary>
    private static List<string> PanelLines(BattleWorld world, int kind)
    {
        Open(world, WidgetRoles.Panels.Tower);
        Label[] texts = TowerPanel(world).towerSingleShows[kind].UITexts.ToArray();
        var lines = new List<string> { texts[R.Name].Text, texts[R.Level].Text, texts[R.Power].Text };
        // Captions and values alternate in the list, so attribute k sits 2 * k places after the
        // first: attribute 3 is 6 further on.
        for (int k = 0; k < 4; k++) lines.Add(texts[R.AttributeName + 2 * k].Text + texts[R.AttributeValue + 2 * k].Text);
        // The strings are already collected, so the panel can close; left open, it could lie
        // between the pointer and the card or tray.
        UIManager.instance!.ClosePanel(WidgetRoles.Panels.Tower);
        world.Step(2);
        return lines;
    }

    [Theory]
    [InlineData("card")]
    [InlineData("tray tower")]
    [InlineData("panel row")]
    public void An_unlocked_kind_shows_the_values_and_names_of_the_tower_panel(string source)
    {
        // Level 4 is set before the start, and the literal Lv.4 checked at the end ties both the
        // panel and the tooltip to it. Without that, the two could agree on a wrong level.
        using var world = new BattleWorld(p => p.towerData.towerDataDetails[2].level = 4).Started();
        world.HoldSpawning();
        List<string> expected = PanelLines(world, 2);
        // Only the chosen arm runs, so the panel is reopened for the row case alone and stays
        // closed for the card and the tray.
        Vector2 point = source switch
        {
            "card" => CardPoint(world, 2),
            "tray tower" => TrayPoint(world, 2),
            _ => RowPoint(world, 2),
        };
        Rest(world, point);

        Tooltip tooltip = TooltipOf(world);
        Assert.True(tooltip.IsShown);
        foreach (string line in expected) Assert.Contains(line, tooltip.text!.Text);
        Assert.Contains("Lv.4", tooltip.text!.Text);
    }

    /// <summary>
    /// Leaves the panel open, since the row has to be under the pointer when it rests there.
    /// </summary>
    private static Vector2 RowPoint(BattleWorld world, int kind)
    {
        Open(world, WidgetRoles.Panels.Tower);
        RectTransform row = TowerPanel(world).towerSingleShows[kind].Owner.GetComponent<RectTransform>()!;
        return row.DisplayRect.Center;
    }

    [Theory]
    [InlineData("card")]
    [InlineData("tray tower")]
    public void A_locked_kind_shows_the_level_that_unlocks_it(string source)
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        // Lets the card write its requirement text, which is read on the next line.
        world.Step();
        string requirement = world.Manager.towerExpShows[3].UITexts[TowerCardRoles.RequirementText].Text;
        // Guards the comparison below: if the card's requirement were blank, a tooltip with the
        // same gap would still match.
        Assert.StartsWith("Lv.", requirement);

        Rest(world, source == "card" ? CardPoint(world, 3) : TrayPoint(world, 3));

        Assert.Equal(world.Manager.basicTowers![3].name + "\n" + requirement + TowerTooltipText.UnlockWord, TooltipOf(world).text!.Text);
    }

    [Fact]
    public void The_tooltip_waits_for_the_pointer_to_rest_and_goes_away_on_a_move_a_press_or_a_cover()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        Tooltip tooltip = TooltipOf(world);
        TowerTooltips towers = world.Game.Host.FindAll<TowerTooltips>().Single();

        world.Game.Engine.Pointer.MoveTo(CardPoint(world, 0));
        // Stops 0.04 seconds short of the delay: the kind under the pointer is already known, but
        // the tooltip has to be hidden still.
        world.RunFor(TowerTooltips.DelaySeconds - 0.04f);
        Assert.Equal(0, towers.HoveredKind);
        Assert.False(tooltip.IsShown);
        world.Step(3); // the wait counts from the first step that saw the pointer there
        Assert.True(tooltip.IsShown);

        world.Game.Engine.Pointer.MoveTo(CardPoint(world, 1)); // another kind: hidden, and the wait starts again
        world.Step();
        Assert.False(tooltip.IsShown);
        // The step that hid the tooltip has already seen the new kind, so one full delay from here
        // is enough.
        world.RunFor(TowerTooltips.DelaySeconds);
        Assert.True(tooltip.IsShown);

        world.Game.Host.Press(CardPoint(world, 1));
        world.Step();
        Assert.False(tooltip.IsShown);
        // Released before the next phase, so that the cover alone, and not a held button, accounts
        // for the hidden tooltip there.
        world.Game.Host.Release(CardPoint(world, 1));

        UIManager.instance!.loadingPanel!.SetActive(true); // a cover that catches the pointer over the card
        world.Game.Engine.Pointer.MoveTo(CardPoint(world, 1));
        world.RunFor(1f);
        // -1 stands for no kind hovered: the cover takes the pointer away from the card, so the
        // wait does not even begin.
        Assert.Equal(-1, towers.HoveredKind);
        Assert.False(tooltip.IsShown);

        UIManager.instance.loadingPanel.SetActive(false);
        Rest(world, new Vector2(5, 300)); // over the board, far from the tray
        Assert.False(tooltip.IsShown);
    }

    [Fact]
    public void While_paused_the_frames_show_the_tooltip_at_once()
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        // The global:: prefix is needed because inside this namespace Game would be looked up as
        // Tests.Game first.
        global::Game.Idle.IdleControls controls = world.Game.Host.FindAll<global::Game.Idle.IdleControls>().Single();
        Tooltip tooltip = TooltipOf(world);
        world.Game.Engine.Pointer.MoveTo(CardPoint(world, 0));
        controls.OnFrame();
        Assert.False(tooltip.IsShown); // running: the frames leave the tooltip to the steps and their wait

        // With the time scale at 0 no step would ever complete the wait, so a single frame has to
        // show the tooltip, and a single frame has to hide it.
        world.Game.Engine.Clock.TimeScale = 0f;
        controls.OnFrame();
        Assert.True(tooltip.IsShown);
        world.Game.Engine.Pointer.MoveTo(new Vector2(5, 300));
        controls.OnFrame();
        Assert.False(tooltip.IsShown);
    }

    [Fact]
    public void A_steady_tooltip_allocates_nothing_per_step()
    {
        using var world = new BattleWorld(p => p.towerData.towerDataDetails[1].level = 2).Started();
        world.HoldSpawning();
        // One second is enough for the tooltip to appear, so the cost of building its text falls
        // before the measurement.
        Rest(world, CardPoint(world, 1), 1f);
        Assert.True(TooltipOf(world).IsShown);
        int version = TooltipOf(world).text!.Version;

        // The counter covers this thread only. Nothing but the steps may stand between the two
        // readings, as lookups and assertions could allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(50);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(version, TooltipOf(world).text!.Version);
    }

    [Theory]
    [InlineData(1024, 600, 1f)]
    [InlineData(1024, 600, 1.5f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(300, 200, 1.5f)] // smaller than the tooltip: it keeps its top-left corner on the screen
    public void The_tooltip_stays_on_the_screen_wherever_the_pointer_is(int width, int height, float scale)
    {
        // Six lines of 12 em at a font size of 15: 180 wide at scale 1 and 270 at scale 1.5.
        var size = new Vector2(12f * 15f * scale, 6 * 15f * scale * Tooltip.LineSpacing);
        var screen = new Vector2(width, height);
        float gap = Tooltip.PointerGapInEms * 15f * scale;
        foreach (float fx in new[] { 0f, 0.02f, 0.5f, 0.98f, 1f })
            foreach (float fy in new[] { 0f, 0.02f, 0.5f, 0.98f, 1f })
            {
                var at = new Vector2(fx * width, fy * height);
                Vector2 topLeft = Tooltip.Place(at, size, screen, gap);
                // X is the left edge. For 270 in a window of 1024 it may run from 0 to 754; a
                // tooltip wider than the window is pinned to 0.
                Assert.InRange(topLeft.X, 0f, MathF.Max(0f, width - size.X));
                // Y is the top edge and grows upwards, so it must be at least the tooltip's height
                // to keep the bottom on the screen. When the tooltip is taller than the window,
                // both bounds equal the height and pin the top edge there.
                Assert.InRange(topLeft.Y, MathF.Min(size.Y, height), height);
                // Keeping clear of the pointer is demanded only where the tooltip and its gap fit
                // the window in both directions.
                bool fits = size.X + gap < width && size.Y + gap < height;
                var box = new ScreenRect(topLeft.X, topLeft.Y - size.Y, size.X, size.Y);
                if (fits) Assert.False(box.Contains(at), $"the tooltip covers the pointer at {at}");
            }
    }
}
