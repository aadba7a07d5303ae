/*
 * Drives the rank panel through its buttons and reads its labels, bars and rows. ScreensGame
 * starts a game from a save given as JSON, so the player's rank is fixed before the panel opens.
 * The expected ranks and buffs come from the Aristocrat.aristocrats table, whose last index is
 * also the upper end for paging and for a damaged level.
 */
using Game.Data;
using Game.Ui;
using Platform.Widgets;
using P = Game.Ui.WidgetRoles.Panels;

namespace Tests.Game.Ui;

public class AristocratPanelTests
{
    [Fact]
    public void Opens_on_the_player_rank_and_shows_the_three_standings_with_wrap_at_both_ends()
    {
        using var s = new ScreensGame("{\"aristocratData\":{\"level\":2,\"exp\":40}}");
        var panel = s.Panel<AristocratSingleShow>();
        int last = Aristocrat.aristocrats.Count - 1;
        (int, string, float) Shown() => (int.Parse(panel.UITexts[0].Text), panel.SliderTexts[0].Text, panel.UISliders[0].Value);
        // The step after the tap lets the panel take the click before Shown reads it.
        void Press(string button)
        {
            s.Game.Host.Tap(panel.Owner.Find(button)!.GetComponent<Button>()!);
            s.Step();
        }

        s.Open(P.Aristocrat);
        Assert.Equal((2, "40.0/80.0", 0.5f), Shown());
        Press("Previous");
        // A rank below the player's has a full bar and the text for one already reached; a rank
        // above the next has an empty bar.
        Assert.Equal((1, "已晋级", 1f), Shown());
        Press("Next");
        Press("Next");
        Assert.Equal((3, "相距甚远", 0f), Shown());

        // From rank 3 this presses up to the last one, so the next press is the one that wraps to
        // 0.
        for (int i = 3; i < last; i++) Press("Next");
        Assert.Equal(last, Shown().Item1);
        Press("Next");
        Assert.Equal(0, Shown().Item1);
        Press("Previous");
        Assert.Equal(last, Shown().Item1);

        s.Ui.ClosePanel(P.Aristocrat);
        s.Open(P.Aristocrat); // every opening jumps back to the player's rank
        Assert.Equal(2, Shown().Item1);
    }

    [Fact]
    public void A_rank_shows_one_row_per_buff_and_hides_the_rest()
    {
        using var s = new ScreensGame("{\"aristocratData\":{\"level\":2}}");
        var panel = s.Panel<AristocratSingleShow>();
        s.Open(P.Aristocrat);
        Aristocrat rank = Aristocrat.aristocrats[2];
        Assert.Equal(3, rank.buffDetails.Count);
        // Of the 30 rows the first three are active, one for each buff.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => i < 3), panel.UIObjects.Select(o => o.ActiveSelf));
        Assert.Equal(Buff.GetName(rank.buffDetails[0].id), panel.buffTexts[0].Text);
        Assert.Equal("+3.0%", panel.buffTexts[1].Text);
        // Two labels to a row: the even index holds the buff's name, the odd one its value.
        Assert.Equal(60, panel.buffTexts.Count);
        Assert.All(panel.buffTexts, l => Assert.Same(global::Game.Core.GameData.colorGradients![1], l.Gradient));
    }

    [Fact]
    public void A_rank_beyond_the_table_from_a_damaged_save_opens_on_the_last_rank()
    {
        using var s = new ScreensGame("{\"aristocratData\":{\"level\":99}}");
        s.Open(P.Aristocrat);
        Assert.Equal((Aristocrat.aristocrats.Count - 1).ToString(), s.Panel<AristocratSingleShow>().UITexts[0].Text);
    }
}
