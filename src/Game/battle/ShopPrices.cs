using Game.Data;
using Platform.Core;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Battle;

/// <summary>
/// Colours the shop's prices by the money held: an offer's price and the redraw's price read in
/// <see cref="affordable"/> while a purchase would go through (the money is strictly more than the
/// price, and the offer is still on sale), and greyed otherwise.
/// </summary>
[ViewOnly]
public sealed class ShopPrices : Behaviour
{
    public Color affordable = new(250, 204, 72);
    public Color unaffordable = new(128, 128, 138);

    /// <summary>The redraw button's price label.</summary>
    public Label? redrawPrice;

    protected override void OnFixedStep()
    {
        if (GameManager.instance is not { isInitialized: true } game || game.playerData is not PlayerData player) return;
        float money = player.basicData.money;
        List<PlayerData.TowerExpData.TowerExpSlotDetail>? offers = player.towerExpData.towerExpSlotDetails;
        for (int i = 0; i < game.towerExpSlots.Count; i++)
        {
            if (game.towerExpSlots[i].PriceLabel is not Label price || offers is null || i >= offers.Count) continue;
            PlayerData.TowerExpData.TowerExpSlotDetail offer = offers[i];
            price.Color = offer.canBuy && money > offer.value ? affordable : unaffordable;
        }
        if (redrawPrice is not null) redrawPrice.Color = money > player.towerExpData.refreshCost ? affordable : unaffordable;
    }

    /// <summary>True when a price label shows as affordable.</summary>
    public bool ShowsAffordable(Label price)
    {
        ArgumentNullException.ThrowIfNull(price);
        return price.Color == affordable;
    }
}
