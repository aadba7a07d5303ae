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
        Assert.IsType<TowerGeneralShow>(s.Ui.UIPanels[P.Tower].GetComponent<GeneralShow>());
        Assert.IsType<AntiqueGeneralShow>(s.Ui.UIPanels[P.Antique].GetComponent<GeneralShow>());
        Assert.IsType<QuestGeneralShow>(s.Ui.UIPanels[P.Quest].GetComponent<GeneralShow>());
        Assert.IsType<AristocratSingleShow>(s.Ui.UIPanels[P.Aristocrat].GetComponent<GeneralShow>());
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
        Assert.Equal(("Name", "Power", "Introduction", "Level"),
            (Name(tower.UITexts[R.TowerCard.Name]), Name(tower.UITexts[R.TowerCard.Power]), Name(tower.UITexts[R.TowerCard.Introduction]),
                Name(tower.UITexts[R.TowerCard.Level])));
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal("Attribute" + k, tower.UITexts[R.TowerCard.AttributeName + 2 * k].Owner.Parent!.Name);
            Assert.Equal(("Name", "Value"), (Name(tower.UITexts[R.TowerCard.AttributeName + 2 * k]), Name(tower.UITexts[R.TowerCard.AttributeValue + 2 * k])));
        }
        Assert.Equal(("Picture", "Exp"), (Name(tower.UIImages[R.TowerCard.Sprite]), Name(tower.UISliders[R.TowerCard.Exp])));

        AntiqueSingleShow antique = s.Panel<AntiqueGeneralShow>().antiqueSingleShows[0];
        Assert.Equal("Amount", Name(antique.UITexts[R.AntiqueCard.Amount]));
        for (int i = 0; i < antique.UIObjects.Count; i++)
        {
            Assert.Same(antique.UIObjects[i], antique.UITexts[R.AntiqueCard.BuffName(i)].Owner.Parent);
            Assert.Same(antique.UIObjects[i], antique.UITexts[R.AntiqueCard.BuffValue(i)].Owner.Parent);
        }

        QuestSingleShow quest = s.Panel<QuestGeneralShow>().questSingleShows[0];
        Assert.Equal(("Type", "Stages", "Progress", "Claim"),
            (Name(quest.UITexts[R.QuestRow.Type]), Name(quest.UISliders[R.QuestRow.Stages]), Name(quest.UISliders[R.QuestRow.Progress]),
                Name(quest.UIButtons[R.QuestRow.Claim])));
        Assert.Same(quest.UIButtons[R.QuestRow.Claim].Owner, quest.UIObjects[R.QuestRow.Cover].Parent);
        TokenSingleShow token = quest.tokenSingleShow!;
        Assert.Equal(R.Token.Tiers, token.UIObjects.Count);
        Assert.All(Enumerable.Range(0, R.Token.Tiers), k => Assert.Same(token.UIObjects[k], token.UITexts[k].Owner.Parent));

        var rank = s.Panel<AristocratSingleShow>();
        Assert.Equal(("Rank", "Standing"), (Name(rank.UITexts[R.AristocratPanel.Rank]), Name(rank.UISliders[R.AristocratPanel.Standing])));
        Assert.All(Enumerable.Range(0, R.AristocratPanel.BuffRows),
            i => Assert.Equal((rank.UIObjects[i], rank.UIObjects[i]), (rank.buffTexts[2 * i].Owner.Parent, rank.buffTexts[2 * i + 1].Owner.Parent)));
    }
}
