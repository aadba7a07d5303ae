/*
 * Moves lists by scroll bar, track click and wheel in a running scene, and checks the scroll
 * offset and the place of the handle. The offset is 0 at the start of a list and MaxScrollOffset
 * at its end. Screen y grows upwards, so a drag down lowers y while the offset rises. Pointer
 * changes and redraws take effect in steps, which is why steps stand between an action and the
 * check of the handle.
 */
using System.Numerics;
using Game.Ui;
using Platform.Scene;
using Platform.Widgets;
using P = Game.Ui.WidgetRoles.Panels;

namespace Tests.Game.Ui;

public class ScrollingTests
{
    [Fact]
    public void Dragging_the_scroll_bar_handle_scrolls_the_list_and_the_wheel_moves_the_handle()
    {
        using var s = new ScreensGame();
        s.Open(P.Tower);
        s.Step();
        var panel = s.Panel<TowerGeneralShow>();
        ScrollBar bar = panel.Owner.GetComponentInChildren<ScrollBar>()!;
        ScrollView view = bar.view!;
        Button handle = bar.handle!;
        Assert.True(view.MaxScrollOffset > 0f, "four tower cards overflow the panel");
        Assert.True(handle.Owner.ActiveSelf);

        ScreenRect track = bar.Owner.GetComponent<RectTransform>()!.Rect;
        Vector2 grab = handle.Rect.Rect.Center;
        s.Game.Host.Press(grab);
        s.Step(); // the bar takes hold where the handle was pressed
        // From the handle's centre a full track height leads beyond the track's end, so the offset
        // must stop at its maximum.
        s.Game.Engine.Pointer.MoveTo(grab - new Vector2(0, track.Height)); // far past the bottom of the track
        s.Step();
        Assert.Equal(view.MaxScrollOffset, view.ScrollOffset, 2);
        Assert.Equal(track.Y, handle.Rect.Rect.Y, 1); // the handle sits at the bottom of the track

        // Returning to the point of the grab must bring the offset back to 0, as the drag is
        // measured from where the handle was taken.
        s.Game.Engine.Pointer.MoveTo(grab);
        s.Step();
        Assert.Equal(0f, view.ScrollOffset, 2);
        s.Game.Host.Release(grab);

        view.ScrollWheel(-1); // one notch towards the player
        s.Step();
        Assert.Equal(view.WheelStep, view.ScrollOffset, 2);
        // Top is the upper edge, so a handle that moved down has a smaller Top than the track; the
        // margin of 1 keeps rounding from passing as movement.
        Assert.True(handle.Rect.Rect.Top < track.Top - 1f, "the handle follows the wheel");
    }

    [Fact]
    public void A_click_on_the_track_beside_the_handle_scrolls_one_viewport_towards_it()
    {
        // Cards of antiques not held are hidden, so twelve held ones are saved to make the list
        // long enough.
        string amounts = string.Join(",", Enumerable.Repeat("{\"amount\":1}", 12));
        using var s = new ScreensGame($"{{\"antiqueData\":{{\"antiqueDataDetails\":[{amounts}]}}}}");
        s.Open(P.Antique);
        s.Step();
        ScrollBar bar = s.Panel<AntiqueGeneralShow>().Owner.GetComponentInChildren<ScrollBar>()!;
        ScrollView view = bar.view!;
        float page = view.Rect.Rect.Height;
        // With less than a full page to scroll, the offset would stop at the maximum and could not
        // equal one page.
        Assert.True(view.MaxScrollOffset > page * 1.2f, "twelve cards make more than a page and a bit");
        ScreenRect track = bar.Owner.GetComponent<RectTransform>()!.Rect;

        // Two units inside the lower end of the track, well away from the handle, which is still
        // at the top.
        Vector2 bottom = new(track.Center.X, track.Y + 2f);
        s.Game.Host.Press(bottom);
        s.Step(5); // held: one page, on the release
        s.Game.Host.Release(bottom);
        Assert.Equal(page, view.ScrollOffset, 2);
        s.Step(); // the handle moves down with the list

        Vector2 top = new(track.Center.X, track.Top - 2f);
        s.Game.Host.Tap(top);
        Assert.Equal(0f, view.ScrollOffset, 2);
        s.Step();
        s.Game.Host.Tap(top); // already at the top: above the handle there is no track left
        Assert.Equal(0f, view.ScrollOffset, 2);
    }

    [Fact]
    public void An_open_panel_takes_the_pointer_over_the_board_and_a_list_that_fits_hides_its_handle()
    {
        using var s = new ScreensGame("{\"aristocratData\":{\"level\":2}}");
        s.Open(P.Aristocrat);
        s.Step();
        var panel = s.Panel<AristocratSingleShow>();
        // The panel's centre lies over the board, so the topmost widget there shows which of the
        // two would receive the pointer.
        Vector2 overBoard = panel.Owner.GetComponent<RectTransform>()!.Rect.Center;
        Widget? top = UiRaycaster.FindTopmost(s.Game.Engine, overBoard);
        Assert.NotNull(top);
        Assert.True(IsUnder(top.Owner, panel.Owner), $"{top} is on top");
        Assert.False(panel.Owner.GetComponentInChildren<ScrollBar>()!.handle!.Owner.ActiveSelf); // three buff rows fit
    }

    /// <summary>
    /// Walks up the parents from obj; root counts as being under itself, and an object with no such
    /// parent gives false.
    /// </summary>
    private static bool IsUnder(GameObject obj, GameObject root)
    {
        for (GameObject? o = obj; o is not null; o = o.Parent)
            if (o == root) return true;
        return false;
    }
}
