using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// The soft shadows of a frame: one blurred dark disc (a radial-falloff texture made at start-up) per
/// <see cref="ShadowCaster"/>, laid flat just above the ground under the caster, fading as it rises, and nudged away
/// from the light. Drawn in one batch over the ground, without the depth test (a shadow a hair above the
/// ground would flicker through it), before the casters themselves are drawn over it.
/// </summary>
internal sealed unsafe class SoftShadows : IDisposable
{
    /// <summary>Height of a shadow above its caster's ground: clear of the slot pads and pedestals the units stand on.</summary>
    public const float Lift = 0.15f;

    /// <summary>A caster this far above its ground casts no shadow any more.</summary>
    public const float FadeHeight = 1.5f;

    private const int TextureSize = 64;
    private const float Core = 0.35f;

    private readonly List<Quad> quads = [];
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

    public void Clear() => quads.Clear();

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

    public void Draw(FrameRecord record)
    {
        if (quads.Count == 0) return;
        record.BatchBreak();
        record.Texture(texture.Id);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 1f, 0f);
        foreach (Quad q in quads)
        {
            record.Shadow(q.X, q.Y, q.Z, q.Radius, q.Alpha);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(0, 0, 0, q.Alpha);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(q.X - q.Radius, q.Y, q.Z - q.Radius);
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex3f(q.X - q.Radius, q.Y, q.Z + q.Radius);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex3f(q.X + q.Radius, q.Y, q.Z + q.Radius);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex3f(q.X + q.Radius, q.Y, q.Z - q.Radius);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    /// <summary>White with a radial alpha: opaque to <see cref="Core"/> of the radius, then a smooth falloff to clear at the rim.</summary>
    private static Texture2D MakeTexture()
    {
        Image image = Raylib.GenImageColor(TextureSize, TextureSize, Color.Blank);
        var pixels = new Span<Color>(image.Data, TextureSize * TextureSize);
        float half = TextureSize / 2f;
        for (int y = 0; y < TextureSize; y++)
        {
            for (int x = 0; x < TextureSize; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - half) * (x + 0.5f - half) + (y + 0.5f - half) * (y + 0.5f - half)) / half;
                float t = Math.Clamp((1f - d) / (1f - Core), 0f, 1f);
                float a = t * t * (3f - 2f * t); // smoothstep
                pixels[y * TextureSize + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        }
        Texture2D tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
    }
}
