using Game.Core;
using Platform.Widgets;
using R = Game.Battle.ShopOfferRoles;

namespace Game.Battle;

/// <summary>A shop offer's widgets by role, resolved once from the widgets found on the offer (<see cref="ShopOfferRoles"/>).</summary>
public sealed class ShopOfferView
{
    public required Label Amount { get; init; }
    public required Label Caption { get; init; }
    public required Label Price { get; init; }
    public required Image Icon { get; init; }
    public required Button Buy { get; init; }

    /// <summary>The view over the offer's lists; throws naming the first role they lack.</summary>
    public static ShopOfferView Of(TowerExpSlot offer)
    {
        var role = new WidgetRole($"The shop offer '{offer.Owner.Name}'");
        return new ShopOfferView
        {
            Amount = role.Of(offer.UITexts, nameof(offer.UITexts), R.AmountText, "amount label"),
            Caption = role.Of(offer.UITexts, nameof(offer.UITexts), R.CaptionText, "caption"),
            Price = role.Of(offer.UITexts, nameof(offer.UITexts), R.PriceText, "price label"),
            Icon = role.Of(offer.UIImages, nameof(offer.UIImages), R.IconImage, "tower icon"),
            Buy = role.Of(offer.UIButtons, nameof(offer.UIButtons), R.BuyButton, "buy button"),
        };
    }
}
