/*
 * Guards the link between the positions in WidgetRoles and the widgets that the scene really puts
 * there. The first two tests build the screens and compare object names, parents and component
 * types at those positions. The next takes the rows apart: it blanks one list entry at a time and
 * expects the row's view to throw a message naming the role, the list and the position. The last
 * two check that such failures reach the log when a panel is opened or created with a widget
 * missing.
 */
using System.Collections;
using System.Reflection;
using Game.Ui;
using Platform.Scene;
using Platform.Widgets;
using P = Game.Ui.WidgetRoles.Panels;
using R = Game.Ui.WidgetRoles;

namespace Tests.Game.Ui;

/// <summary>The built scene holds each widget list position at the widget its role names.</summary>
public class WidgetRolesTests
{
    private static string Name(Component c) => c.Owner.Name;

    [Fact]
    public void Menu_slots_and_panels_follow_the_panel_ids()
    {
        using var s = new ScreensGame();
        Assert.Equal(["防御塔", "星魂", "任务", "贵族"],
            s.Ui.menuSlotObjects.Select(o => o.Find("Text")!.GetComponent<Label>()!.Text));
        Assert.Equal(P.Count, s.Ui.UIPanels.Count);
        // The lookup goes through the base type GeneralShow and IsType accepts only the exact
        // class, so a panel at the wrong id fails. The aristocrat panel's show is a GeneralShow as
        // well, in spite of its name.
        Assert.IsType<TowerGeneralShow>(s.Ui.UIPanels[P.Tower].GetComponent<GeneralShow>());
        Assert.IsType<AntiqueGeneralShow>(s.Ui.UIPanels[P.Antique].GetComponent<GeneralShow>());
        Assert.IsType<QuestGeneralShow>(s.Ui.UIPanels[P.Quest].GetComponent<GeneralShow>());
        Assert.IsType<AristocratSingleShow>(s.Ui.UIPanels[P.Aristocrat].GetComponent<GeneralShow>());
        // The ?. turns a missing Close object into null, which fails as an assertion and not as a
        // null reference.
        Assert.All(s.Ui.UIPanels, p => Assert.NotNull(p.Find("Close")?.GetComponent<Button>()));
        Assert.All(s.Ui.UIPanels, p => Assert.NotEqual("", p.Find("Title")!.GetComponent<Label>()!.Text));
    }

    [Fact]
    public void Rows_and_cards_hold_their_widgets_at_the_positions_of_their_roles()
    {
        using var s = new ScreensGame();
        s.Open(P.Tower);
        s.Open(P.Quest);

        TowerSingleShow tower = s.Panel<TowerGeneralShow>().towerSingleShows[0];
        Assert.Equal(R.TowerCard.Texts, tower.UITexts.Count);
        // Names are compared as one tuple, so a failure shows the whole group and a swap of two
        // roles is easy to see.
        Assert.Equal(("Name", "Power", "Introduction", "Level"),
            (Name(tower.UITexts[R.TowerCard.Name]), Name(tower.UITexts[R.TowerCard.Power]), Name(tower.UITexts[R.TowerCard.Introduction]),
                Name(tower.UITexts[R.TowerCard.Level])));
        for (int k = 0; k < 4; k++)
        {
            // The parent is checked as well because the labels inside are called Name and Value
            // for each attribute, and the card's own title is called Name too.
            Assert.Equal("Attribute" + k, tower.UITexts[R.TowerCard.AttributeName + 2 * k].Owner.Parent!.Name);
            Assert.Equal(("Name", "Value"), (Name(tower.UITexts[R.TowerCard.AttributeName + 2 * k]), Name(tower.UITexts[R.TowerCard.AttributeValue + 2 * k])));
        }
        Assert.Equal(("Picture", "Exp"), (Name(tower.UIImages[R.TowerCard.Sprite]), Name(tower.UISliders[R.TowerCard.Exp])));

        AntiqueSingleShow antique = s.Panel<AntiqueGeneralShow>().antiqueSingleShows[0];
        Assert.Equal("Amount", Name(antique.UITexts[R.AntiqueCard.Amount]));
        // An antique has as many buff rows as it has UIObjects. Both texts of buff i must be
        // children of row object i, which ties the computed positions to the row they describe.
        for (int i = 0; i < antique.UIObjects.Count; i++)
        {
            Assert.Same(antique.UIObjects[i], antique.UITexts[R.AntiqueCard.BuffName(i)].Owner.Parent);
            Assert.Same(antique.UIObjects[i], antique.UITexts[R.AntiqueCard.BuffValue(i)].Owner.Parent);
        }

        QuestSingleShow quest = s.Panel<QuestGeneralShow>().questSingleShows[0];
        Assert.Equal(("Type", "Stages", "Progress", "Claim"),
            (Name(quest.UITexts[R.QuestRow.Type]), Name(quest.UISliders[R.QuestRow.Stages]), Name(quest.UISliders[R.QuestRow.Progress]),
                Name(quest.UIButtons[R.QuestRow.Claim])));
        // The cover lies inside the claim button, so its parent must be the very object that
        // carries the button.
        Assert.Same(quest.UIButtons[R.QuestRow.Claim].Owner, quest.UIObjects[R.QuestRow.Cover].Parent);
        TokenSingleShow token = quest.tokenSingleShow!;
        Assert.Equal(R.Token.Tiers, token.UIObjects.Count);
        Assert.All(Enumerable.Range(0, R.Token.Tiers), k => Assert.Same(token.UIObjects[k], token.UITexts[k].Owner.Parent));

        var rank = s.Panel<AristocratSingleShow>();
        Assert.Equal(("Rank", "Standing"), (Name(rank.UITexts[R.AristocratPanel.Rank]), Name(rank.UISliders[R.AristocratPanel.Standing])));
        // Two texts belong to each buff row, at 2 * i and 2 * i + 1: row 3 holds texts 6 and 7.
        Assert.All(Enumerable.Range(0, R.AristocratPanel.BuffRows),
            i => Assert.Equal((rank.UIObjects[i], rank.UIObjects[i]), (rank.buffTexts[2 * i].Owner.Parent, rank.buffTexts[2 * i + 1].Owner.Parent)));
    }

