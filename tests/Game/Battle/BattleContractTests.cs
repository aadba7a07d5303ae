/*
 * Checks that the lists of widgets which the battle manager, tower cards and shop offers read by
 * index hold the right widget at each role's position. Some tests look the widgets up in the built
 * scene by name or by parent; others take entries away and expect the view's Of method to throw a
 * message naming the role, the list and the index. The last tests read what the cards show in a
 * started level and compare the enemies' speed with the arrival radius.
 */
using Game.Battle;
using Game.Core;
using Game.Data;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using Xunit;

namespace Tests.Game.Battle;

/// <summary>The built scene against the roles the battle manager reads by position.</summary>
public class BattleContractTests
{
    [Fact]
    public void The_battle_hud_lists_hold_their_named_widgets()
    {
        using var world = new BattleWorld();
        GameManager m = world.Manager;
        Assert.Equal(BattleHudRoles.Texts.Count, m.UITexts.Count);
        // The label may lie deeper inside the log, so the search climbs its parents. Without a
        // match the result is null and the assertion fails.
        Assert.Equal("BattleLog", Ancestor(m.UITexts[BattleHudRoles.Texts.Log].Owner, "BattleLog")?.Name);
        Assert.Equal("Level", m.UITexts[BattleHudRoles.Texts.Level].Owner.Name);
        Assert.Equal("BestLevel", m.UITexts[BattleHudRoles.Texts.BestLevel].Owner.Name);
        Assert.Equal("RefreshButton", Ancestor(m.UITexts[BattleHudRoles.Texts.RefreshCost].Owner, "RefreshButton")?.Name);
        Assert.True(m.UIObjects[BattleHudRoles.Objects.BattleHud].ActiveSelf);
        Assert.Equal("BattleHud", m.UIObjects[BattleHudRoles.Objects.BattleHud].Name);
        Assert.Same(m.UITexts[BattleHudRoles.Texts.Log].Owner.Parent, m.UIRectTransforms[BattleHudRoles.Rects.LogContent].Owner.Parent);
        Assert.Equal("DamageNumbers", m.UIRectTransforms[BattleHudRoles.Rects.DamageNumbers].Owner.Name);
        Assert.Equal("TowerCards", m.UIRectTransforms[BattleHudRoles.Rects.TowerCards].Owner.Name);
        Assert.Equal("KillProgress", m.UISliders[BattleHudRoles.Sliders.KillProgress].Owner.Name);
        // The slider and its text share one index in two parallel lists, and the text must be a
        // direct child of that slider.
        Assert.Same(m.UISliders[BattleHudRoles.Sliders.KillProgress].Owner, m.SliderTexts[BattleHudRoles.Sliders.KillProgress].Owner.Parent);
    }

