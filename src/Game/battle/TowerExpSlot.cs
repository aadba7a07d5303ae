using Game.Data;
using Game.Economy;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Battle;

/// <summary>One shop offer; its widgets are found on the offer in search order (roles in <see cref="ShopOfferRoles"/>).</summary>
public sealed class TowerExpSlot : Behaviour
{
    public Label[] UITexts = [];
    public Image[] UIImages = [];
    public Button[] UIButtons = [];
    public int id;
    public int type;
    public float value;
    public bool isInitialized;

    public void Initialize(int _id)
    {
        id = _id;
        UITexts = [.. Owner.GetComponentsInChildren<Label>()];
        UIImages = [.. Owner.GetComponentsInChildren<Image>()];
        UIButtons = [.. Owner.GetComponentsInChildren<Button>()];
        isInitialized = true;
    }

    public void Refresh(Tower.Basic _basicTower, float _value, bool _canPurchase)
    {
        value = _value;
        type = _basicTower.id;
        if (UIImages.Length > ShopOfferRoles.IconImage) UIImages[ShopOfferRoles.IconImage].Sprite = _basicTower.sprite;
        if (UITexts.Length > ShopOfferRoles.AmountText) UITexts[ShopOfferRoles.AmountText].Text = ResourceManager.ConvertFloatToString(_value, 1);
        if (UIButtons.Length > ShopOfferRoles.BuyButton) UIButtons[ShopOfferRoles.BuyButton].Interactable = _canPurchase;
    }

    /// <summary>The offer's price, which shakes when a purchase is refused.</summary>
    public Label? PriceLabel => UITexts.Length > ShopOfferRoles.AmountText ? UITexts[ShopOfferRoles.AmountText] : null;

    /// <summary>The buy button: buys the offer on show and disables the button; false when the purchase was refused.</summary>
    public bool PurchaseTowerExp()
    {
        if (!isInitialized) return false;
        if (Battle.GameManager.instance?.PurchaseTowerExp(id, type, value) != true) return false;
        if (UIButtons.Length > ShopOfferRoles.BuyButton) UIButtons[ShopOfferRoles.BuyButton].Interactable = false;
        return true;
    }
}
