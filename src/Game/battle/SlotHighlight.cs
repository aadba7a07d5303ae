using Platform.Core;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Battle;

/// <summary>
/// Lights the rim of the one slot a dragged tower would land on, and puts the rim's own colour back
/// when the slot is no longer the target. Slots without a rim simply do not light.
/// </summary>
public sealed class SlotHighlight
{
    /// <summary>Name of the slot's child whose colour lights up.</summary>
    public const string RimName = "Rim";

    /// <summary>The lit rim's colour: a bright green that reads on the grass and on every slot.</summary>
    public static readonly Color Lit = new(150, 255, 120);

    private readonly List<ShapeRenderer?> rims = [];
    private Color restColor;

    /// <summary>The lit slot, or −1 when none is.</summary>
    public int Slot { get; private set; } = -1;

    /// <summary>Finds each slot's rim, in slot order.</summary>
    public void Attach(IReadOnlyList<GameObject> slots)
    {
        Show(-1);
        rims.Clear();
        foreach (GameObject slot in slots) rims.Add(slot.Find(RimName)?.GetComponent<ShapeRenderer>());
    }

    /// <summary>Lights slot <paramref name="slot"/> alone; −1 (or a slot that does not exist) lights none.</summary>
    public void Show(int slot)
    {
        if (slot < 0 || slot >= rims.Count) slot = -1;
        if (slot == Slot) return;
        if (Slot >= 0 && rims[Slot] is ShapeRenderer before) before.Color = restColor;
        Slot = slot;
        if (slot >= 0 && rims[slot] is ShapeRenderer after)
        {
            restColor = after.Color;
            after.Color = Lit;
        }
    }
}
