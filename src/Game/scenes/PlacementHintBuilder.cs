/*
 * Creates the first-drop hint's objects in two places, the trail dots and arrow under the
 * battlefield root and the text plate under the battle HUD, and hands them to one PlacementHint on
 * the board object. The dots, arrow and plate all start inactive. Whether the hint was seen is
 * kept in the idle host's game settings, which the component reaches only through two delegates.
 */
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
        // The half turn about X flips the cone, so the arrow points down, away from the stem above
        // it.
        Models.Part(arrow, PrimitiveShape.Cone, Palette.Gold, Vector3.Zero, new Vector3(0.75f, 2 * PlacementHint.TipBelow, 0.75f), "Head").LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        arrow.SetActive(false);
        hint.arrow = arrow;

        GameObject holder = Stretched(hud.BattleHud, HolderName);
        Image plate = Panel(holder, "HintText", Vector2.Zero, Vector2.Zero, new Vector2(330, 34), Palette.PanelDark, 0.5f);
        // With a central pivot the plate's position means its middle, not the corner.
        plate.Rect.Pivot = new Vector2(0.5f, 0.5f);
        AddLabel(Stretched(plate.Owner, "Text"), PlacementHint.Text, 18, Palette.Gold);
        plate.Owner.AddComponent<ScreenAnchor>();
        plate.Owner.SetActive(false);
        hint.label = plate.Owner;

        IdleHost host = IdleHost.Of(engine);
        // Reads the setting on each call, so a change made by markSeen shows at once.
        hint.seen = () => host.Settings.Game.PlacementHintSeen;
        // The flag is set before Save, or the old value would be written.
        hint.markSeen = () =>
        {
            host.Settings.Game.PlacementHintSeen = true;
            host.Settings.Save();
        };
        return hint;
    }
}
