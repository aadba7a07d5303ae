using System.Numerics;
using Game.Battle;
using Game.Idle;
using Platform.Rendering;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// <summary>The first-drop hint: its trail and arrow on the board, its line of text over the tray, its flag in the settings.</summary>
internal static class PlacementHintBuilder
{
    public const string HolderName = "Hints";
    private const int TrailDots = 7;
    private const float HintTextHeight = 34;

    public static PlacementHint Build(Platform.Runtime.Engine engine, BattlefieldBuilder field, HudBuilder hud)
    {
        GameObject board = field.Root.CreateChild("PlacementHint");
        PlacementHint hint = board.AddComponent<PlacementHint>();
        for (int i = 0; i < TrailDots; i++)
        {
            GameObject dot = Models.Part(board, PrimitiveShape.Sphere, Palette.Gold, Vector3.Zero, new Vector3(0.32f), "TrailDot" + i);
            dot.SetActive(false);
            hint.dots.Add(dot);
        }
        GameObject arrow = board.CreateChild("HintArrow");
        Models.Part(arrow, PrimitiveShape.Cube, Palette.Gold, new Vector3(0, 0.65f, 0), new Vector3(0.22f, 0.7f, 0.22f), "Stem");
        Models.Part(arrow, PrimitiveShape.Cone, Palette.Gold, Vector3.Zero, new Vector3(0.75f, 2 * PlacementHint.TipBelow, 0.75f), "Head").LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        arrow.SetActive(false);
        hint.arrow = arrow;
        // Thin and just under the slot's rim: only the ring outside the rim shows.
        GameObject glow = Models.Part(board, PrimitiveShape.Cylinder, SlotHighlight.Lit, Vector3.Zero, new Vector3(2.3f, 0.04f, 2.3f), "HintGlow");
        glow.SetActive(false);
        hint.glow = glow;

        // The text under the middle of the tray, below its cards: clear of the slots above the tray and of the battle log.
        Vector3 first = SceneLayout.TrayPlaces[0], last = SceneLayout.TrayPlaces[^1];
        hint.labelPin = (first + last) / 2 + GameManager.TowerCardPin;
        hint.labelOffset = new Vector2(0, -(SceneLayout.TowerCardSize.Y + 4 + HintTextHeight / 2));

        GameObject holder = Stretched(hud.BattleHud, HolderName);
        Image plate = Panel(holder, "HintText", Vector2.Zero, Vector2.Zero, new Vector2(330, HintTextHeight), Palette.PanelDark, 0.5f);
        plate.Rect.Pivot = new Vector2(0.5f, 0.5f);
        AddLabel(Stretched(plate.Owner, "Text"), PlacementHint.Text, 18, Palette.Gold);
        plate.Owner.AddComponent<ScreenAnchor>();
        plate.Owner.SetActive(false);
        hint.label = plate.Owner;

        IdleHost host = IdleHost.Of(engine);
        hint.seen = () => host.Settings.Game.PlacementHintSeen;
        hint.markSeen = () =>
        {
            host.Settings.Game.PlacementHintSeen = true;
            host.Settings.Save();
        };
        return hint;
    }
}
