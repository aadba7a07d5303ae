using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// The soft shadows of a frame: one blurred dark disc (a radial-falloff texture made at start-up) per
/// <see cref="ShadowCaster"/>, laid flat just above the ground under the caster, fading as it rises, and nudged away
/// from the light. Drawn in one batch over the ground, without the depth test (a shadow a hair above the
/// ground would flicker through it), before the casters themselves are drawn over it. Each disc is drawn as its square
/// with the corners cut off where the texture is clear (<see cref="Outline"/>): the cut pixels would blend nothing.
/// </summary>
internal sealed unsafe class SoftShadows : IDisposable
{
    /// <summary>Height of a shadow above its caster's ground: clear of the slot pads and pedestals the units stand on.</summary>
    public const float Lift = 0.15f;

    /// <summary>A caster this far above its ground casts no shadow any more.</summary>
    public const float FadeHeight = 1.5f;

    public const int TextureSize = 64;
    private const float Core = 0.35f;

    // The corners are cut along lines tangent to a circle a little wider than the disc: a filtered sample is clear
    // beyond the radius plus a texel's diagonal; the cut keeps a texel and a half (a texel is 2 / TextureSize radii).
    public const float CutRadius = 1f + 1.5f * 2f / TextureSize;

    /// <summary>The outline of a shadow in units of its radius: the square [-1, 1]² without its clear corners, counter-clockwise in x and z.</summary>
    public static readonly Vector2[] Outline = CutSquare(CutRadius * MathF.Sqrt(2f) - 1f);

    private readonly List<Quad> quads = [];
    private readonly List<Rectangle> bounds = [];
    private readonly Vector2 lightShift;
    private Texture2D texture;

    private readonly record struct Quad(float X, float Y, float Z, float Radius, byte Alpha);

    public SoftShadows(Vector3 lightDirection)
    {
        // Ground-plane direction the shadow falls in (away from the light), per unit of radius.
        var along = new Vector2(lightDirection.X, lightDirection.Z);
        lightShift = along.LengthSquared() > 0 ? Vector2.Normalize(along) * 0.35f : Vector2.Zero;
        texture = MakeTexture();
    }

    public int Count => quads.Count;

    public void Clear()
    {
        quads.Clear();
        bounds.Clear();
    }

    /// <summary>Queues the shadow of <paramref name="caster"/> placed by the object's world matrix.</summary>
    public void Add(ShadowCaster caster, Matrix4x4 world)
    {
        if (caster.Radius <= 0f || caster.Opacity <= 0f) return;
        float radius = caster.Radius * new Vector3(world.M11, world.M12, world.M13).Length();
        float opacity = Opacity(caster.Opacity, world.M42 - caster.GroundHeight);
        if (opacity <= 0f) return;
        byte alpha = (byte)(opacity * 255f);
        quads.Add(new Quad(world.M41 + lightShift.X * radius, caster.GroundHeight + Lift, world.M43 + lightShift.Y * radius, radius, alpha));
    }

    /// <summary>A shadow too small to cover a pixel (for the warm-up draw).</summary>
    public void AddSpeck() => quads.Add(new Quad(0f, Lift, 0f, 1e-3f, 1));

    /// <summary>The opacity of a shadow cast from <paramref name="height"/> above the ground: full on it, none from <see cref="FadeHeight"/> up.</summary>
    public static float Opacity(float opacity, float height) =>
        Math.Clamp(opacity, 0f, 1f) * Math.Clamp(1f - MathF.Abs(height) / FadeHeight, 0f, 1f);

    /// <summary>Folds each shadow into <paramref name="grid"/>: its square on the ground, as the screen shows it.</summary>
    public void Survey(Redraw.DamageGrid grid, in Redraw.ScreenProjection projection)
    {
        bounds.Clear();
        foreach (Quad q in quads)
        {
            var key = new Redraw.DamageKey(3);
            key.Add(q.X);
            key.Add(q.Y);
            key.Add(q.Z);
            key.Add(q.Radius);
            key.Add(q.Alpha);
            Rectangle on = projection.Bounds(new Vector3(q.X - q.Radius, q.Y, q.Z - q.Radius), new Vector3(q.X + q.Radius, q.Y, q.Z + q.Radius), Matrix4x4.Identity);
            bounds.Add(on);
            grid.Add(on, key.Value);
        }
    }

    /// <summary>Draws the shadows; with <paramref name="area"/> (after <see cref="Survey"/>), only those that reach it.</summary>
    public void Draw(FrameRecord record, Redraw.RedrawArea? area = null)
    {
        if (quads.Count == 0) return;
        bool cull = area is not null && bounds.Count == quads.Count;
        record.BatchBreak();
        record.Texture(texture.Id);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id); // after Begin: a new mode starts its draw on the default texture
        Rlgl.Normal3f(0f, 1f, 0f);
        for (int k = 0; k < quads.Count; k++)
        {
            Quad q = quads[k];
            if (cull && !Redraw.DamageGrid.Touches(bounds[k], area!.Value)) continue;
            record.Shadow(q.X, q.Y, q.Z, q.Radius, q.Alpha);
            Rlgl.CheckRenderBatchLimit(3 * (Outline.Length - 2));
            Rlgl.Color4ub(0, 0, 0, q.Alpha);
            // A fan from the first corner; the texture spans the square, (0, 0) at its -x -z corner.
            for (int i = 1; i + 1 < Outline.Length; i++)
            {
                Corner(q, Outline[0]);
                Corner(q, Outline[i]);
                Corner(q, Outline[i + 1]);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private static void Corner(in Quad q, Vector2 at)
    {
        Rlgl.TexCoord2f((at.X + 1f) / 2f, (at.Y + 1f) / 2f);
        Rlgl.Vertex3f(q.X + q.Radius * at.X, q.Y, q.Z + q.Radius * at.Y);
    }

    /// <summary>The square [-1, 1]² with each corner cut where it is <paramref name="cut"/> from the square's edges' ends, counter-clockwise.</summary>
    private static Vector2[] CutSquare(float cut) =>
    [
        new(1f, -cut), new(1f, cut), new(cut, 1f), new(-cut, 1f),
        new(-1f, cut), new(-1f, -cut), new(-cut, -1f), new(cut, -1f),
    ];

    /// <summary>White with a radial alpha (<see cref="TexelAlpha"/>).</summary>
    private static Texture2D MakeTexture()
    {
        Image image = Raylib.GenImageColor(TextureSize, TextureSize, Color.Blank);
        var pixels = new Span<Color>(image.Data, TextureSize * TextureSize);
        for (int y = 0; y < TextureSize; y++)
            for (int x = 0; x < TextureSize; x++)
                pixels[y * TextureSize + x] = new Color((byte)255, (byte)255, (byte)255, TexelAlpha(x, y));
        Texture2D tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>The alpha of texel (x, y) of the <see cref="TextureSize"/>² disc: opaque to <see cref="Core"/> of the radius, then a smooth falloff to clear at the rim.</summary>
    public static byte TexelAlpha(int x, int y)
    {
        float half = TextureSize / 2f;
        float d = MathF.Sqrt((x + 0.5f - half) * (x + 0.5f - half) + (y + 0.5f - half) * (y + 0.5f - half)) / half;
        float t = Math.Clamp((1f - d) / (1f - Core), 0f, 1f);
        float a = t * t * (3f - 2f * t); // smoothstep
        return (byte)(a * 255f);
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
    }
}
