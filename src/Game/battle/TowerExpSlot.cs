using Game.Data;
using Game.Economy;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Battle;

/// <summary>One shop offer: its amount label (label 0), the tower's icon (image 1) and its buy button (button 0).</summary>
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
        if (UIImages.Length > 1) UIImages[1].Sprite = _basicTower.sprite;
        if (UITexts.Length > 0) UITexts[0].Text = ResourceManager.ConvertFloatToString(_value, 1);
        if (UIButtons.Length > 0) UIButtons[0].Interactable = _canPurchase;
    }
}
