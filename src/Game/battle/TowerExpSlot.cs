using Game.Data;
using Game.Economy;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Battle;

/// <summary>One shop offer; its widgets are found on the offer in search order and read through its <see cref="ShopOfferView"/>.</summary>
public sealed class TowerExpSlot : Behaviour
{
    public Label[] UITexts = [];
    public Image[] UIImages = [];
    public Button[] UIButtons = [];
    public int id;
    public int type;
    public float value;
    public bool isInitialized;

    private ShopOfferView? view;

    /// <summary>The offer's widgets by role, found on first use: when the scene builder wires the buy button, or at <see cref="Initialize"/>.</summary>
    public ShopOfferView View => view ??= FindView();

    public void Initialize(int _id)
    {
        id = _id;
        _ = View;
        isInitialized = true;
    }

    private ShopOfferView FindView()
    {
        // Inactive nodes too: the scene builds the HUD hidden, and the battle manager shows it at its creation.
        UITexts = [.. Owner.GetComponentsInChildren<Label>(includeInactive: true)];
        UIImages = [.. Owner.GetComponentsInChildren<Image>(includeInactive: true)];
        UIButtons = [.. Owner.GetComponentsInChildren<Button>(includeInactive: true)];
        return ShopOfferView.Of(this);
    }

    public void Refresh(Tower.Basic _basicTower, float _value, bool _canPurchase)
    {
        value = _value;
        type = _basicTower.id;
        if (view is null) return;
        view.Icon.Sprite = _basicTower.sprite;
        string amount = ResourceManager.ConvertFloatToString(_value, 1);
        view.Amount.Text = amount;
        view.Price.Text = amount;
        view.Caption.Text = _basicTower.name + "经验";
        view.Buy.Interactable = _canPurchase;
    }

    /// <summary>The offer's price, which shakes when a purchase is refused and greys while the money does not cover it; null before its widgets are found.</summary>
    public Label? PriceLabel => view?.Price;

    /// <summary>The buy button: buys the offer on show and disables the button; false when the purchase was refused.</summary>
    public bool PurchaseTowerExp()
    {
        if (view is null) return false;
        if (Battle.GameManager.instance?.PurchaseTowerExp(id, type, value) != true) return false;
        view.Buy.Interactable = false;
        return true;
    }
}
