using Platform.Core;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Battle;

/// <summary>
/// Marks the one slot a dragged tower would land on: its rim lights up and a marker (a glow and an
/// arrow, wider and taller than the lifted tower that hides the slot) stands on it. The rim's own colour
/// comes back when the slot is no longer the target. Slots without a rim simply do not light.
/// </summary>
public sealed class SlotHighlight
{
    /// <summary>Name of the slot's child whose colour lights up.</summary>
    public const string RimName = "Rim";

    /// <summary>The lit rim's colour: a bright green that reads on the grass and on every slot.</summary>
    public static readonly Color Lit = new(150, 255, 120);

    private readonly List<ShapeRenderer?> rims = [];
    private readonly List<GameObject> slots = [];
    private GameObject? marker;
    private Color restColor;

    /// <summary>The lit slot, or −1 when none is.</summary>
    public int Slot { get; private set; } = -1;

    /// <summary>Finds each slot's rim, in slot order; <paramref name="dropMarker"/> (hidden now) stands on the lit slot.</summary>
    public void Attach(IReadOnlyList<GameObject> slotObjects, GameObject? dropMarker)
    {
        Show(-1);
        rims.Clear();
        slots.Clear();
        slots.AddRange(slotObjects);
        foreach (GameObject slot in slots) rims.Add(slot.Find(RimName)?.GetComponent<ShapeRenderer>());
        marker = dropMarker;
        marker?.SetActive(false);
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
        if (marker is null || marker.IsDestroyed) return;
        if (slot >= 0) marker.Position = slots[slot].Position;
        marker.SetActive(slot >= 0);
    }
}