    [Fact]
    public void A_view_over_lists_lacking_one_role_fails_naming_that_role()
    {
        using var world = new BattleWorld();
        GameManager m = world.Manager;
        (string List, int Position, string Role)[] roles =
        [
            ("UITexts", BattleHudRoles.Texts.Log, "battle log"),
            ("UITexts", BattleHudRoles.Texts.Level, "level label"),
            ("UITexts", BattleHudRoles.Texts.RefreshCost, "refresh cost label"),
            ("UITexts", BattleHudRoles.Texts.BestLevel, "best level label"),
            ("UIObjects", BattleHudRoles.Objects.BattleHud, "battle HUD node"),
            ("UIRectTransforms", BattleHudRoles.Rects.LogContent, "log content"),
            ("UIRectTransforms", BattleHudRoles.Rects.DamageNumbers, "damage numbers' parent"),
            ("UIRectTransforms", BattleHudRoles.Rects.TowerCards, "tower cards' parent"),
            ("UISliders", BattleHudRoles.Sliders.KillProgress, "kill progress bar"),
            ("SliderTexts", BattleHudRoles.Sliders.KillProgress, "kill progress text"),
        ];
        // The intact lists are put back at the start of each round, so exactly one role is missing
        // whenever the view is built.
        var (texts, objects, rects, sliders, sliderTexts) = (m.UITexts, m.UIObjects, m.UIRectTransforms, m.UISliders, m.SliderTexts);
        foreach ((string list, int position, string role) in roles)
        {
            (m.UITexts, m.UIObjects, m.UIRectTransforms, m.UISliders, m.SliderTexts) = (texts, objects, rects, sliders, sliderTexts);
            switch (list)
            {
                case "UITexts": m.UITexts = Blanked(texts, position); break;
                case "UIObjects": m.UIObjects = Blanked(objects, position); break;
                case "UIRectTransforms": m.UIRectTransforms = Blanked(rects, position); break;
                case "UISliders": m.UISliders = Blanked(sliders, position); break;
                default: m.SliderTexts = Blanked(sliderTexts, position); break;
            }
            // The view must refuse at construction; a missing widget would otherwise show up only
            // when something first used it.
            var e = Assert.Throws<InvalidOperationException>(() => BattleHudView.Of(m));
            Assert.Equal($"The battle HUD has no {role}: {list}[{position}] is empty.", e.Message);
        }
        (m.UITexts, m.UIObjects, m.UIRectTransforms, m.UISliders, m.SliderTexts) = (texts, objects, rects, sliders, sliderTexts);
        // With all the lists restored the view builds again, so the failures above came from the
        // blanked entries alone.
        Assert.Same(texts[BattleHudRoles.Texts.RefreshCost], BattleHudView.Of(m).RefreshCost);

        // A list that is too short gets a different message from one with an empty entry. Cutting
        // before position 2 leaves entries 0 and 1, so the refresh cost label is past the end of a
        // list of 2.
        m.UITexts = texts[..BattleHudRoles.Texts.RefreshCost];
        Assert.Equal("The battle HUD has no refresh cost label: UITexts[2] is past the end of a list of 2.",
            Assert.Throws<InvalidOperationException>(() => BattleHudView.Of(m)).Message);

        // Cards and offers follow the same rule, but their messages also carry the owner's name,
        // since several of them exist side by side.
        TowerCardShow card = m.towerExpShows[0];
        card.UITexts = card.UITexts[..TowerCardRoles.RequirementText];
        Assert.Equal($"The tower card '{card.Owner.Name}' has no requirement label: UITexts[1] is past the end of a list of 1.",
            Assert.Throws<InvalidOperationException>(() => TowerCardView.Of(card)).Message);

        TowerExpSlot offer = m.towerExpSlots[0];
        offer.UIButtons = [];
        Assert.Equal($"The shop offer '{offer.Owner.Name}' has no buy button: UIButtons[0] is past the end of a list of 0.",
            Assert.Throws<InvalidOperationException>(() => ShopOfferView.Of(offer)).Message);
    }

    /// <summary>
    /// Returns a copy with the entry at the position set to null and the others in place. The list
    /// passed in stays unchanged, which lets the caller restore it for the next role.
    /// </summary>
    private static List<T> Blanked<T>(List<T> list, int position) => [.. list.Select((w, i) => i == position ? default! : w)];

    [Fact]
    public void A_battle_manager_without_its_hud_stops_at_creation_with_the_missing_role_in_the_log()
    {
        using Engine engine = TestEngine.Create();
        var lines = new List<string>();
        // Must be attached before the component is added: the exception thrown in Create arrives
        // as a log line and not at the caller.
        engine.Log.AddListener(lines.Add);
        engine.CreateRoot("Managers").AddComponent<GameManager>();
        Assert.Contains(lines, l => l.StartsWith("Exception in Create of ", StringComparison.Ordinal)
            && l.Contains("The battle HUD has no battle log: UITexts[0] is past the end of a list of 0.", StringComparison.Ordinal));
        // Creation stopped before a callback was stored in the first place, so no half-built
        // manager is left to be called.
        Assert.Null(GameData.callbacks[0]);
    }

