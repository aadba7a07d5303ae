/*
 * Covers the shop that sells tower experience: buying an offer, redrawing the offers, and the
 * price labels that shake or turn grey. Tests set the player's money directly, tap a button or
 * call the manager, and then check money, offers and labels. The rule behind them is that money
 * must exceed a price, not merely equal it. Labels and the greyed state follow the data in a later
 * step, so a Step comes between a change and those checks.
 */
using Game.Battle;
using System.Numerics;
using Game.Data;
using Platform.Widgets;
using Xunit;

namespace Tests.Game.Battle;

public class ShopTests
{
    private static Button BuyButton(BattleWorld world, int offer) => world.Manager.towerExpSlots[offer].UIButtons[ShopOfferRoles.BuyButton];

    [Fact]
    public void An_offer_is_bought_with_the_pointer_only_with_more_money_than_its_price_and_stays_bought_after_a_restart()
    {
        string folder = TestEngine.TempFolder();
        float price, expBefore;
        using (var world = new BattleWorld(dataFolder: folder).Started())
        {
            world.Step();
            List<PlayerData.TowerExpData.TowerExpSlotDetail> offers = world.Player.towerExpData.towerExpSlotDetails!;
            Assert.Equal(3, offers.Count);
            Assert.All(offers, o => Assert.Equal(0, o.type));
            // The range is 3 to 8 percent of 65.0159, about 1.95 to 5.20, with a small margin for
            // rounding.
            Assert.All(offers, o => Assert.InRange(o.value, 0.03f * 65.0159f - 1e-3f, 0.08f * 65.0159f + 1e-3f));
            price = offers[1].value;
            Assert.Equal(ResourceManager_Format(price), world.Manager.towerExpSlots[1].UITexts[ShopOfferRoles.AmountText].Text);
            expBefore = world.Player.towerData.towerDataDetails[0].exp;

            // With money equal to the price the purchase is refused, and the button stays usable
            // for another try.
            world.Player.basicData.money = price;
            world.Game.Host.Tap(BuyButton(world, 1));
            Assert.True(BuyButton(world, 1).Interactable);
            Assert.Equal(price, world.Player.basicData.money);

            world.Player.basicData.money = price + 10f;
            world.Game.Host.Tap(BuyButton(world, 1));
            Assert.False(BuyButton(world, 1).Interactable);
            Assert.False(offers[1].canBuy);
            Assert.Equal(10f, world.Player.basicData.money, 3);
            // An offer's value is both its price and the experience it gives, so the tower gains
            // exactly what the player paid.
            Assert.Equal(expBefore + price, world.Player.towerData.towerDataDetails[0].exp, 3);
            // A second tap on a bought offer must not charge again.
            world.Game.Host.Tap(BuyButton(world, 1));
            Assert.Equal(10f, world.Player.basicData.money, 3);
        }

        // This world is never started: the offers and their bought state are already restored once
        // it is built.
        using var again = new BattleWorld(dataFolder: folder);
        Assert.False(BuyButton(again, 1).Interactable);
        Assert.True(BuyButton(again, 0).Interactable);
        Assert.Equal(price, again.Manager.towerExpSlots[1].value);
    }

    [Fact]
    public void A_redraw_needs_more_money_than_its_price_draws_every_offer_anew_and_a_new_price()
    {
        // With kind 1 unlocked as well, the redrawn offers may be of type 0 or 1, which the range
        // check below relies on.
        using var world = new BattleWorld(p => p.towerData.towerDataDetails[1].level = 1).Started();
        world.Step();
        Label cost = world.Manager.UITexts[BattleHudRoles.Texts.RefreshCost];
        Assert.Equal("0.0", cost.Text);
        PlayerData.TowerExpData shop = world.Player.towerExpData;
        // One offer is marked as sold, so its canBuy flag shows whether a redraw took place.
        shop.towerExpSlotDetails![0].canBuy = false;

        // The first redraw costs 0 and is still refused, because the money does not exceed the
        // price.
        world.Manager.PurchaseRandomTowerExpSlots();
        Assert.False(shop.towerExpSlotDetails[0].canBuy);
        Assert.Equal(0f, shop.refreshCost);

        // Any amount above 0 is enough here, and as the price is 0 the money stays at 0.5. The
        // redraw then sets a new price for the next one.
        world.Player.basicData.money = 0.5f;
        world.Manager.PurchaseRandomTowerExpSlots();
        Assert.Equal(0.5f, world.Player.basicData.money);
        Assert.All(shop.towerExpSlotDetails, o => Assert.True(o.canBuy));
        Assert.All(shop.towerExpSlotDetails, o => Assert.InRange(o.type, 0, 1));
        float upgrade = world.Player.basicData.UpgradeExp();
        // The new price lies between 9 and 24 percent of the player's current UpgradeExp.
        Assert.InRange(shop.refreshCost, 0.09f * upgrade - 1e-3f, 0.24f * upgrade + 1e-3f);
        world.Step();
        Assert.Equal(ResourceManager_Format(shop.refreshCost), cost.Text);

        float price = shop.refreshCost;
        world.Player.basicData.money = price;
        world.Manager.PurchaseRandomTowerExpSlots();
        Assert.Equal(price, shop.refreshCost);
        // One more than the price is accepted, and exactly 1 is left after paying.
        world.Player.basicData.money = price + 1f;
        world.Manager.PurchaseRandomTowerExpSlots();
        Assert.Equal(1f, world.Player.basicData.money, 3);
    }

