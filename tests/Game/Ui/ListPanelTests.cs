/*
 * Checks that the tower, antique, quest and aristocrat panels build their rows, and that tower and
 * antique cards show the computed figures. Each scene test starts its own ScreensGame, opens a
 * panel through it and reads the widgets of the rows. Expected values come partly from the game's
 * static lists, which are read only after a ScreensGame has been built, and partly from sums
 * worked out by hand. PercentText formats a number through a fresh label and serves both the
 * antique test and the percent theory.
 */
using Game.Data;
using Game.Economy;
using Game.Ui;
using Platform.Widgets;
using P = Game.Ui.WidgetRoles.Panels;
using T = Game.Ui.WidgetRoles.TowerCard;

namespace Tests.Game.Ui;

public class ListPanelTests
{
    [Fact]
    public void Panels_create_their_rows_under_the_row_parent_in_item_order_and_hide()
    {
        using var s = new ScreensGame();
        var tower = s.Panel<TowerGeneralShow>();
        var antique = s.Panel<AntiqueGeneralShow>();
        var quest = s.Panel<QuestGeneralShow>();
        var rank = s.Panel<AristocratSingleShow>();
        // The rows are counted below while all four panels are still hidden, so they must be built
        // at load and not on first opening.
        Assert.All(new GeneralShow[] { tower, antique, quest, rank }, p => Assert.True(p.isInitialized && !p.Owner.ActiveSelf));

        Assert.Equal(4, tower.towerSingleShows.Count);
        Assert.Equal(Antique.antiques.Count, antique.antiqueSingleShows.Count);
        Assert.Equal(Quest.quests.Count, quest.questSingleShows.Count);
        // Comparing with the children of UIRectTransforms[0] checks the order and also that
        // nothing else hangs under the row parent.
        foreach (GeneralShow panel in new GeneralShow[] { tower, antique, quest })
            Assert.Equal(panel.singleShowObjects, panel.UIRectTransforms[0].Owner.Children);
        Assert.Empty(tower.SliderTexts); // a panel with no sliders of its own
        Assert.Empty(rank.singleShowObjects); // builds its 30 rows itself
        Assert.Equal(30, rank.UIObjects.Count);
        Assert.Equal(rank.UIObjects, rank.UIRectTransforms[0].Owner.Children);

        s.Open(P.Tower);
        Assert.Equal(GameDataNames(), tower.towerSingleShows.Select(c => c.UITexts[T.Name].Text));
        // A row's quest stays null until its panel is first opened, so the order check needs this
        // call before it.
        s.Open(P.Quest);
        Assert.Equal(Quest.quests, quest.questSingleShows.Select(r => r.quest));
    }

    /// <summary>
    /// Inside the Tests.Game.Ui namespace a plain Game means Tests.Game, so the game's own
    /// namespace must be reached through global::.
    /// </summary>
    private static IEnumerable<string?> GameDataNames() => global::Game.Core.GameData.basicTowers!.Select(t => t.name);

