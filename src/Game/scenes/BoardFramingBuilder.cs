/*
 * Adds a BoardFraming to the battle camera and fills it with what it needs to fit the board
 * between the HUD panels: the starting view, the world points to keep visible, and the panels'
 * rectangles. Attach does the wiring, Points lists the points from the same layout arrays the
 * board is built from, and Rect looks up panels by name. The field and the HUD must both be built
 * before Attach is called.
 */
using System.Numerics;
using Game.Battle;
using Game.Idle;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Scenes;

/// <summary>Gives the battle's camera its <see cref="BoardFraming"/>: the points to keep in view and the HUD panels around the free area.</summary>
internal static class BoardFramingBuilder
{
    public static BoardFraming Attach(BattlefieldBuilder field, HudBuilder hud, GameObject bottomRow, UiScaler scaler)
    {
        BoardFraming framing = field.Camera.Owner.AddComponent<BoardFraming>();
        framing.camera = field.Camera;
        framing.baseTarget = SceneLayout.CameraTarget;
        // Left unnormalised: it runs from the camera to the target, and its length equals
        // baseDistance.
        framing.viewDirection = SceneLayout.CameraTarget - SceneLayout.CameraPosition;
        framing.baseDistance = Vector3.Distance(SceneLayout.CameraPosition, SceneLayout.CameraTarget);
        framing.points = [.. Points()];
        framing.topBar = Rect(hud.BattleHud.Parent!, "TopBar");
        framing.rightPanel = Rect(hud.BattleHud, "Shop");
        framing.bottomRow = bottomRow.GetComponent<RectTransform>();
        framing.avoid = [Rect(hud.BattleHud, "BattleLog"), Rect(hud.BattleHud.Parent!, "MenuBar")];
        framing.tray = field.Tray;
        framing.pinned = hud.TowerCards.Owner;
        framing.baseDragDepth = SceneLayout.DragDepth;
        // Passed as a function, so the scale is read at each call and not frozen at its value
        // during building.
        framing.uiScale = () => scaler.Applied;
        return framing;
    }

    /// <summary>The slots' rims, the road with its gate and goal, the tray's towers and the cards that hang under them.</summary>
    private static IEnumerable<BoardFraming.Point> Points()
    {
        const float rim = 0.75f;
        foreach (Vector3 s in SceneLayout.TowerSlots)
        {
            // Half the rim's diameter of 1.5 set in BattlefieldBuilder. A slot at (2,0,3) gives
            // the corners (1.25,0,2.25) and (2.75,0,3.75).
            yield return new(s + new Vector3(-rim, 0, -rim), 0);
            yield return new(s + new Vector3(rim, 0, rim), 0);
            yield return new(s + new Vector3(0, 2f, 0), 0); // a tower's top
        }
        foreach (Vector3 w in SceneLayout.Waypoints) yield return new(w, 0);
        Vector3 gate = SceneLayout.Waypoints[0], goal = SceneLayout.Waypoints[^1];
        // Just above the gate's beam, whose top is at 2.05, at both of its ends (z -1 and 1).
        // Changes to the gate or goal model need matching changes here.
        yield return new(gate + new Vector3(0, 2.1f, -1f), 0);
        yield return new(gate + new Vector3(0, 2.1f, 1f), 0);
        yield return new(goal + new Vector3(0.6f, 1.8f, 0), 0);
        foreach (Vector3 t in SceneLayout.TrayPlaces)
        {
            yield return new(t + new Vector3(0, 2.3f, 0), 0);
            // Only these points ask for extra room, the card's height plus 4 and half its width
            // plus 2; the others pass 0. A card of 60 by 50 would give 54 and 32.
            yield return new(t + GameManager.TowerCardPin, SceneLayout.TowerCardSize.Y + 4f, SceneLayout.TowerCardSize.X / 2f + 2f);
        }
    }

    /// <summary>
    /// A missing object and one without a RectTransform end in the same exception, so a renamed HUD
    /// panel stops the scene's building at once.
    /// </summary>
    private static RectTransform Rect(GameObject parent, string name) =>
        parent.Find(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"The HUD has no '{name}'.");
}
