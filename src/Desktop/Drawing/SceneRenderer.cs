using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using Raylib_cs;
using EngineCamera = Platform.Rendering.Camera;

namespace Desktop.Drawing;

/// <summary>
/// Draws every visible <see cref="ShapeRenderer"/> of the scene through the main camera, lit by one
/// directional light. The ground and scenery come first, then the soft shadows of every
/// <see cref="ShadowCaster"/> in one batch (<see cref="SoftShadows"/>), then the casters' own shapes over
/// them; each of the two stretches of shapes is drawn in a few calls (<see cref="SceneBatch"/>). Widget
/// trees (under a <see cref="Canvas"/>) are left to the widget drawing.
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

    public SceneRenderer(FrameRecord record)
    {
        this.record = record;
        shader = LitShader.Load(LitShader.Vertex);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        PrimitiveShape[] kinds = Enum.GetValues<PrimitiveShape>();
        var meshes = new MeshData[kinds.Length];
        foreach (PrimitiveShape kind in kinds) meshes[(int)kind] = UnitMeshes.For(kind);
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

    public void Draw(Engine engine)
    {
        if (engine.MainCamera is not EngineCamera camera || !camera.Exists || !camera.Owner.ActiveInHierarchy) return;
        Rlgl.SetClipPlanes(Math.Max(0.001f, camera.Near), Math.Max(camera.Near + 0.01f, camera.Far));
        Camera3D view = ToRaylib(camera);
        Raylib.BeginMode3D(view);
        IReadOnlyList<GameObject> roots = engine.Roots;
        shadows.Clear();
        batch.BeginFrame(camera.Owner.Position);
        batch.Fins = Smoothing ? fins : null;
        fins.BeginFrame(view, engine.Screen.Height);
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], deferCasters: true);
        batch.Flush(record);
        shadows.Draw(record);
        for (int i = 0; i < casters.Count; i++) Walk(casters[i], deferCasters: false);
        batch.Flush(record);
        casters.Clear();
        Raylib.EndMode3D();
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

    /// <summary>Draws the subtree; with <paramref name="deferCasters"/>, a shadow caster's subtree is queued with its shadow instead.</summary>
    private void Walk(GameObject obj, bool deferCasters)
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
            if (components[i] is ShapeRenderer { Visible: true } shape && shape.Color.A > 0) DrawShape(shape, obj.WorldMatrix);
        IReadOnlyList<GameObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], deferCasters);
    }

    private void DrawShape(ShapeRenderer shape, Matrix4x4 world)
    {
        if ((uint)shape.Shape > (uint)PrimitiveShape.Plane) return;
        batch.Add(shape.Shape, shape.Color, world);
    }

    public void Dispose()
    {
        batch.Dispose();
        fins.Dispose();
        shadows.Dispose();
        Raylib.UnloadMaterial(material); // also unloads the shader
    }
}