    /// <summary>One row kind: a set-up row, its view over the lists, and each role as list, position and name.</summary>
    private sealed record RowKind(object Row, string Owner, Func<object> View, (string List, int Position, string Role)[] Roles);

    [Fact]
    public void Each_row_view_fails_on_a_blank_role_with_a_message_naming_it()
    {
        using var s = new ScreensGame();
        s.Open(P.Tower);
        s.Open(P.Antique);
        s.Open(P.Quest);
        s.Step(); // the rows' own step refreshes the token displays

        TowerSingleShow tower = s.Panel<TowerGeneralShow>().towerSingleShows[0];
        AntiqueSingleShow antique = s.Panel<AntiqueGeneralShow>().antiqueSingleShows[0];
        QuestSingleShow quest = s.Panel<QuestGeneralShow>().questSingleShows[0];
        TokenSingleShow token = quest.tokenSingleShow!;
        var rank = s.Panel<AristocratSingleShow>();
        // The number of buff rows also decides where the antique's name label sits, as it comes
        // after the texts of the last row.
        int buffRows = antique.UIObjects.Count;
        // With no buff rows their roles would drop out of the table below unnoticed, and the token
        // display must be set up before it can serve as the intact case.
        Assert.True(buffRows > 0 && token.isInitialized);
        // The role words are the exact wording expected in the messages, so renaming a role in a
        // view means changing it here. View is a function, so the lists are read afresh at each
        // call, after an entry has been blanked.
        RowKind[] kinds =
        [
            new(tower, $"The tower panel's card '{tower.Owner.Name}'", () => TowerPanelCardView.Of(tower),
            [
                ("UITexts", R.TowerCard.Name, "name label"), ("UITexts", R.TowerCard.Power, "power label"),
                ("UITexts", R.TowerCard.Introduction, "description"), ("UITexts", R.TowerCard.Level, "level label"),
                .. Enumerable.Range(0, 4).SelectMany(k => new[]
                {
                    ("UITexts", R.TowerCard.AttributeName + 2 * k, $"attribute {k} caption"), ("UITexts", R.TowerCard.AttributeValue + 2 * k, $"attribute {k} value"),
                }),
                ("UIImages", R.TowerCard.Sprite, "picture"), ("UISliders", R.TowerCard.Exp, "experience bar"), ("SliderTexts", R.TowerCard.Exp, "experience text"),
            ]),
            new(antique, $"The antique card '{antique.Owner.Name}'", () => AntiqueCardView.Of(antique),
            [
                ("UIImages", R.AntiqueCard.Sprite, "picture"), ("UITexts", R.AntiqueCard.Amount, "amount label"),
                .. Enumerable.Range(0, buffRows).SelectMany(i => new[]
                {
                    ("UIObjects", i, $"buff row {i}"), ("UITexts", R.AntiqueCard.BuffName(i), $"buff {i} name"), ("UITexts", R.AntiqueCard.BuffValue(i), $"buff {i} value"),
                }),
                ("UITexts", R.AntiqueCard.Name(buffRows), "name label"),
            ]),
            new(quest, $"The quest row '{quest.Owner.Name}'", () => QuestRowView.Of(quest),
            [
                ("UITexts", R.QuestRow.Type, "type label"), ("UITexts", R.QuestRow.Name, "name label"),
                ("UISliders", R.QuestRow.Stages, "stage bar"), ("SliderTexts", R.QuestRow.Stages, "stage text"),
                ("UISliders", R.QuestRow.Progress, "progress bar"), ("SliderTexts", R.QuestRow.Progress, "progress text"),
                ("UIButtons", R.QuestRow.Claim, "claim button"), ("UIObjects", R.QuestRow.Cover, "claim button's cover"),
            ]),
            new(token, $"The token display '{token.Owner.Name}'", () => TokenView.Of(token),
                [.. Enumerable.Range(0, R.Token.Tiers).SelectMany(k => new[] { ("UITexts", k, $"tier {k} label"), ("UIObjects", k, $"tier {k} node") })]),
            new(rank, "The aristocrat panel", () => AristocratPanelView.Of(rank),
            [
                ("UITexts", R.AristocratPanel.Rank, "rank label"), ("UISliders", R.AristocratPanel.Standing, "standing bar"),
                ("SliderTexts", R.AristocratPanel.Standing, "standing text"),
            ]),
        ];

        foreach (RowKind kind in kinds)
        {
            // Run on the untouched row first, so that a later exception can be put down to the
            // blanked entry.
            Assert.NotNull(kind.View()); // the real row has every role
            foreach ((string list, int position, string role) in kind.Roles)
            {
                // The lists are public fields found by name; a misspelt name in the table gives
                // null here and stops the test.
                FieldInfo field = kind.Row.GetType().GetField(list)!;
                var whole = (IList)field.GetValue(kind.Row)!;
                // A copy of the same list type, made through its copy constructor, is blanked, so
                // the real list stays whole and can be put back.
                var blanked = (IList)Activator.CreateInstance(whole.GetType(), whole)!;
                blanked[position] = null;
                field.SetValue(kind.Row, blanked);
                var e = Assert.Throws<InvalidOperationException>(kind.View);
                // Restored before the message is compared, so the next round starts from a
                // complete row with one blank entry. Blanking the label of token tier 1, for
                // example, must end in "has no tier 1 label: UITexts[1] is empty."
                field.SetValue(kind.Row, whole);
                Assert.Equal($"{kind.Owner} has no {role}: {list}[{position}] is empty.", e.Message);
            }
        }

        // The antique's name follows the last buff row's texts: a card whose texts stop short lacks it.
        antique.UITexts = antique.UITexts[..R.AntiqueCard.Name(buffRows)];
        Assert.Equal($"The antique card '{antique.Owner.Name}' has no name label: UITexts[{R.AntiqueCard.Name(buffRows)}] is past the end of a list of {R.AntiqueCard.Name(buffRows)}.",
            Assert.Throws<InvalidOperationException>(() => AntiqueCardView.Of(antique)).Message);
    }

