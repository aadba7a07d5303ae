using System.Numerics;
using Game.Battle;
using Game.Data;
using Platform.Hosting;
using Platform.Widgets;

namespace Bench;

/// <summary>
/// What a simulated player can do, done the way a person does it: drag a tray tower onto a slot with
/// the pointer, click an offer's buy button, click 刷新. A slot keeps the values its tower had when it
/// was placed; the one way to bring a levelled kind's new values onto a slot is to put another kind
/// there and then this one again, and <see cref="Refresh"/> does exactly that.
/// </summary>
internal sealed class BattleHand(HeadlessHost host)
{
    private readonly Dictionary<int, int> placedAtLevel = [];

    /// <summary>The battle of the scene the hand plays (made once the scene is up).</summary>
    private GameManager Game { get; } = GameManager.instance!;

    public PlayerData Player => Game.playerData!;

    /// <summary>The unlocked kinds, strongest (by the power figure) first.</summary>
    public List<Tower.Basic> UnlockedByPower() =>
        [.. Game.basicTowers!.Where(t => t.towerDataDetail.level > 0).OrderByDescending(t => Game.GetTowerInstance(t).Power())];

    public int KindOn(int slot) => Game.towerControls[slot].towerId;

    /// <summary>True when the kind on <paramref name="slot"/> has levelled since it was placed there.</summary>
    public bool IsBehind(int slot)
    {
        int kind = KindOn(slot);
        return kind >= 0 && placedAtLevel.TryGetValue(slot, out int level) && level < Game.basicTowers![kind].towerDataDetail.level;
    }

    /// <summary>Presses tray tower <paramref name="kind"/>, drags it over <paramref name="slot"/> and lets go.</summary>
    public void Drag(int kind, int slot)
    {
        GameManager m = Game;
        Vector2 from = ScreenOf(m.originalTowerSlotTransforms[kind].Position + new Vector3(0, 1, 0));
        Vector2 to = ScreenOf(m.towerSlotTransforms[slot].Position);
        host.Press(from);
        host.Step();
        host.Engine.Pointer.MoveTo(to);
        host.Step();
        host.Release(to);
        host.Step();
        if (KindOn(slot) == kind) placedAtLevel[slot] = m.basicTowers![kind].towerDataDetail.level;
    }

    /// <summary>Brings the kind's new values onto <paramref name="slot"/>: another unlocked kind there, then the kind again. False with no other kind.</summary>
    public bool Refresh(int slot)
    {
        int kind = KindOn(slot);
        Tower.Basic? other = Game.basicTowers!.FirstOrDefault(t => t.id != kind && t.towerDataDetail.level > 0);
        if (kind < 0 || other is null) return false;
        Drag(other.id, slot);
        Drag(kind, slot);
        return true;
    }

    /// <summary>Clicks the buy button of offer <paramref name="offer"/>; true when the purchase went through.</summary>
    public bool Buy(int offer)
    {
        TowerExpSlot slot = Game.towerExpSlots[offer];
        bool before = Player.towerExpData.towerExpSlotDetails![offer].canBuy;
        slot.UIButtons[ShopOfferRoles.BuyButton].Click();
        return before && !Player.towerExpData.towerExpSlotDetails[offer].canBuy;
    }

    /// <summary>Offers still on sale that the money covers (a price must be below the money), cheapest first.</summary>
    public List<int> AffordableOffers(int? kind = null)
    {
        List<PlayerData.TowerExpData.TowerExpSlotDetail> offers = Player.towerExpData.towerExpSlotDetails!;
        return [.. Enumerable.Range(0, Game.totalTowerExpSlot)
            .Where(i => offers[i].canBuy && offers[i].value < Player.basicData.money && (kind is null || offers[i].type == kind))
            .OrderBy(i => offers[i].value)];
    }

    public bool AnyOfferOnSale(int? kind = null)
    {
        List<PlayerData.TowerExpData.TowerExpSlotDetail> offers = Player.towerExpData.towerExpSlotDetails!;
        return Enumerable.Range(0, Game.totalTowerExpSlot).Any(i => offers[i].canBuy && (kind is null || offers[i].type == kind));
    }

    /// <summary>Clicks 刷新 when the money covers its price; true when the offers were drawn anew.</summary>
    public bool Redraw()
    {
        if (Player.towerExpData.refreshCost >= Player.basicData.money) return false;
        float before = Player.towerExpData.refreshCost;
        refreshButton ??= host.Find("RefreshButton")!.GetComponent<Button>()!;
        refreshButton.Click();
        return !Player.towerExpData.refreshCost.Equals(before);
    }

    private Button? refreshButton;

    private Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Game.mainCamera!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }
}
