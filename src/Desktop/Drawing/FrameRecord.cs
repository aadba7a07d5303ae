using System.Globalization;
using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// What one frame drew, counted by the renderers as they draw it: draw calls, meshes and their
/// triangles, shadow quads, rectangles and glyph quads. With <see cref="List"/> set, every item is
/// also written out, one line each (the draw list).
/// </summary>
internal sealed class FrameRecord
{
    private uint texture;

    /// <summary>Draw calls: single meshes, merged or instanced meshes, and runs of batched quads of one texture.</summary>
    public int Draws { get; private set; }

    /// <summary>Meshes drawn, however they were submitted.</summary>
    public int Meshes { get; private set; }

    public int Triangles { get; private set; }

    public int Shadows { get; private set; }

    /// <summary>Edge fins drawn (<see cref="EdgeFins"/>), two triangles each.</summary>
    public int Fins { get; private set; }

    public int Rectangles { get; private set; }

    public int Glyphs { get; private set; }

    /// <summary>The share of the screen this frame drew, 0 to 1 (1 for a frame drawn in full).</summary>
    public double Redrawn { get; set; } = 1;

    /// <summary>Where the draw list of this frame goes; null lists nothing.</summary>
    public TextWriter? List { get; set; }

    public void Begin()
    {
        Draws = Meshes = Triangles = Shadows = Fins = Rectangles = Glyphs = 0;
        texture = uint.MaxValue;
    }

    /// <summary>One mesh, placed by <paramref name="world"/>, drawn by the next <see cref="MeshDraw"/>.</summary>
    public void Mesh(PrimitiveShape shape, Platform.Core.Color color, in Matrix4x4 world, int triangles)
    {
        Meshes++;
        Triangles += triangles;
        List?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mesh {shape} {Hex(color)} world [{world.M11:0.###} {world.M12:0.###} {world.M13:0.###} | {world.M21:0.###} {world.M22:0.###} {world.M23:0.###} | {world.M31:0.###} {world.M32:0.###} {world.M33:0.###} | {world.M41:0.###} {world.M42:0.###} {world.M43:0.###}]"));
    }

    /// <summary>One draw call of the meshes listed since the last one.</summary>
    public void MeshDraw(int meshes, int triangles)
    {
        Draws++;
        texture = uint.MaxValue; // a mesh call ends the batch of quads before it
        List?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"draw: the {meshes} meshes above, {triangles} triangles, in one call"));
    }

    /// <summary>One draw call of <paramref name="fins"/> edge fins.</summary>
    public void FinDraw(int fins)
    {
        Draws++;
        Fins += fins;
        Triangles += 2 * fins;
        texture = uint.MaxValue;
        List?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"draw: {fins} edge fins, in one call"));
    }

    public void Shadow(float x, float y, float z, float radius, byte alpha)
    {
        Shadows++;
        List?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"shadow ({x:0.###} {y:0.###} {z:0.###}) radius {radius:0.###} alpha {alpha}"));
    }

    public void Rectangle(string kind, Raylib_cs.Rectangle box, float roundness, Color color)
    {
        Rectangles++;
        List?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kind} {box.X:0.#},{box.Y:0.#} {box.Width:0.#}x{box.Height:0.#} round {roundness:0.##} #{color.R:X2}{color.G:X2}{color.B:X2}{color.A:X2}"));
    }

    public void Text(string? text, int glyphs, float x, float y, int pixelSize, bool scaled)
    {
        Glyphs += glyphs;
        List?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"text {glyphs} glyphs at {x:0.#},{y:0.#} {pixelSize} px{(scaled ? " scaled" : "")}: {text}"));
    }

    /// <summary>Quads that follow sample <paramref name="id"/>: a new texture starts a new draw call of the batch.</summary>
    public void Texture(uint id)
    {
        if (id == texture) return;
        texture = id;
        Draws++;
    }

    /// <summary>The batch was drawn (a scissor change, a flush): the next quads start a new draw call.</summary>
    public void BatchBreak() => texture = uint.MaxValue;

    private static string Hex(Platform.Core.Color c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";
}