    [Theory]
    [InlineData("buy")]
    [InlineData("redraw")]
    public void A_refused_purchase_shakes_its_price_and_a_second_refusal_restarts_the_shake_from_its_resting_place(string what)
    {
        using var world = new BattleWorld().Started();
        world.HoldSpawning();
        world.Step();
        world.Player.basicData.money = 0f;
        Button button = what == "buy" ? BuyButton(world, 0) : world.Game.Host.Find("RefreshButton")!.GetComponent<Button>()!;
        Label price = what == "buy" ? world.Manager.towerExpSlots[0].PriceLabel! : world.Manager.UITexts[BattleHudRoles.Texts.RefreshCost];
        RectTransform rect = price.Rect;
        // The resting place is noted before the first refusal, as offsets and the final position
        // are measured against it.
        Vector2 rest = rect.AnchoredPosition;

        world.Game.Host.Tap(button);
        var offsets = new List<float>();
        // Eight steps leave the first shake unfinished, so the next tap falls in the middle of it.
        for (int i = 0; i < 8; i++)
        {
            world.Step();
            offsets.Add(rect.AnchoredPosition.X - rest.X);
        }
        world.Game.Host.Tap(button); // mid-shake: starts again from the resting place
        // The shake's length is rounded up to whole steps. After one step fewer the label must
        // still be off its place, and the last step must put it back exactly. Without a restart it
        // would have come to rest eight steps earlier; a restart from the shifted position would
        // leave it displaced.
        int steps = (int)MathF.Ceiling(GameManager.PriceShakeSeconds / world.Game.Engine.Clock.FixedDelta);
        for (int i = 0; i < steps - 1; i++)
        {
            world.Step();
            offsets.Add(rect.AnchoredPosition.X - rest.X);
            Assert.Equal(rest.Y, rect.AnchoredPosition.Y);
        }
        Assert.NotEqual(rest, rect.AnchoredPosition); // still shaking: the second refusal restarted it
        world.Step();

        Assert.Equal(rest, rect.AnchoredPosition);
        // Offsets beyond 1 on both sides show that the label swings left and right and does not
        // just drift one way.
        Assert.Contains(offsets, d => d > 1f);
        Assert.Contains(offsets, d => d < -1f);
        Assert.All(offsets, d => Assert.InRange(d, -GameManager.PriceShakeStrength, GameManager.PriceShakeStrength));
        Assert.Equal(0f, world.Player.basicData.money);
    }

    [Fact]
    public void Each_offer_shows_its_kind_and_its_price_beside_a_coin_greyed_while_the_money_does_not_cover_it_and_so_does_the_redraw()
    {
        using var world = new BattleWorld(p => p.towerData.towerDataDetails[2].level = 1).Started();
        world.HoldSpawning();
        PlayerData.TowerExpData shop = world.Player.towerExpData;
        // The type is written straight into the data, so RefreshTowerExpSlots has to be called for
        // the offer to show the new kind.
        shop.towerExpSlotDetails![0].type = 2;
        world.Manager.RefreshTowerExpSlots();
        TowerExpSlot offer = world.Manager.towerExpSlots[0];
        ShopPrices prices = world.Game.Host.FindAll<ShopPrices>().Single();
        Label price = offer.PriceLabel!;
        Label redraw = world.Manager.UITexts[BattleHudRoles.Texts.RefreshCost];

        Assert.Equal(offer.UITexts[ShopOfferRoles.AmountText].Text, price.Text);
        Assert.Equal("冰霜塔经验", offer.UITexts[ShopOfferRoles.CaptionText].Text);
        Assert.NotNull(price.Owner.Parent!.Find("Coin"));
        Assert.NotNull(redraw.Owner.Parent!.Parent!.Find("Coin"));
        Assert.Equal("冰", offer.UIImages[ShopOfferRoles.IconImage].Sprite!.Symbol);

        // Giving the redraw the same price as the offer lets one amount of money test both labels.
        shop.refreshCost = shop.towerExpSlotDetails[0].value;
        world.Player.basicData.money = shop.refreshCost; // equal is not enough
        world.Step();
        Assert.False(prices.ShowsAffordable(price));
        Assert.False(prices.ShowsAffordable(redraw));

        world.Player.basicData.money = shop.towerExpSlotDetails[0].value + 1f;
        world.Step();
        Assert.True(prices.ShowsAffordable(price));
        Assert.True(prices.ShowsAffordable(redraw));

        world.Game.Host.Tap(offer.UIButtons[ShopOfferRoles.BuyButton]);
        world.Step();
        Assert.False(prices.ShowsAffordable(price)); // bought: no longer on sale
    }

    /// <summary>
    /// Expected texts go through the game's own number formatter, so the tests compare values and
    /// do not fix a text format of their own.
    /// </summary>
    private static string ResourceManager_Format(float value) => global::Game.Economy.ResourceManager.ConvertFloatToString(value, 1);
}
