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

    public void Initialize(int _id)
    {
        id = _id;
        UITexts = [.. Owner.GetComponentsInChildren<Label>()];
        UIImages = [.. Owner.GetComponentsInChildren<Image>()];
        UIButtons = [.. Owner.GetComponentsInChildren<Button>()];
        view = ShopOfferView.Of(this);
        isInitialized = true;
    }

    public void Refresh(Tower.Basic _basicTower, float _value, bool _canPurchase)
    {
        value = _value;
        type = _basicTower.id;
        if (view is null) return;
        view.Icon.Sprite = _basicTower.sprite;
        view.Amount.Text = ResourceManager.ConvertFloatToString(_value, 1);
        view.Buy.Interactable = _canPurchase;
    }

    /// <summary>The offer's price, which shakes when a purchase is refused; null before <see cref="Initialize"/>.</summary>
    public Label? PriceLabel => view?.Amount;

    /// <summary>The buy button: buys the offer on show and disables the button; false when the purchase was refused.</summary>
    public bool PurchaseTowerExp()
    {
        if (view is null) return false;
        if (Battle.GameManager.instance?.PurchaseTowerExp(id, type, value) != true) return false;
        view.Buy.Interactable = false;
        return true;
    }
}