    /// <summary>
    /// Climbs from the object itself, which also counts as a match, to the root and returns the
    /// nearest object with that name, or null.
    /// </summary>
    private static GameObject? Ancestor(GameObject obj, string name)
    {
        for (GameObject? o = obj; o is not null; o = o.Parent)
            if (o.Name == name) return o;
        return null;
    }

    [Fact]
    public void Every_shop_offer_has_its_amount_caption_and_price_labels_icon_image_and_buy_button_at_their_positions()
    {
        using var world = new BattleWorld();
        Assert.Equal(3, world.Manager.totalTowerExpSlot);
        foreach (TowerExpSlot offer in world.Manager.towerExpSlots)
        {
            Assert.Equal("Amount", offer.UITexts[ShopOfferRoles.AmountText].Owner.Name);
            Assert.Equal("Caption", offer.UITexts[ShopOfferRoles.CaptionText].Owner.Name);
            Assert.Equal("Price", offer.UITexts[ShopOfferRoles.PriceText].Owner.Name);
            Assert.Equal("Icon", offer.UIImages[ShopOfferRoles.IconImage].Owner.Name);
            Assert.Equal("Buy", offer.UIButtons[ShopOfferRoles.BuyButton].Owner.Name);
        }
    }

    [Fact]
    public void Tower_cards_show_level_and_experience_or_the_lock_and_its_level_requirement()
    {
        using var world = new BattleWorld(p =>
        {
            // The record is changed before the managers read it. A full bar is a third of
            // UpgradeExp(2), so a quarter of that must show as 0.25 and 25.00%.
            p.towerData.towerDataDetails[0].level = 2;
            p.towerData.towerDataDetails[0].exp = PlayerData.BasicData.UpgradeExp(2) / 3f / 4f;
        }).Started();
        world.Step();
        Assert.Equal(4, world.Manager.towerExpShows.Count);
        // The first card belongs to an unlocked tower and the last to one that needs level 6. At
        // level 1 only the first is open, so the two cover both states of a card.
        TowerCardShow open = world.Manager.towerExpShows[0], locked = world.Manager.towerExpShows[3];
        Assert.False(open.UIObjects[TowerCardRoles.LockCoverObject].ActiveSelf);
        Assert.Equal("2", open.UITexts[TowerCardRoles.LevelText].Text);
        Assert.Equal(0.25f, open.UISliders[TowerCardRoles.ExpSlider].Value, 4);
        Assert.Equal("25.00%", open.SliderTexts[TowerCardRoles.ExpSlider].Text);
        Assert.True(locked.UIObjects[TowerCardRoles.LockCoverObject].ActiveSelf);
        Assert.Equal("0", locked.UITexts[TowerCardRoles.LevelText].Text);
        Assert.Equal("Lv.6", locked.UITexts[TowerCardRoles.RequirementText].Text);
        Assert.Equal("0.00%", locked.SliderTexts[TowerCardRoles.ExpSlider].Text);
        Assert.Equal(1, world.Manager.totalUnlockTower);
        Assert.Equal("1", world.Manager.UITexts[BattleHudRoles.Texts.Level].Text);
        // Spawning is not held here, so the kill count is read from the manager instead of being
        // assumed to be 0.
        Assert.Equal($"{world.Manager.currentlKillEnemy}/10", world.Manager.SliderTexts[0].Text);
    }

    [Fact]
    public void Every_shipped_enemy_moves_less_than_the_arrival_diameter_per_fixed_step()
    {
        using var world = new BattleWorld();
        float step = world.Game.Engine.Clock.FixedDelta;
        // The third attribute is the speed. An enemy that moved further than the diameter in one
        // step could jump across the whole arrival circle between two checks and miss its
        // waypoint.
        Assert.All(world.Manager.basicEnemies!, e => Assert.True(e.attribute.values[2] * step < 2 * EnemyControl.ArrivalRadius,
            $"enemy {e.id} moves {e.attribute.values[2] * step} units per step"));
    }
}
