using System.Numerics;
using Game.Scenes;
using Platform.Core;
using Platform.Rendering;

namespace Game.Icon;

/// <summary>
/// The game's icon, painted from its own shapes and colours: the archer tower's model seen from the
/// side, lit as in the battle, standing on its slot on a tile of grass crossed by the road.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes given to the window, which picks the one each place it is shown needs.</summary>
    public static readonly int[] WindowSizes = [16, 24, 32, 48, 64, 128];

    private const float Margin = 0.04f, Corner = 0.2f;
    private const float Ground = 0.77f;
    private const float ModelScale = 0.66f / 2.1f;
    private const float Outline = 0.014f;

    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.5f, 0.55f, 0.68f));
    private static readonly Color OutlineColour = Color.FromHex("#2E2018");

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, as 8-bit RGBA rows from the top.</summary>
    public static byte[] Draw(int size)
    {
        var canvas = new IconCanvas(size);
        Tile(canvas);
        Slot(canvas);
        // At small sizes the outline would swallow the model; it only marks the silhouette.
        float outline = Math.Max(Outline, 0.6f / size);
        foreach (ModelPiece part in Models.ArcherTower) PaintPiece(canvas, part, outline, OutlineColour);
        foreach (ModelPiece part in Models.ArcherTower) PaintPiece(canvas, part, 0, null);
        return canvas.ToRgba();
    }

    private static void Tile(IconCanvas canvas)
    {
        canvas.Fill(0, 0, 1, 1, InTile, (_, y) => Palette.Grass.Lerp(Palette.GrassDark, (y - Margin) / (1 - 2 * Margin)));
        canvas.Fill(0, 0.7f, 1, 1, (x, y) => InTile(x, y) && MathF.Abs(y - RoadCentre(x)) < 0.075f, (_, _) => Palette.PathEdge);
        canvas.Fill(0, 0.7f, 1, 1, (x, y) => InTile(x, y) && MathF.Abs(y - RoadCentre(x)) < 0.055f, (_, _) => Palette.Path);
    }

    private static float RoadCentre(float x) => 0.89f - 0.05f * MathF.Sin((x - 0.2f) * MathF.PI * 1.4f);

    /// <summary>Inside the rounded square of the tile.</summary>
    private static bool InTile(float x, float y)
    {
        float half = 0.5f - Margin, inner = half - Corner;
        float dx = MathF.Max(MathF.Abs(x - 0.5f) - inner, 0), dy = MathF.Max(MathF.Abs(y - 0.5f) - inner, 0);
        return dx * dx + dy * dy <= Corner * Corner;
    }

    private static void Slot(IconCanvas canvas)
    {
        Ellipse(canvas, 0.5f, Ground, 0.27f, 0.07f, (_, _) => Palette.SlotRim);
        Ellipse(canvas, 0.5f, Ground, 0.23f, 0.052f, (_, _) => Palette.Slot);
        Ellipse(canvas, 0.52f, Ground, 0.21f, 0.044f, (u, v) => Color.Black.WithAlpha((byte)(110 * (1 - u * u - v * v))));
    }

    private static void Ellipse(IconCanvas canvas, float cx, float cy, float rx, float ry, Func<float, float, Color> colour) =>
        canvas.Fill(cx - rx, cy - ry, cx + rx, cy + ry,
            (x, y) => Sq((x - cx) / rx) + Sq((y - cy) / ry) <= 1,
            (x, y) => colour((x - cx) / rx, (y - cy) / ry));

    /// <summary>One part seen from the front, grown by <paramref name="grow"/> and in one colour for the outline pass.</summary>
    private static void PaintPiece(IconCanvas canvas, ModelPiece part, float grow, Color? flat)
    {
        float cx = 0.5f + part.Position.X * ModelScale, cy = Ground - part.Position.Y * ModelScale;
        float hw = part.Scale.X * ModelScale / 2 + grow, hh = part.Scale.Y * ModelScale / 2 + grow;
        float top = cy - hh, bottom = cy + hh;
        Color Lit(Vector3 normal) => flat ?? Shade(part.Color, normal);
        switch (part.Shape)
        {
            case PrimitiveShape.Cube:
                canvas.Fill(cx - hw, top, cx + hw, bottom, (_, _) => true, (_, _) => Lit(Vector3.UnitZ));
                break;
            case PrimitiveShape.Cylinder:
                canvas.Fill(cx - hw, top, cx + hw, bottom, (_, _) => true, (x, _) => Lit(Round((x - cx) / hw, 0)));
                break;
            case PrimitiveShape.Cone:
                float slope = part.Scale.X / 2 / part.Scale.Y;
                float Half(float y) => hw * (y - top) / (bottom - top);
                canvas.Fill(cx - hw, top - grow, cx + hw, bottom,
                    (x, y) => y >= top - grow && MathF.Abs(x - cx) <= Half(y) + grow,
                    (x, y) => Lit(Round(Math.Clamp((x - cx) / MathF.Max(Half(y), 1e-4f), -1, 1), slope)));
                break;
            case PrimitiveShape.Sphere:
                canvas.Fill(cx - hw, top, cx + hw, bottom,
                    (x, y) => Sq((x - cx) / hw) + Sq((y - cy) / hh) <= 1,
                    (x, y) => Lit(Ball((x - cx) / hw, -(y - cy) / hh)));
                break;
        }
    }

    /// <summary>The normal of an upright round surface <paramref name="u"/> of the way across, tilted up by <paramref name="up"/>.</summary>
    private static Vector3 Round(float u, float up)
    {
        u = Math.Clamp(u, -1, 1);
        return Vector3.Normalize(new Vector3(u, up, MathF.Sqrt(1 - u * u)));
    }

    /// <summary>The normal of a ball at (<paramref name="u"/>, <paramref name="v"/>) of its radius from the centre, v up.</summary>
    private static Vector3 Ball(float u, float v) => new(u, v, MathF.Sqrt(MathF.Max(0, 1 - u * u - v * v)));

    private static Color Shade(Color c, Vector3 normal)
    {
        float light = 0.55f + 0.6f * MathF.Max(0, Vector3.Dot(normal, Light));
        byte L(byte v) => (byte)Math.Clamp(MathF.Round(v * light), 0, 255);
        return new Color(L(c.R), L(c.G), L(c.B), c.A);
    }

    private static float Sq(float v) => v * v;
}
