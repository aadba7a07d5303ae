/*
 * Builds the static 3D scene of a battle from the positions in SceneLayout and the colours in
 * Palette. Build creates the camera and the Battlefield root, then lets one method per area hang
 * its objects under that root, and returns the builder so that its fields can be read. Waypoints,
 * slots and tray places become children in the order of their layout arrays. The Enemies and
 * Bullets parents start empty, and the two kinds of marker start inactive.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using static Game.Scenes.Models;

namespace Game.Scenes;

/// <summary>The 3D board: ground, the road along the waypoints, tower slots, the tray, and the parents of units.</summary>
internal sealed class BattlefieldBuilder
{
    /// <summary>
    /// These fields are null until Build has run, despite their non-null types; read them only from
    /// the builder it returns.
    /// </summary>
    public GameObject Root = null!;
    public GameObject Waypoints = null!;
    public GameObject TowerSlots = null!;
    public GameObject Tray = null!;
    public GameObject Enemies = null!;
    public GameObject Bullets = null!;
    public GameObject DropMarker = null!;
    public Camera Camera = null!;

    public BattlefieldBuilder Build(Platform.Runtime.Engine engine)
    {
        GameObject cameraObj = engine.CreateRoot("Main Camera");
        cameraObj.LocalPosition = SceneLayout.CameraPosition;
        Camera = cameraObj.AddComponent<Camera>();
        Camera.Target = SceneLayout.CameraTarget;
        Camera.FieldOfView = SceneLayout.CameraFieldOfView;
        engine.MainCamera = Camera;

        // The root must exist before the methods below, since each creates its objects as children
        // of it.
        Root = engine.CreateRoot("Battlefield");
        BuildGround();
        BuildRoad();
        BuildTowerSlots();
        BuildTray();
        BuildDropMarker();
        Enemies = Root.CreateChild("Enemies");
        Bullets = Root.CreateChild("Bullets");
        return this;
    }

    private void BuildGround()
    {
        GameObject ground = Root.CreateChild("Ground");
        // Centred at -0.3 and 0.5 high, the slab ends at -0.05, just under the grass plane at 0,
        // so the two surfaces do not coincide. The extra 0.6 shows as a 0.3 border on each side.
        BoardEdge(ground, Palette.GrassDark, new Vector3(0, -0.3f, 0),
            new Vector3(SceneLayout.BoardWidth + 0.6f, 0.5f, SceneLayout.BoardDepth + 0.6f), SceneLayout.BoardWidth, SceneLayout.BoardDepth);
        Part(ground, PrimitiveShape.Plane, Palette.Grass, Vector3.Zero, new Vector3(SceneLayout.BoardWidth, 1, SceneLayout.BoardDepth), "Grass");
        // A few trees and rocks off the road, so the board reads as a landscape.
        Vector3[] trees = [new(-11.8f, 0, -7f), new(10.8f, 0, -7f), new(-0.5f, 0, -7.2f), new(4.2f, 0, -7.3f)];
        foreach (Vector3 p in trees)
        {
            GameObject tree = Root.CreateChild("Tree");
            tree.LocalPosition = p;
            Part(tree, PrimitiveShape.Cylinder, Platform.Core.Color.FromHex("#6B4A2B"), new Vector3(0, 0.35f, 0), new Vector3(0.25f, 0.7f, 0.25f));
            Part(tree, PrimitiveShape.Cone, Platform.Core.Color.FromHex("#2F7A3A"), new Vector3(0, 1.1f, 0), new Vector3(1.0f, 1.3f, 1.0f));
        }
        // Rocks near the front edge, where the camera looks down on them.
        Vector3[] rocks = [new(-11f, 0, 5.6f), new(-9.6f, 0, 6.6f), new(10.9f, 0, 6f), new(9.3f, 0, 6.9f), new(-7.5f, 0, 6.9f)];
        for (int i = 0; i < rocks.Length; i++)
        {
            // Sizes repeat every three rocks (0.6, 0.85, 1.1) while the colours alternate every
            // two, so neighbours in the array differ in both.
            float size = 0.6f + 0.25f * (i % 3);
            Part(Root, PrimitiveShape.Sphere, Platform.Core.Color.FromHex(i % 2 == 0 ? "#8E9196" : "#7A7D82"), rocks[i] + new Vector3(0, 0.15f, 0),
                new Vector3(size, size * 0.55f, size * 0.8f), "Rock");
        }
    }

    private void BuildRoad()
    {
        Waypoints = Root.CreateChild("Waypoints");
        Vector3[] points = SceneLayout.Waypoints;
        for (int i = 0; i < points.Length; i++)
        {
            GameObject wp = Waypoints.CreateChild("Waypoint" + i);
            wp.LocalPosition = points[i];
        }
        GameObject road = Root.CreateChild("Road");
        float w = SceneLayout.PathWidth;
        // Each pair of neighbouring points gives one stretch, so five points give four. The gate
        // and goal below also need the first and last point, so the array must not be empty.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Vector3 a = points[i], b = points[i + 1];
            Vector3 mid = (a + b) / 2f;
            // The absolute value makes the size independent of the travel direction. Adding the
            // width to both axes extends a stretch by half a width past each end, which closes the
            // corners: from (0,0,0) to (6,0,0) with width 2 the box is 8 by 2 around x = 3. This
            // suits stretches along x or z; a diagonal one would become a box over its whole
            // bounding rectangle.
            Vector3 span = Vector3.Abs(b - a);
            var size = new Vector3(span.X + w, 0.06f, span.Z + w);
            // Both boxes are 0.06 high, so the edge's top lies at 0.04 and the road's at 0.06. The
            // road therefore covers the edge except for the 0.1 by which the edge sticks out on
            // each side.
            Part(road, PrimitiveShape.Cube, Palette.PathEdge, mid + new Vector3(0, 0.01f, 0), size + new Vector3(0.2f, 0, 0.2f), "RoadEdge");
            Part(road, PrimitiveShape.Cube, Palette.Path, mid + new Vector3(0, 0.03f, 0), size, "RoadStretch");
        }
        GameObject gate = Root.CreateChild("SpawnGate");
        gate.LocalPosition = points[0];
        // The posts stand apart along z, so the gate opens along x; a first stretch running along
        // z would meet a post.
        Part(gate, PrimitiveShape.Cube, Palette.SpawnGate, new Vector3(0, 0.9f, -0.85f), new Vector3(0.3f, 1.8f, 0.3f));
        Part(gate, PrimitiveShape.Cube, Palette.SpawnGate, new Vector3(0, 0.9f, 0.85f), new Vector3(0.3f, 1.8f, 0.3f));
        Part(gate, PrimitiveShape.Cube, Palette.SpawnGate, new Vector3(0, 1.9f, 0), new Vector3(0.35f, 0.3f, 2.0f));
        GameObject goal = Root.CreateChild("Goal");
        goal.LocalPosition = points[^1];
        Part(goal, PrimitiveShape.Cube, Palette.Goal, new Vector3(0.2f, 0.6f, 0), new Vector3(0.6f, 1.2f, 1.8f));
        Part(goal, PrimitiveShape.Cone, Palette.Goal, new Vector3(0.2f, 1.5f, 0), new Vector3(0.9f, 0.6f, 0.9f));
    }

    private void BuildTowerSlots()
    {
        TowerSlots = Root.CreateChild("TowerSlots");
        for (int i = 0; i < SceneLayout.TowerSlots.Length; i++)
        {
            GameObject slot = TowerSlots.CreateChild("TowerSlot" + i);
            slot.LocalPosition = SceneLayout.TowerSlots[i];
            // The rim's top is at 0.10 and the narrower pad's at 0.13, so the pad stands out and
            // the rim remains visible as a ring around it.
            Part(slot, PrimitiveShape.Cylinder, Palette.SlotRim, new Vector3(0, 0.05f, 0), new Vector3(1.5f, 0.1f, 1.5f), "Rim");
            // No collider: drops find their slot by screen distance, and the physics step need not carry 16 static boxes.
            Part(slot, PrimitiveShape.Cylinder, Palette.Slot, new Vector3(0, 0.08f, 0), new Vector3(1.25f, 0.1f, 1.25f), "Pad");
            BuildUpgradeMarker(slot);
        }
    }

    /// <summary>A small gold up-arrow beside the tower's top, shown while its kind has levelled since it was placed.</summary>
    private static void BuildUpgradeMarker(GameObject slot)
    {
        // The name comes from TowerControl's constant, so that a rename there carries over to the
        // object built here.
        GameObject marker = slot.CreateChild(Battle.TowerControl.UpgradeMarkerName);
        marker.LocalPosition = new Vector3(0.75f, 0, 0.35f);
        Part(marker, PrimitiveShape.Cube, Palette.Gold, new Vector3(0, 2.25f, 0), new Vector3(0.16f, 0.45f, 0.16f), "Stem");
        // The head's base is at 2.425 and the stem's top at 2.475; the small overlap keeps the
        // arrow in one piece.
        Part(marker, PrimitiveShape.Cone, Palette.Gold, new Vector3(0, 2.65f, 0), new Vector3(0.5f, 0.45f, 0.5f), "Head");
        marker.SetActive(false);
    }

    /// <summary>The glow and arrow that mark the slot a dragged tower would land on; hidden until a drag.</summary>
    private void BuildDropMarker()
    {
        // One marker is made for the whole board, not one per slot. It stays at the root's origin
        // here, so it has to be moved to a slot before it is shown.
        DropMarker = Root.CreateChild("DropMarker");
        // Wider than the lifted tower's foot, so it shows around the tower that hides the slot itself.
        Part(DropMarker, PrimitiveShape.Cylinder, Battle.SlotHighlight.Lit, new Vector3(0, 0.03f, 0), new Vector3(3.2f, 0.04f, 3.2f), "Glow");
        GameObject arrow = Part(DropMarker, PrimitiveShape.Cone, Battle.SlotHighlight.Lit, new Vector3(0, 5f, 0), new Vector3(0.7f, 0.9f, 0.7f), "Arrow");
        // Cones point up by default, as the trees show; half a turn about x makes this one point
        // down at the slot.
        arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        DropMarker.SetActive(false);
    }

    private void BuildTray()
    {
        Tray = Root.CreateChild("Tray");
        for (int i = 0; i < SceneLayout.TrayPlaces.Length; i++)
        {
            GameObject place = Tray.CreateChild("TrayPlace" + i);
            place.LocalPosition = SceneLayout.TrayPlaces[i];
            // The pedestal reaches from -0.25 to 0.05, so the place's origin, where a tower's foot
            // belongs, lies just inside its top.
            Part(place, PrimitiveShape.Cube, Palette.Pedestal, new Vector3(0, -0.1f, 0), new Vector3(1.8f, 0.3f, 1.6f), "Pedestal");
        }
    }
}
