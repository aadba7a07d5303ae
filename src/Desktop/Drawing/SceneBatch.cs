using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>One shape of the scene: its unit mesh, its colour and where it stands (row vectors, the engine's convention).</summary>
internal readonly record struct SceneItem(PrimitiveShape Shape, Platform.Core.Color Color, Matrix4x4 World);

/// <summary>
/// The scene's shapes of one stretch of a frame drawn in as few calls as 16-bit indices allow: each
/// shape's unit mesh is transformed to world space here (positions, normals and its colour per vertex)
/// and appended to a chunk, and a chunk is drawn as one mesh. Triangles are drawn in the order the
/// shapes were added, so depth and blending come out as if each shape had been drawn by itself; the
/// driver's work per draw call is paid once per chunk instead of once per shape.
/// </summary>
internal sealed unsafe class SceneBatch : IDisposable
{
    /// <summary>Vertices a chunk holds: what a 16-bit index reaches.</summary>
    public const int ChunkVertices = 65535;

    // The cosine below which a triangle faces away for certain; nearer edge-on, rounding could turn it.
    private const float EdgeOn = 1e-3f;

    private const int ChunkIndices = ChunkVertices * 6;

    private readonly MeshData[] shapes;
    private readonly Material material;
    private readonly MeshChunks chunks = new(ChunkVertices, ChunkIndices);
    private int vertices, indices, shapesInChunk;

    public SceneBatch(MeshData[] shapes, Material material)
    {
        this.shapes = shapes;
        this.material = material;
    }

    private Vector3 eye;

    /// <summary>Starts a frame seen from <paramref name="eyePosition"/>: its chunks are filled from the first again.</summary>
    public void BeginFrame(Vector3 eyePosition)
    {
        eye = eyePosition;
        chunks.Rewind();
        vertices = indices = shapesInChunk = 0;
    }

    private readonly List<SceneItem> items = [];
    private bool[] front = new bool[512];

    /// <summary>The smoothing of the outlines, drawn after each flush; null draws none.</summary>
    public EdgeFins? Fins { get; set; }

    /// <summary>Queues one shape, placed by <paramref name="world"/> (row vectors, the engine's convention), for the next <see cref="Flush"/>.</summary>
    public void Add(PrimitiveShape shape, Platform.Core.Color color, in Matrix4x4 world) => items.Add(new SceneItem(shape, color, world));

    /// <summary>Queues one shape for the next <see cref="Flush"/>.</summary>
    public void Add(in SceneItem item) => items.Add(item);

    /// <summary>Queues shapes in their order, for the next <see cref="Flush"/>.</summary>
    public void Add(List<SceneItem> shapes) => items.AddRange(shapes);

    /// <summary>
    /// Draws the shapes queued since the last flush. Each run of opaque shapes between translucent ones
    /// goes last to first: scenes are built ground first, so the things standing on the ground then hide
    /// it before it is drawn and its hidden pixels fail the depth test early. Opaque shapes that hide
    /// each other end the same in any order; translucent ones keep their places.
    /// </summary>
    public void Flush(FrameRecord record)
    {
        int start = 0;
        for (int i = 0; i <= items.Count; i++)
        {
            if (i < items.Count && items[i].Color.A == 255) continue;
            for (int j = i - 1; j >= start; j--) Append(items[j], record);
            if (i < items.Count) Append(items[i], record);
            start = i + 1;
        }
        items.Clear();
        DrawChunk(record);
        Fins?.Draw(record);
    }

    private void Append(in SceneItem item, FrameRecord record)
    {
        PrimitiveShape shape = item.Shape;
        Platform.Core.Color color = item.Color;
        Matrix4x4 world = item.World;
        MeshData data = shapes[(int)shape];
        int n = data.Positions.Length;
        if (vertices + n > ChunkVertices || indices + data.Indices.Length > ChunkIndices) DrawChunk(record);
        Mesh mesh = chunks.Current;

        // Normals go through the inverse transpose, as the renderer's normal matrix does; a flattened
        // shape (no inverse) has no area to light.
        Matrix4x4 normalMatrix = Matrix4x4.Invert(world, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        float* p = mesh.Vertices + 3 * vertices, q = mesh.Normals + 3 * vertices;
        uint rgba = (uint)(color.R | (color.G << 8) | (color.B << 16) | (color.A << 24));
        uint* c = (uint*)mesh.Colors + vertices;
        for (int i = 0; i < n; i++)
        {
            Vector3 v = Vector3.Transform(data.Positions[i], world);
            Vector3 m = Vector3.TransformNormal(data.Normals[i], normalMatrix);
            p[0] = v.X; p[1] = v.Y; p[2] = v.Z;
            q[0] = m.X; q[1] = m.Y; q[2] = m.Z;
            p += 3;
            q += 3;
            c[i] = rgba;
        }
        // Triangles plainly facing away from the eye are left out: the renderer would cull them after
        // shading their corners. Edge-on ones stay for the renderer to decide.
        ushort* k = mesh.Indices + indices;
        ReadOnlySpan<ushort> source = data.Indices;
        Vector3* corners = (Vector3*)(mesh.Vertices + 3 * vertices);
        int kept = 0;
        int triangles = source.Length / 3;
        if (front.Length < triangles) front = new bool[triangles];
        for (int i = 0; i < source.Length; i += 3)
        {
            ushort a = source[i], b = source[i + 1], d = source[i + 2];
            Vector3 va = corners[a];
            Vector3 face = Vector3.Cross(corners[b] - va, corners[d] - va);
            Vector3 toEye = eye - va;
            float facing = Vector3.Dot(face, toEye);
            front[i / 3] = facing > 0f;
            if (facing < -EdgeOn * face.Length() * toEye.Length()) continue;
            k[kept++] = (ushort)(a + vertices);
            k[kept++] = (ushort)(b + vertices);
            k[kept++] = (ushort)(d + vertices);
        }
        Fins?.Add(shape, corners, (Vector3*)(mesh.Normals + 3 * vertices), front.AsSpan(0, triangles), rgba, record);
        vertices += n;
        indices += kept;
        shapesInChunk++;
        record.Mesh(shape, color, world, kept / 3);
    }

    /// <summary>Draws the chunk being filled; the next shapes go into a fresh one.</summary>
    private void DrawChunk(FrameRecord record)
    {
        if (shapesInChunk == 0) return;
        chunks.Draw(material, vertices, indices);
        record.MeshDraw(shapesInChunk, indices / 3);
        vertices = indices = shapesInChunk = 0;
    }

    public void Dispose() => chunks.Dispose();
}
