/*
 * Checks what a quest row shows in each state, what claiming pays, and how the reward display
 * picks its tier. ThreeStageQuest replaces the first quest in a copy of the content, WithQuest0
 * starts a game on it with a saved stage and progress, and Row gathers the row's widgets into one
 * tuple to compare. Rows receive their quest only when the panel is first opened, so tests open it
 * before they read live values.
 */
using System.Text.Json.Nodes;
using Game.Data;
using Game.Ui;
using Platform.Widgets;
using P = Game.Ui.WidgetRoles.Panels;
using Q = Game.Ui.WidgetRoles.QuestRow;

namespace Tests.Game.Ui;

public class QuestPanelTests
{
    // Quest 0 has three stages: need 10, 30, 80 and reward 6, 30, 648.
    private static void ThreeStageQuest(string dir) => ScreensGame.Edit(dir, "quests.json", a =>
    {
        a[0] = JsonNode.Parse("{\"type\":\"LevelSucceed\",\"questStages\":[{\"reward\":6,\"need\":10},{\"reward\":30,\"need\":30},{\"reward\":648,\"need\":80}]}");
    });

    /// <summary>
    /// The stage is the number of stages already claimed: 0 shows as 0/3, and 3 means the quest is
    /// finished. Doubled braces are literal braces in the interpolated JSON.
    /// </summary>
    private static ScreensGame WithQuest0(int stage, float process) =>
        new($"{{\"questData\":{{\"questDataDetails\":[{{\"stage\":{stage},\"process\":{process}}}]}}}}", ThreeStageQuest);

    /// <summary>
    /// In order: stage text and bar, progress text and bar, claim button enabled, cover shown,
    /// reward. The stage bar is rounded to three decimals so that 2/3 can be compared with 0.667;
    /// the progress fractions used here, such as 50/80 = 0.625, are exact in a float.
    /// </summary>
    private static (string, float, string, float, bool, bool, string) Row(QuestSingleShow row) =>
        (row.SliderTexts[Q.Stages].Text, MathF.Round(row.UISliders[Q.Stages].Value, 3), row.SliderTexts[Q.Progress].Text,
            row.UISliders[Q.Progress].Value, row.UIButtons[Q.Claim].Interactable, row.UIObjects[Q.Cover].ActiveSelf, Token(row.tokenSingleShow!));

    /// <summary>
    /// Reads the text of the first active tier; with no tier active the index would be -1 and the
    /// lookup would throw.
    /// </summary>
    private static string Token(TokenSingleShow token) =>
        token.UITexts[token.UIObjects.FindIndex(o => o.ActiveSelf)].Text;

    [Fact]
    public void Row_states_running_complete_and_claimable()
    {
        // Two stages are claimed and the third needs 80, so progress 50 leaves the button disabled
        // and the cover on.
        using (ScreensGame s = WithQuest0(2, 50f))
        {
            s.Open(P.Quest);
            s.Step();
            QuestSingleShow row = s.Panel<QuestGeneralShow>().questSingleShows[0];
            Assert.Equal("通过关卡", row.UITexts[Q.Type].Text);
            Assert.Equal(("2/3", 0.667f, "50.0/80.0", 0.625f, false, true, "648元"), Row(row));
        }
        // Past the last stage both bars stand full, nothing can be claimed, and the reward stays
        // at the last stage's 648.
        using (ScreensGame s = WithQuest0(3, 500f))
        {
            s.Open(P.Quest);
            s.Step();
            Assert.Equal(("已完成", 1f, "已完成", 1f, false, true, "648元"), Row(s.Panel<QuestGeneralShow>().questSingleShows[0]));
        }
    }

    [Fact]
    public void Each_row_shows_the_quest_s_name_which_says_what_it_counts_beside_its_type_and_no_two_names_are_alike()
    {
        using var s = new ScreensGame();
        s.Open(P.Quest);
        s.Step();
        List<QuestSingleShow> rows = s.Panel<QuestGeneralShow>().questSingleShows;
        Assert.Equal(Quest.quests.Select(q => q.name), rows.Select(r => r.UITexts[Q.Name].Text));
        Assert.All(rows, r => Assert.False(string.IsNullOrEmpty(r.UITexts[Q.Name].Text)));
        Assert.Equal(rows.Count, rows.Select(r => r.UITexts[Q.Name].Text).Distinct().Count());
        Assert.Equal(2, rows.Count(r => r.UITexts[Q.Type].Text == "通过关卡")); // the two level quests, told apart by their names
    }

