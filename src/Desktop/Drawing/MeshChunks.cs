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

    /// <summary>A dynamic mesh at full size; its arrays are the renderer's memory, freed when it is unloaded.</summary>
    private Mesh Create()
    {
        var mesh = new Mesh
        {
            VertexCount = VertexCapacity,
            TriangleCount = IndexCapacity / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(VertexCapacity * 2 * sizeof(float))), // zeroed; the shader reads none
            Colors = (byte*)Raylib.MemAlloc((uint)(VertexCapacity * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(IndexCapacity * sizeof(ushort))),
        };
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (Mesh mesh in meshes) Raylib.UnloadMesh(mesh);
        meshes.Clear();
    }
}
