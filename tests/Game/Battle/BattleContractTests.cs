using Game.Battle;
using Game.Data;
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
        Assert.Equal("BattleLog", Ancestor(m.UITexts[BattleHudRoles.Texts.Log].Owner, "BattleLog")?.Name);
        Assert.Equal("Level", m.UITexts[BattleHudRoles.Texts.Level].Owner.Name);
        Assert.Equal("RefreshButton", m.UITexts[BattleHudRoles.Texts.RefreshCost].Owner.Parent!.Name);
        Assert.True(m.UIObjects[BattleHudRoles.Objects.BattleHud].ActiveSelf);
        Assert.Equal("BattleHud", m.UIObjects[BattleHudRoles.Objects.BattleHud].Name);
        Assert.Same(m.UITexts[BattleHudRoles.Texts.Log].Owner.Parent, m.UIRectTransforms[BattleHudRoles.Rects.LogContent].Owner.Parent);
        Assert.Equal("DamageNumbers", m.UIRectTransforms[BattleHudRoles.Rects.DamageNumbers].Owner.Name);
        Assert.Equal("TowerCards", m.UIRectTransforms[BattleHudRoles.Rects.TowerCards].Owner.Name);
        Assert.Equal("KillProgress", m.UISliders[BattleHudRoles.Sliders.KillProgress].Owner.Name);
        Assert.Same(m.UISliders[BattleHudRoles.Sliders.KillProgress].Owner, m.SliderTexts[BattleHudRoles.Sliders.KillProgress].Owner.Parent);
    }

    private static GameObject? Ancestor(GameObject obj, string name)
    {
        for (GameObject? o = obj; o is not null; o = o.Parent)
            if (o.Name == name) return o;
        return null;
    }

    [Fact]
    public void Every_shop_offer_has_its_amount_label_icon_image_and_buy_button_at_their_positions()
    {
        using var world = new BattleWorld();
        Assert.Equal(3, world.Manager.totalTowerExpSlot);
        foreach (TowerExpSlot offer in world.Manager.towerExpSlots)
        {
            Assert.Equal("Amount", offer.UITexts[ShopOfferRoles.AmountText].Owner.Name);
            Assert.Equal("Icon", offer.UIImages[ShopOfferRoles.IconImage].Owner.Name);
            Assert.Equal("Buy", offer.UIButtons[ShopOfferRoles.BuyButton].Owner.Name);
        }
    }

    [Fact]
    public void Tower_cards_show_level_and_experience_or_the_lock_and_its_level_requirement()
    {
        using var world = new BattleWorld(p =>
        {
            p.towerData.towerDataDetails[0].level = 2;
            p.towerData.towerDataDetails[0].exp = PlayerData.BasicData.UpgradeExp(2) / 3f / 4f;
        }).Started();
        world.Step();
        Assert.Equal(4, world.Manager.towerExpShows.Count);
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
        Assert.Equal($"{world.Manager.currentlKillEnemy}/10", world.Manager.SliderTexts[0].Text);
    }

    [Fact]
    public void Every_shipped_enemy_moves_less_than_the_arrival_diameter_per_fixed_step()
    {
        using var world = new BattleWorld();
        float step = world.Game.Engine.Clock.FixedDelta;
        Assert.All(world.Manager.basicEnemies!, e => Assert.True(e.attribute.values[2] * step < 2 * EnemyControl.ArrivalRadius,
            $"enemy {e.id} moves {e.attribute.values[2] * step} units per step"));
    }
}
