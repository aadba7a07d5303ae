using Game.Battle;
using Game.Data;

namespace Bench;

/// <summary>A way of playing, acted out through the pointer and the buttons once per game second.</summary>
internal interface ISimulatedPlayer
{
    string Name { get; }

    /// <summary>Acts at <paramref name="seconds"/> of game time since the first level began.</summary>
    void Act(float seconds);
}

/// <summary>
/// The idle robot: every 10 s it puts the unlocked kinds on the 16 slots in turn, strongest first,
/// brings a levelled kind's new values onto its slots, buys every offer it can afford and draws new
/// offers once the shop is bought out.
/// </summary>
internal sealed class IdlePlayer(BattleHand hand) : ISimulatedPlayer
{
    private float next;

    public string Name => "idle player";

    public void Act(float seconds)
    {
        if (seconds < next) return;
        next = seconds + 10f;
        List<Tower.Basic> unlocked = hand.UnlockedByPower();
        int slots = GameManager.instance!.totalTowerSlot;
        if (unlocked.Count > 0)
            for (int i = 0; i < slots; i++)
            {
                int kind = unlocked[i % unlocked.Count].id;
                if (hand.KindOn(i) != kind) hand.Drag(kind, i);
                else if (hand.IsBehind(i)) hand.Refresh(i);
            }
        foreach (int offer in hand.AffordableOffers()) hand.Buy(offer);
        if (!hand.AnyOfferOnSale()) hand.Redraw();
    }
}

/// <summary>
/// A new player: drags one archer onto the best slot 3 s into the first level, then one more tower every
/// 30 s (the strongest kind onto the best empty slot; with every slot taken, onto the slot furthest behind
/// its kind's level, or the weakest one), and once a minute buys the cheapest offer the money covers
/// (drawing new offers when none is left).
/// </summary>
internal sealed class Newcomer(BattleHand hand) : ISimulatedPlayer
{
    private float nextTower = 3f, nextPurchase = 60f;
    private List<int>? bestSlots;

    public string Name => "newcomer";

    public void Act(float seconds)
    {
        if (seconds >= nextTower)
        {
            nextTower += 30f;
            PlaceOne();
        }
        if (seconds >= nextPurchase)
        {
            nextPurchase += 60f;
            List<int> affordable = hand.AffordableOffers();
            if (affordable.Count > 0) hand.Buy(affordable[0]);
            else if (!hand.AnyOfferOnSale()) hand.Redraw();
        }
    }

    private void PlaceOne()
    {
        GameManager m = GameManager.instance!;
        List<Tower.Basic> unlocked = hand.UnlockedByPower();
        if (unlocked.Count == 0) return;
        int strongest = unlocked[0].id;
        bestSlots ??= PlacementAdvice.SlotsFor(m, m.GetTowerInstance(0).attribute.values[3]);
        foreach (int slot in bestSlots)
            if (hand.KindOn(slot) < 0)
            {
                hand.Drag(strongest, slot);
                return;
            }
        int behind = bestSlots.Where(hand.IsBehind).DefaultIfEmpty(-1).First();
        if (behind >= 0)
        {
            hand.Refresh(behind);
            return;
        }
        int weakest = bestSlots.OrderBy(s => m.towerControls[s].towerInstance!.Power()).First();
        if (m.towerControls[weakest].towerInstance!.Power() < m.GetTowerInstance(strongest).Power()) hand.Drag(strongest, weakest);
    }
}

/// <summary>
/// A player of one kind, archers only: every 10 s an archer on every slot, a levelled archer's new values
/// brought onto its slots (through another kind, once one is unlocked), every archer offer the money covers
/// bought, and new offers drawn when no archer offer is left.
/// </summary>
internal sealed class SingleKindPlayer(BattleHand hand) : ISimulatedPlayer
{
    private const int Kind = 0;
    private float next;

    public string Name => "single-kind player (archers)";

    public void Act(float seconds)
    {
        if (seconds < next) return;
        next = seconds + 10f;
        int slots = GameManager.instance!.totalTowerSlot;
        for (int i = 0; i < slots; i++)
        {
            if (hand.KindOn(i) != Kind) hand.Drag(Kind, i);
            else if (hand.IsBehind(i)) hand.Refresh(i);
        }
        foreach (int offer in hand.AffordableOffers(Kind)) hand.Buy(offer);
        if (!hand.AnyOfferOnSale(Kind)) hand.Redraw();
    }
}