    [Fact]
    public void Claiming_pays_the_stage_disables_the_button_and_offers_it_again_while_progress_meets_the_next_need()
    {
        using ScreensGame s = WithQuest0(0, 35f);
        // Progress 35 meets the needs 10 and 30 but not 80, so exactly two claims can follow one
        // another.
        s.Open(P.Quest);
        s.Step();
        QuestSingleShow row = s.Panel<QuestGeneralShow>().questSingleShows[0];
        Assert.Equal(("0/3", 0f, "已完成", 1f, true, false, "6元"), Row(row));
        float gems = PlayerData.playerData!.basicData.gem;

        s.Game.Host.Tap(row.UIButtons[Q.Claim]);
        Assert.Equal(gems + 6f, PlayerData.playerData.basicData.gem);
        // Checked without a step in between: the press itself must disable the button, or a second
        // press before the next redraw could pay again.
        Assert.Equal((false, true), (row.UIButtons[Q.Claim].Interactable, row.UIObjects[Q.Cover].ActiveSelf));
        s.Game.Host.Tap(row.UIButtons[Q.Claim]); // covered and disabled: a second press pays nothing
        Assert.Equal(gems + 6f, PlayerData.playerData.basicData.gem);

        // The step redraws the row for stage 1; its need of 30 is met by 35, so the button comes
        // back.
        s.Step();
        Assert.Equal(("1/3", 0.333f, "已完成", 1f, true, false, "30元"), Row(row));
        s.Game.Host.Tap(row.UIButtons[Q.Claim]);
        s.Step();
        Assert.Equal(("2/3", 0.667f, "35.0/80.0", 0.4375f, false, true, "648元"), Row(row));
    }

    [Fact]
    public void Rows_keep_the_template_content_until_the_panel_is_first_opened()
    {
        using ScreensGame s = WithQuest0(2, 50f);
        QuestSingleShow row = s.Panel<QuestGeneralShow>().questSingleShows[0];
        // Steps alone must not bind a quest to a row while the panel has never been opened.
        s.Step(10);
        Assert.Null(row.quest);
        Assert.Equal(("", ""), (row.UITexts[Q.Type].Text, row.UISliders[Q.Progress].Owner.GetComponentInChildren<Label>(true)!.Text));
        s.Open(P.Quest);
        Assert.NotNull(row.quest);
    }

    /// <summary>
    /// Each case gives the values to show in turn, the tier expected to be active after the last
    /// one, and its text. Tiers 0 to 3 match one to four digits, and 15000 falls in tier 4 as 15000
    /// / 10000 = 1.50万.
    /// </summary>
    public static TheoryData<float[], int, string> Tiers => new()
    {
        { [6f], 0, "6元" },
        { [30f], 1, "30元" },
        { [648f], 2, "648元" },
        { [9999f], 3, "9999元" },
        { [15000f], 4, "1.50万元" },
        { [648f, 100000f], 2, "648元" },  // the display cannot show 100000: it stays as it was
        { [15000f, 6f], 0, "6元" },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void Token_display_picks_the_tier_by_order_of_magnitude(float[] values, int tier, string text)
    {
        using var s = new ScreensGame();
        s.Open(P.Quest);
        TokenSingleShow token = s.Panel<QuestGeneralShow>().questSingleShows[0].tokenSingleShow!;
        // All values go through the same display, so 15000 followed by 6 also checks that the
        // higher tier is switched off again.
        foreach (float v in values) token.RefreshData(v);
        // Exactly one of the five tier objects may be active.
        Assert.Equal(Enumerable.Range(0, 5).Select(k => k == tier), token.UIObjects.Select(o => o.ActiveSelf));
        Assert.Equal(text, token.UITexts[tier].Text);
    }
}
