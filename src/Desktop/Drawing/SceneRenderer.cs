using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using Raylib_cs;
using EngineCamera = Platform.Rendering.Camera;

namespace Desktop.Drawing;

/// <summary>
/// Draws every visible <see cref="ShapeRenderer"/> of the scene through the main camera: one unit
/// mesh per primitive (<see cref="UnitMeshes"/>), lit by one directional light. The ground and scenery come first,
/// then the soft shadows of every <see cref="ShadowCaster"/> in one batch (<see cref="SoftShadows"/>), then the
/// casters' own shapes over them. Widget trees (under a <see cref="Canvas"/>) are left to the widget drawing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.32f, -0.77f, 0.56f));

    private readonly Shader shader;
    private readonly Material material;
    private readonly Mesh[] meshes;
    private readonly SoftShadows shadows = new(LightDirection);
    private readonly List<GameObject> casters = [];

    public SceneRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "skyAmbient"), new Vector3(0.50f, 0.52f, 0.56f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "groundAmbient"), new Vector3(0.36f, 0.34f, 0.32f), ShaderUniformDataType.Vec3);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        PrimitiveShape[] shapes = Enum.GetValues<PrimitiveShape>();
        meshes = new Mesh[shapes.Length];
        foreach (PrimitiveShape shape in shapes) meshes[(int)shape] = Upload(UnitMeshes.For(shape));
    }

    /// <summary>Objects drawn in the last frame (for diagnostics and tests of the window).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Copies the data into the renderer's own memory (it frees it when the mesh is unloaded) and uploads it.</summary>
    private static Mesh Upload(MeshData data)
    {
        int n = data.Positions.Length;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = data.Indices.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))), // zeroed
            Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            Vector3 p = data.Positions[i], q = data.Normals[i];
            mesh.Vertices[3 * i] = p.X;
            mesh.Vertices[3 * i + 1] = p.Y;
            mesh.Vertices[3 * i + 2] = p.Z;
            mesh.Normals[3 * i] = q.X;
            mesh.Normals[3 * i + 1] = q.Y;
            mesh.Normals[3 * i + 2] = q.Z;
        }
        data.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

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
        DrawnLastFrame = 0;
        if (engine.MainCamera is not EngineCamera camera || !camera.Exists || !camera.Owner.ActiveInHierarchy) return;
        Rlgl.SetClipPlanes(Math.Max(0.001f, camera.Near), Math.Max(camera.Near + 0.01f, camera.Far));
        Raylib.BeginMode3D(ToRaylib(camera));
        IReadOnlyList<GameObject> roots = engine.Roots;
        shadows.Clear();
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], deferCasters: true);
        shadows.Draw();
        for (int i = 0; i < casters.Count; i++) Walk(casters[i], deferCasters: false);
        casters.Clear();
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
        int kind = (int)shape.Shape;
        if ((uint)kind >= (uint)meshes.Length) return;
        Platform.Core.Color c = shape.Color;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.R, c.G, c.B, c.A);
        // The engine's matrices are row-vector (v × M); the renderer's are column-vector.
        Raylib.DrawMesh(meshes[kind], material, Matrix4x4.Transpose(world));
        DrawnLastFrame++;
    }

    public void Dispose()
    {
        foreach (Mesh mesh in meshes) Raylib.UnloadMesh(mesh);
        shadows.Dispose();
        Raylib.UnloadMaterial(material); // also unloads the shader
    }
}
