using System.Numerics;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Battle;

/// <summary>
/// The first-time hint of a fresh save: a dotted trail from the tray's first tower to the slot that suits
/// it best, an arrow bobbing over that slot and one line of text, shown while the first level is fought
/// and no slot holds a tower yet. The first drop hides it for good: it is marked seen (in the settings,
/// not in the save) and never shows again.
/// </summary>
public sealed class PlacementHint : Behaviour
{
    /// <summary>The hint's line, beside the tray.</summary>
    public const string Text = "按住箭塔，拖到发光箭头下的塔位上";

    public const int Kind = 0;
    // The head's tip bobs just above the slot: seen from the camera's tilt, an arrow held higher points at the road behind it.
    private const float BobHeight = 0.25f, BobSeconds = 1.2f, ArrowHeight = 1.05f;

    /// <summary>From the arrow's origin down to the tip of its head.</summary>
    public const float TipBelow = 0.35f;

    /// <summary>The text stands over the tray's first tower.</summary>
    private static readonly Vector3 LabelPin = new(0, 2.4f, 0);
    private static readonly Vector2 LabelOffset = new(0, 26);

    /// <summary>The trail's dots (world objects), laid from the tray to the slot when the hint shows.</summary>
    public List<GameObject> dots = [];

    /// <summary>The arrow over the slot.</summary>
    public GameObject? arrow;

    /// <summary>The text's holder, pinned beside the tray.</summary>
    public GameObject? label;

    /// <summary>Whether the hint was seen before; the host's settings answer.</summary>
    public Func<bool> seen = static () => false;

    /// <summary>Marks the hint seen in the host's settings.</summary>
    public Action markSeen = static () => { };

    private bool? done;

    /// <summary>The slot the hint points at, or −1 while it is not showing.</summary>
    public int Slot { get; private set; } = -1;

    public bool Showing => Slot >= 0;

    protected override void OnCreate() => Show(-1);

    protected override void OnFixedStep()
    {
        done ??= seen();
        if (done == true || GameManager.instance is not { isInitialized: true } game) return;
        if (game.ArmedSlots() > 0)
        {
            // The first drop, or a save that already has towers: a player who knows how.
            if (Showing) markSeen();
            done = true;
            Show(-1);
            return;
        }
        if (!game.gaming) return;
        if (!Showing) Show(PlacementAdvice.BestSlot(game, Kind));
        if (arrow is not null && Showing)
        {
            float phase = MathF.Sin(GameTime * MathF.Tau / BobSeconds);
            arrow.Position = game.towerSlotTransforms[Slot].Position + new Vector3(0, ArrowHeight + BobHeight * phase, 0);
        }
    }

    private void Show(int slot)
    {
        Slot = slot;
        bool on = slot >= 0;
        label?.SetActive(on);
        arrow?.SetActive(on);
        if (on && GameManager.instance is GameManager game)
        {
            LayTrail(game, slot);
            if (game.mainCamera is not null)
                label?.GetComponent<ScreenAnchor>()?.Pin(game.mainCamera, game.originalTowerSlotTransforms[Kind].Position + LabelPin, LabelOffset);
        }
        else
            foreach (GameObject dot in dots) dot.SetActive(false);
    }

    /// <summary>The dots evenly from the tray's first place to the slot, a little above the ground.</summary>
    private void LayTrail(GameManager game, int slot)
    {
        Vector3 from = game.originalTowerSlotTransforms[Kind].Position, to = game.towerSlotTransforms[slot].Position;
        for (int i = 0; i < dots.Count; i++)
        {
            float t = (i + 1f) / (dots.Count + 1f);
            dots[i].Position = Vector3.Lerp(from, to, t) + new Vector3(0, 0.25f, 0);
            dots[i].SetActive(true);
        }
    }

    /// <summary>The hint's text label (for tests).</summary>
    public Label? TextLabel => label?.GetComponentInChildren<Label>();
}