    [Fact]
    public void A_card_missing_a_role_says_which_at_its_first_refresh()
    {
        using var s = new ScreensGame();
        TowerSingleShow broken = s.Panel<TowerGeneralShow>().towerSingleShows[1], sound = s.Panel<TowerGeneralShow>().towerSingleShows[0];
        // Emptied before the panel is opened, so the card's first refresh already meets the gap.
        broken.UIImages = [];
        s.Open(P.Tower);

        // The exception does not come out of Open; it is found among the game's log lines.
        Assert.Contains(s.Game.Lines, l => l.Contains($"The tower panel's card '{broken.Owner.Name}' has no picture: UIImages[0] is past the end of a list of 0.",
            StringComparison.Ordinal));
        // This fragment matches both ArgumentOutOfRangeException and IndexOutOfRangeException, so
        // a bare index error in place of the named message fails.
        Assert.DoesNotContain(s.Game.Lines, l => l.Contains("OutOfRangeException", StringComparison.Ordinal));
        Assert.False(broken.isInitialized);
        Assert.NotEqual("", sound.UITexts[R.TowerCard.Name].Text); // the card before it was filled
    }

    [Fact]
    public void A_list_panel_without_its_row_template_stops_at_creation_naming_it()
    {
        using global::Platform.Runtime.Engine engine = TestEngine.Create();
        var lines = new List<string>();
        // The listener must be attached before the component is added, since creation, and with it
        // the logged error, happens inside AddComponent.
        engine.Log.AddListener(lines.Add);
        GameObject root = engine.CreateRoot("RankPanel");
        root.AddComponent<AristocratSingleShow>();
        // Both parts are looked for in the same line: the failure must be reported from Create and
        // must name the panel and the missing template.
        Assert.Contains(lines, l => l.StartsWith("Exception in Create of ", StringComparison.Ordinal)
            && l.Contains("The list panel 'RankPanel' has no row template: UITemplates[0] is past the end of a list of 0.", StringComparison.Ordinal));
    }
}
