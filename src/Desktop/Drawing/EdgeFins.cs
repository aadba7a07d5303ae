using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// The cheap smoothing of the scene: along every silhouette edge of a shape (where a face towards the
/// eye meets one turned away, or a face's open border) a fin one pixel wide is laid outward on the
/// screen, lit as the edge and fading from the shape's opacity to none, so the stair-steps of the
/// outline blend into what lies behind. Fins are drawn after their stretch of shapes, depth-tested
/// without writing depth; their cost follows the outline's length, not the screen's size, which under
/// a software rasteriser makes them far cheaper than multisampling or a full-screen filter.
/// </summary>
internal sealed unsafe class EdgeFins : IDisposable
{
    private const int ChunkVertices = 65532;
    private const int ChunkIndices = ChunkVertices / 4 * 6;

    /// <summary>Width of a fin in pixels.</summary>
    private const float Width = 1f;

    /// <summary>Edges shorter than this many pixels get no fin: they show no stair-steps to smooth.</summary>
    private const float MinLength = 2f;

    private readonly MeshData[] shapes;
    private readonly Material material;
    private readonly Edge[]?[] edgeTables;
    private readonly MeshChunks chunks = new(ChunkVertices, ChunkIndices);
    private int vertices, indices;
    private Vector3 eye, forward, right, up;
    private float pixel;

    /// <summary>An edge of a unit mesh: its two triangles (the second −1 on an open border) and each one's corners of it.</summary>
    private readonly record struct Edge(int T0, int T1, ushort A0, ushort B0, ushort A1, ushort B1, ushort Opposite0, ushort Opposite1);

    public EdgeFins(MeshData[] shapes, Material material)
    {
        this.shapes = shapes;
        this.material = material;
        edgeTables = new Edge[]?[shapes.Length];
    }

    /// <summary>Starts a frame seen through <paramref name="camera"/> on a screen <paramref name="screenHeight"/> pixels high.</summary>
    public void BeginFrame(Camera3D camera, float screenHeight)
    {
        eye = camera.Position;
        forward = Vector3.Normalize(camera.Target - camera.Position);
        right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        up = Vector3.Cross(right, forward);
        // World size of a pixel at unit distance.
        pixel = 2f * MathF.Tan(camera.FovY * MathF.PI / 360f) / MathF.Max(1f, screenHeight);
        chunks.Rewind();
        vertices = indices = 0;
    }

    /// <summary>
    /// Adds the fins of one shape: <paramref name="corners"/> and <paramref name="normals"/> are its vertices in
    /// world space, <paramref name="front"/> says per triangle whether it faces the eye.
    /// </summary>
    public void Add(PrimitiveShape shape, Vector3* corners, Vector3* normals, ReadOnlySpan<bool> front, uint rgba, FrameRecord record)
    {
        Edge[] edges = edgeTables[(int)shape] ??= Edges(shapes[(int)shape]);
        uint clear = rgba & 0x00FFFFFFu;
        foreach (Edge e in edges)
        {
            bool f0 = front[e.T0], f1 = e.T1 >= 0 && front[e.T1];
            if (f0 == f1) continue;
            (ushort a, ushort b, ushort c) = f0 ? (e.A0, e.B0, e.Opposite0) : (e.A1, e.B1, e.Opposite1);
            Vector3 pa = corners[a], pb = corners[b];
            if (!Outward(pa, pb, corners[c], out Vector2 n)) continue;
            if (vertices + 4 > ChunkVertices) Draw(record);
            Mesh mesh = chunks.Current;
            float* p = mesh.Vertices + 3 * vertices, q = mesh.Normals + 3 * vertices;
            uint* k = (uint*)mesh.Colors + vertices;
            Vector3 side = n.X * right + n.Y * up;
            Put(p, 0, pa);
            Put(p, 1, pb);
            Put(p, 2, pb + side * (Depth(pb) * pixel * Width));
            Put(p, 3, pa + side * (Depth(pa) * pixel * Width));
            Put(q, 0, normals[a]);
            Put(q, 1, normals[b]);
            Put(q, 2, normals[b]);
            Put(q, 3, normals[a]);
            k[0] = k[1] = rgba;
            k[2] = k[3] = clear;
            ushort* i = mesh.Indices + indices;
            ushort v = (ushort)vertices;
            i[0] = v;
            i[1] = (ushort)(v + 1);
            i[2] = (ushort)(v + 2);
            i[3] = v;
            i[4] = (ushort)(v + 2);
            i[5] = (ushort)(v + 3);
            vertices += 4;
            indices += 6;
        }
    }

    /// <summary>Draws the fins added since the last call; the next go into a fresh chunk.</summary>
    public void Draw(FrameRecord record)
    {
        if (indices == 0) return;
        record.FinDraw(vertices / 4);
        // A fin's winding follows the edge it was laid from; both sides are drawn, and it hides nothing.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        chunks.Draw(material, vertices, indices);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        vertices = indices = 0;
    }

    /// <summary>The screen direction away from the face across the edge (a, b) from its corner <paramref name="c"/>; false for an edge too short to need a fin.</summary>
    private bool Outward(Vector3 a, Vector3 b, Vector3 c, out Vector2 n)
    {
        n = default;
        float da = Depth(a), db = Depth(b), dc = Depth(c);
        if (da <= 0f || db <= 0f || dc <= 0f) return false;
        Vector2 sa = Screen(a, da), sb = Screen(b, db), sc = Screen(c, dc);
        Vector2 e = sb - sa;
        float length = e.Length();
        if (!(length > MinLength * pixel)) return false;
        n = new Vector2(-e.Y, e.X) / length;
        if (Vector2.Dot(n, sc - sa) > 0f) n = -n;
        return true;
    }

    private float Depth(Vector3 p) => Vector3.Dot(p - eye, forward);

    private Vector2 Screen(Vector3 p, float depth)
    {
        Vector3 d = p - eye;
        return new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, up)) / depth;
    }

    private static void Put(float* at, int index, Vector3 v)
    {
        at[3 * index] = v.X;
        at[3 * index + 1] = v.Y;
        at[3 * index + 2] = v.Z;
    }

    /// <summary>The edges of a unit mesh, corners that share a position counted as one.</summary>
    private static Edge[] Edges(MeshData data)
    {
        var position = new Dictionary<Vector3, int>();
        int Same(int i)
        {
            if (!position.TryGetValue(data.Positions[i], out int id)) position[data.Positions[i]] = id = position.Count;
            return id;
        }
        var open = new Dictionary<(int, int), (int T, ushort A, ushort B, ushort C)>();
        var edges = new List<Edge>();
        ushort[] k = data.Indices;
        for (int t = 0; t < k.Length / 3; t++)
        {
            for (int side = 0; side < 3; side++)
            {
                ushort a = k[3 * t + side], b = k[3 * t + (side + 1) % 3], c = k[3 * t + (side + 2) % 3];
                int sa = Same(a), sb = Same(b);
                if (sa == sb) continue; // a corner folded onto another (a sphere's pole)
                var key = (Math.Min(sa, sb), Math.Max(sa, sb));
                if (open.Remove(key, out var first)) edges.Add(new Edge(first.T, t, first.A, first.B, a, b, first.C, c));
                else open[key] = (t, a, b, c);
            }
        }
        foreach (var (t, a, b, c) in open.Values) edges.Add(new Edge(t, -1, a, b, a, b, c, c));
        return [.. edges];
    }

    public void Dispose() => chunks.Dispose();
}
