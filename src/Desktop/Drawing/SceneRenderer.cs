using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using Desktop.Drawing.Redraw;
using Raylib_cs;
using EngineCamera = Platform.Rendering.Camera;

namespace Desktop.Drawing;

/// <summary>
/// Draws every visible <see cref="ShapeRenderer"/> of the scene through the main camera, lit by one
/// directional light. The ground and scenery come first, then the soft shadows of every
/// <see cref="ShadowCaster"/> in one batch (<see cref="SoftShadows"/>), then the casters' own shapes over
/// them; each of the two stretches of shapes is drawn in a few calls (<see cref="SceneBatch"/>). Widget
/// trees (under a <see cref="Canvas"/>) are left to the widget drawing. A frame is collected first
/// (<see cref="Collect"/>), so that what it will draw can be surveyed (<see cref="Survey"/>) before it is drawn.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly Shader shader;
    private readonly Material material;
    private readonly SceneBatch batch;
    private readonly EdgeFins fins;
    private readonly FrameRecord record;
    private readonly SoftShadows shadows = new(LitShader.LightDirection);
    private readonly List<GameObject> casters = [];
    private readonly List<SceneItem> ground = [], standing = [];
    private readonly List<Rectangle> groundBounds = [], standingBounds = [];
    private readonly (Vector3 Min, Vector3 Max)[] boxes;
    private Camera3D view;
    private float near, far;
    private bool collected, surveyed;

    public SceneRenderer(FrameRecord record)
    {
        this.record = record;
        shader = LitShader.Load(LitShader.Vertex);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        PrimitiveShape[] kinds = Enum.GetValues<PrimitiveShape>();
        var meshes = new MeshData[kinds.Length];
        foreach (PrimitiveShape kind in kinds) meshes[(int)kind] = UnitMeshes.For(kind);
        boxes = new (Vector3, Vector3)[meshes.Length];
        for (int i = 0; i < meshes.Length; i++)
        {
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (Vector3 p in meshes[i].Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            boxes[i] = (min, max);
        }
        batch = new SceneBatch(meshes, material);
        fins = new EdgeFins(meshes, material);
    }

    /// <summary>Outlines smoothed by <see cref="EdgeFins"/>.</summary>
    public bool Smoothing { get; set; }

    /// <summary>The renderer's view of <paramref name="camera"/>; the engine's projection uses the same parameters.</summary>
    public static Camera3D ToRaylib(EngineCamera camera) => new()
    {
        Position = camera.Owner.Position,
        Target = camera.Target,
        Up = camera.Up,
        FovY = camera.FieldOfView,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>Walks the scene into this frame's lists of shapes and shadows; nothing is drawn yet.</summary>
    public void Collect(Engine engine)
    {
        ground.Clear();
        standing.Clear();
        groundBounds.Clear();
        standingBounds.Clear();
        shadows.Clear();
        collected = surveyed = false;
        if (engine.MainCamera is not EngineCamera camera || !camera.Exists || !camera.Owner.ActiveInHierarchy) return;
        collected = true;
        near = Math.Max(0.001f, camera.Near);
        far = Math.Max(camera.Near + 0.01f, camera.Far);
        view = ToRaylib(camera);
        IReadOnlyList<GameObject> roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], ground, deferCasters: true);
        for (int i = 0; i < casters.Count; i++) Walk(casters[i], standing, deferCasters: false);
        casters.Clear();
    }

    /// <summary>What the whole collected frame depends on: the view and the smoothing.</summary>
    public void AddTo(ref DamageKey key)
    {
        key.Add(collected ? 1 : 0);
        key.Add(Smoothing ? 1 : 0);
        if (!collected) return;
        key.Add(view.Position.X); key.Add(view.Position.Y); key.Add(view.Position.Z);
        key.Add(view.Target.X); key.Add(view.Target.Y); key.Add(view.Target.Z);
        key.Add(view.Up.X); key.Add(view.Up.Y); key.Add(view.Up.Z);
        key.Add(view.FovY);
        key.Add(near);
        key.Add(far);
    }

    /// <summary>Folds every shape and shadow of the collected frame into <paramref name="grid"/>, in drawing order.</summary>
    public void Survey(DamageGrid grid)
    {
        if (!collected) return;
        var projection = new ScreenProjection(view, near, far, grid.Width, grid.Height);
        Survey(grid, projection, ground, groundBounds, 1);
        shadows.Survey(grid, projection);
        Survey(grid, projection, standing, standingBounds, 2);
        surveyed = true;
    }

    private void Survey(DamageGrid grid, in ScreenProjection projection, List<SceneItem> items, List<Rectangle> bounds, int stretch)
    {
        foreach (SceneItem item in items)
        {
            var key = new DamageKey(stretch);
            key.Add((int)item.Shape);
            key.Add(item.Color);
            key.Add(item.World);
            (Vector3 min, Vector3 max) = boxes[(int)item.Shape];
            Rectangle on = projection.Bounds(min, max, item.World);
            bounds.Add(on);
            grid.Add(on, key.Value);
        }
    }

    /// <summary>
    /// Draws the collected frame on a screen <paramref name="screenHeight"/> pixels high; with <paramref name="area"/>
    /// (a surveyed frame drawn in part), the opaque shapes and the shadows that cannot reach it are left out:
    /// they would change no pixel inside it, and translucent shapes keep every run of opaque ones as it was.
    /// </summary>
    public void Draw(float screenHeight, RedrawArea? area = null)
    {
        if (!collected) return;
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(view);
        batch.BeginFrame(view.Position);
        batch.Fins = Smoothing ? fins : null;
        fins.BeginFrame(view, screenHeight);
        RedrawArea? cull = surveyed ? area : null;
        Add(ground, groundBounds, cull);
        batch.Flush(record);
        shadows.Draw(record, cull);
        Add(standing, standingBounds, cull);
        batch.Flush(record);
        Raylib.EndMode3D();
    }

    private void Add(List<SceneItem> items, List<Rectangle> bounds, RedrawArea? area)
    {
        if (area is not RedrawArea inside)
        {
            batch.Add(items);
            return;
        }
        for (int i = 0; i < items.Count; i++)
            if (items[i].Color.A < 255 || DamageGrid.Touches(bounds[i], inside)) batch.Add(items[i]);
    }

    /// <summary>A speck of a shape and of a shadow, drawn as the frame draws them (see <see cref="FrameRenderer.WarmUp"/>).</summary>
    public void WarmUp()
    {
        var eye = new Vector3(0f, 10f, 10f);
        var view = new Camera3D { Position = eye, Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 45f, Projection = CameraProjection.Perspective };
        batch.BeginFrame(eye);
        batch.Fins = Smoothing ? fins : null;
        Raylib.BeginMode3D(view);
        fins.BeginFrame(view, 720f);
        batch.Add(PrimitiveShape.Cube, Platform.Core.Color.White, Matrix4x4.CreateScale(1e-3f));
        batch.Flush(record);
        shadows.Clear();
        shadows.AddSpeck();
        shadows.Draw(record);
        Raylib.EndMode3D();
    }

    /// <summary>Collects the subtree's shapes into <paramref name="into"/>; with <paramref name="deferCasters"/>, a shadow caster's subtree is queued with its shadow instead.</summary>
    private void Walk(GameObject obj, List<SceneItem> into, bool deferCasters)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || obj.GetComponent<Canvas>() is not null) return;
        if (deferCasters && obj.GetComponent<ShadowCaster>() is ShadowCaster caster)
        {
            shadows.Add(caster, obj.WorldMatrix);
            casters.Add(obj);
            return;
        }
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ShapeRenderer { Visible: true } shape && shape.Color.A > 0 && (uint)shape.Shape <= (uint)PrimitiveShape.Plane)
                into.Add(new SceneItem(shape.Shape, shape.Color, obj.WorldMatrix));
        IReadOnlyList<GameObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], into, deferCasters);
    }

    public void Dispose()
    {
        batch.Dispose();
        fins.Dispose();
        shadows.Dispose();
        Raylib.UnloadMaterial(material); // also unloads the shader
    }
}