    [Fact]
    public void Tower_cards_show_level_power_and_attributes_and_a_locked_tower_keeps_its_card()
    {
        // The save holds only the first tower; the other three come up at level 0, which is the
        // locked state.
        using var s = new ScreensGame("{\"towerData\":{\"towerDataDetails\":[{\"level\":3,\"exp\":10}]}}");
        s.Open(P.Tower);
        TowerSingleShow[] cards = [.. s.Panel<TowerGeneralShow>().towerSingleShows];
        Assert.Equal(["Lv.3", "Lv.0", "Lv.0", "Lv.0"], cards.Select(c => c.UITexts[T.Level].Text));
        // Name and value labels alternate, so attribute k has its name at AttributeName + 2k and
        // its value at AttributeValue + 2k.
        Assert.Equal(["破坏力:", "穿透:", "攻速:", "射程:"], Enumerable.Range(0, 4).Select(k => cards[0].UITexts[T.AttributeName + 2 * k].Text));

        // Tower 0 at level 3: damage 18 × (0.8 × 2 + 1), penetration 3 × (0.9 × 2 + 1); a locked tower is unscaled.
        Assert.Equal("46.8", cards[0].UITexts[T.AttributeValue].Text);
        Assert.Equal("8.4", cards[0].UITexts[T.AttributeValue + 2].Text);
        Assert.Equal("14.0", cards[1].UITexts[T.AttributeValue].Text);
        Tower.Basic basic = global::Game.Core.GameData.basicTowers![0];
        // The sum is 59.4 × 3.25 = 193.05, right on a rounding edge at one decimal, so the
        // expected text goes through the game's own formatter.
        Assert.Equal(ResourceManager.ConvertFloatToString((46.8f + 1.5f * 8.4f) * (1f + 0.5f * 4.5f), 1), cards[0].UITexts[T.Power].Text);
        Assert.Equal(basic.introduction, cards[0].UITexts[T.Introduction].Text);
        Assert.Same(basic.sprite, cards[0].UIImages[T.Sprite].Sprite);

        // The needed experience is asked of the saved tower, so the bar check holds whatever the
        // upgrade curve is: 10 from the save over that need.
        float need = PlayerData.playerData!.towerData.towerDataDetails[0].UpgradeExp();
        Assert.Equal(10f / need, cards[0].UISliders[T.Exp].Value, 5);
        Assert.StartsWith("10.0/", cards[0].SliderTexts[T.Exp].Text);
        Assert.Equal((TowerSingleShow.Locked, 0f), (cards[1].SliderTexts[T.Exp].Text, cards[1].UISliders[T.Exp].Value));
    }

    [Fact]
    public void Antique_cards_appear_once_held_and_show_only_as_many_buff_rows_as_the_antique_has()
    {
        using var s = new ScreensGame();
        s.Open(P.Antique);
        AntiqueSingleShow[] cards = [.. s.Panel<AntiqueGeneralShow>().antiqueSingleShows];
        Assert.All(cards, c => Assert.False(c.Owner.ActiveSelf));

        ResourceManager.instance!.GetResource("LevelSucceed", null, null); // one random antique
        s.Step();
        // FindIndex gives -1 if no antique reached amount 1, and the next assertion then fails
        // because no card has that index.
        int held = Antique.antiques.FindIndex(a => a.antiqueDataDetail.amount == 1);
        Assert.Equal([held], cards.Select((c, i) => (c, i)).Where(x => x.c.Owner.ActiveSelf).Select(x => x.i));

        s.Step(); // the resource manager's buff pass may come after the panel in a step
        AntiqueSingleShow card = cards[held];
        Antique antique = Antique.antiques[held];
        Assert.Equal("星魂数量:1", card.UITexts[0].Text);
        int buffs = antique.basicBuffDetails.Count;
        // With 2 buffs the first two row objects must be active and the rest inactive.
        Assert.Equal(Enumerable.Range(0, card.UIObjects.Count).Select(i => i < buffs), card.UIObjects.Select(o => o.ActiveSelf));
        Buff.BuffDetail first = antique.actualBuffDetails![0];
        Assert.Equal(Buff.GetName(first.id), card.UITexts[1].Text);
        Assert.Equal(PercentText(first.value), card.UITexts[2].Text);
        // The index of the name label depends on how many buff rows the card has, so it is worked
        // out from UIObjects.Count.
        Assert.Equal(antique.name, card.UITexts[global::Game.Ui.WidgetRoles.AntiqueCard.Name(card.UIObjects.Count)].Text);
        Assert.False(string.IsNullOrEmpty(antique.name));
        Assert.StartsWith("击杀", card.UITexts[1].Text); // the buff says what it raises
    }

    private static string PercentText(float value)
    {
        var text = new PolledText(new Label());
        text.SetPercent(value);
        return text.Label.Text;
    }

    /// <summary>
    /// The input is a fraction: 0.125 becomes 12.5 percent, and zero still carries the plus sign.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "+12.5%")]
    [InlineData(0.05f, "+5.0%")]
    [InlineData(0.1f, "+10.0%")]
    [InlineData(0f, "+0.0%")]
    public void Buff_values_read_as_percent_with_one_decimal(float value, string expected) => Assert.Equal(expected, PercentText(value));
}
