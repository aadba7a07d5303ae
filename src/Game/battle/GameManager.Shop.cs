using Game.Audio;
using Game.Data;
using Game.Economy;
using Platform.Widgets;

namespace Game.Battle;

public sealed partial class GameManager
{
    /// <summary>Makes the saved shop offers match the offer slots: missing ones are added and every offer is drawn anew.</summary>
    public void CheckTowerExpSlotData()
    {
        PlayerData.TowerExpData shop = playerData!.towerExpData;
        shop.towerExpSlotDetails ??= [];
        int missing = totalTowerExpSlot - shop.towerExpSlotDetails.Count;
        if (missing > 0)
        {
            for (int i = 0; i < missing; i++) shop.towerExpSlotDetails.Add(new PlayerData.TowerExpData.TowerExpSlotDetail());
            GetRandomTowerExpSlots();
        }
        else
        {
            RefreshTowerExpSlots();
        }
    }

    /// <summary>Draws every offer anew, without charge.</summary>
    public void GetRandomTowerExpSlots()
    {
        List<PlayerData.TowerExpData.TowerExpSlotDetail> offers = playerData!.towerExpData.towerExpSlotDetails!;
        for (int i = 0; i < totalTowerExpSlot; i++)
        {
            PlayerData.TowerExpData.TowerExpSlotDetail d = offers[i];
            d.type = Engine.Random.Range(0, totalUnlockTower);
            d.value = GetRandomTowerExp();
            d.canBuy = true;
        }
        RefreshTowerExpSlots();
    }

    /// <summary>Shows every saved offer on its slot.</summary>
    public void RefreshTowerExpSlots()
    {
        List<PlayerData.TowerExpData.TowerExpSlotDetail> offers = playerData!.towerExpData.towerExpSlotDetails!;
        for (int i = 0; i < towerExpSlots.Count && i < offers.Count; i++)
        {
            PlayerData.TowerExpData.TowerExpSlotDetail d = offers[i];
            if (basicTowers is not null && d.type >= 0 && d.type < basicTowers.Count)
                towerExpSlots[i].Refresh(basicTowers[d.type], d.value, d.canBuy);
        }
    }

    /// <summary>Seconds of game time a refused price shakes.</summary>
    public const float PriceShakeSeconds = 0.4f;

    /// <summary>Pixels the refused price swings to each side at first.</summary>
    public const float PriceShakeStrength = 6f;

    /// <summary>
    /// The shop's redraw button: pays the redraw price, draws every offer and a new price. Without the
    /// money it changes nothing, shakes the price and returns false (the button sounds the refusal).
    /// </summary>
    public bool PurchaseRandomTowerExpSlots()
    {
        if (ResourceManager.instance is not { } resources) return false;
        if (!Pay(resources, playerData!.towerExpData.refreshCost))
        {
            ShakePrice(hud.RefreshCost);
            return false;
        }
        GetRandomTowerExpSlots();
        playerData.towerExpData.refreshCost = GetRandomTowerExp() * 3f;
        return true;
    }

    /// <summary>
    /// Buys offer <paramref name="_id"/>: spends <paramref name="_value"/> money for as much experience of tower
    /// <paramref name="_type"/>. Without the money it shakes the offer's price and returns false.
    /// </summary>
    public bool PurchaseTowerExp(int _id, int _type, float _value)
    {
        if (ResourceManager.instance is not { } resources) return false;
        if (!Pay(resources, _value))
        {
            if (_id >= 0 && _id < towerExpSlots.Count && towerExpSlots[_id].PriceLabel is Label price) ShakePrice(price);
            return false;
        }
        resources.GetResource("TowerExp", [_type], [_value]);
        playerData!.towerExpData.towerExpSlotDetails![_id].canBuy = false;
        return true;
    }

    /// <summary>Spends <paramref name="price"/> as <see cref="ResourceManager.CanBuy"/> does, sounding the purchase.</summary>
    private bool Pay(ResourceManager resources, float price)
    {
        bool paid = resources.CanBuy(price);
        if (paid) sounds.Play(GameCues.Purchase);
        return paid;
    }

    /// <summary>Shakes a refused price; a shake still running is ended at its resting place first, so shakes never drift.</summary>
    private void ShakePrice(Label price)
    {
        Engine.Tweens.Kill(price.Owner, jumpToEnd: true);
        Engine.Tweens.ShakeX(price.Owner, PriceShakeStrength, PriceShakeSeconds);
    }

    /// <summary>One random offer amount: 3 % to 8 % of the experience the player's next level needs.</summary>
    public float GetRandomTowerExp() => Engine.Random.Range(0.03f, 0.08f) * playerData!.basicData.UpgradeExp();
}
