using System.Numerics;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// Meshes refilled every frame, one after another: positions, normals, colours and 16-bit indices
/// written into the renderer's memory, then uploaded as far as they were filled and drawn as one mesh.
/// Each chunk drawn in a frame is a buffer of its own: refilling one that a queued draw still reads
/// would make a software renderer finish the frame so far first.
/// </summary>
internal sealed unsafe class MeshChunks(int vertices, int indices) : IDisposable
{
    // The renderer's default attribute places, GL's component types, and room for every buffer the renderer's mesh table may name.
    private const uint PositionPlace = 0, TexCoordPlace = 1, NormalPlace = 2, ColorPlace = 3;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int BufferTableSize = 16;

    private readonly List<Mesh> meshes = [];
    private int current;

    /// <summary>Vertices and indices a chunk holds.</summary>
    public int VertexCapacity { get; } = vertices;

    public int IndexCapacity { get; } = indices;

    /// <summary>The chunk being filled.</summary>
    public Mesh Current
    {
        get
        {
            while (meshes.Count <= current) meshes.Add(Create());
            return meshes[current];
        }
    }

    /// <summary>Starts a frame: the chunks are filled from the first again.</summary>
    public void Rewind() => current = 0;

    /// <summary>Draws the first <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices of the current chunk; the next fill goes into the one after.</summary>
    public void Draw(Material material, int vertexCount, int indexCount)
    {
        Mesh mesh = Current;
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, vertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals, vertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, vertexCount * 4, 0);
        Rlgl.UpdateVertexBufferElements(mesh.VboId[Mesh.VboIdIndexIndices], mesh.Indices, indexCount * sizeof(ushort), 0);
        mesh.TriangleCount = indexCount / 3;
        mesh.VertexCount = vertexCount;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        current++;
    }

    /// <summary>
    /// A dynamic mesh at full size: its arrays are the renderer's memory, freed when it is unloaded. Its
    /// buffers are laid out as the renderer's own mesh upload lays them out (positions, texture coordinates,
    /// normals and colours at their default attribute places, then 16-bit indices) but made empty, with no
    /// copy of the arrays: a new chunk then costs no memory it is not filled with (a full copy took some
    /// 10 ms of page faults a chunk under software rendering, in the first frame of each scene).
    /// </summary>
    private Mesh Create()
    {
        var mesh = new Mesh
        {
            VertexCount = VertexCapacity,
            TriangleCount = IndexCapacity / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(VertexCapacity * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(IndexCapacity * sizeof(ushort))),
            // Zeroed; unloading the mesh releases every buffer named here.
            VboId = (uint*)Raylib.MemAlloc(BufferTableSize * sizeof(uint)),
        };
        mesh.VaoId = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(mesh.VaoId);
        mesh.VboId[Mesh.VboIdIndexVertices] = EmptyAttribute(PositionPlace, 3, GlFloat, false, VertexCapacity * 3 * sizeof(float));
        mesh.VboId[Mesh.VboIdIndexTexCoords] = EmptyAttribute(TexCoordPlace, 2, GlFloat, false, VertexCapacity * 2 * sizeof(float)); // the shader reads none
        mesh.VboId[Mesh.VboIdIndexNormals] = EmptyAttribute(NormalPlace, 3, GlFloat, false, VertexCapacity * 3 * sizeof(float));
        mesh.VboId[Mesh.VboIdIndexColors] = EmptyAttribute(ColorPlace, 4, GlUnsignedByte, true, VertexCapacity * 4);
        mesh.VboId[Mesh.VboIdIndexIndices] = Rlgl.LoadVertexBufferElement(null, IndexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        return mesh;
    }

    /// <summary>A dynamic vertex buffer of <paramref name="bytes"/>, contents undefined until written, bound to attribute <paramref name="place"/> of the bound array.</summary>
    private static uint EmptyAttribute(uint place, int components, int type, bool normalised, int bytes)
    {
        uint id = Rlgl.LoadVertexBuffer(null, bytes, true);
        Rlgl.SetVertexAttribute(place, components, type, normalised, 0, 0);
        Rlgl.EnableVertexAttribute(place);
        return id;
    }

    public void Dispose()
    {
        foreach (Mesh mesh in meshes) Raylib.UnloadMesh(mesh);
        meshes.Clear();
    }
}
