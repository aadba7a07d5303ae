using System.Numerics;
using Platform.Core;

namespace Game.Scenes;

/// <summary>How a colour is seen: normal vision or a full red-green dichromacy.</summary>
internal enum Vision
{
    Normal,
    Deuteranopia,
    Protanopia,
}

/// <summary>
/// Colour-vision simulation and colour difference, for checking that the palette reads apart. The
/// dichromacy matrices are Machado, Oliveira and Fernandes (2009) at severity 1.0, applied in linear
/// sRGB; the difference is CIE76 (Euclidean distance in CIELAB, D65 white).
/// </summary>
internal static class ColorVision
{
    private static readonly Matrix4x4 Deuteranopia = Rows(
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f);

    private static readonly Matrix4x4 Protanopia = Rows(
        0.152286f, 1.052583f, -0.204868f,
        0.114503f, 0.786281f, 0.099216f,
        -0.003882f, -0.048116f, 1.051998f);

    /// <summary>The colour as seen with <paramref name="vision"/> (alpha kept).</summary>
    public static Color Simulate(Color color, Vision vision)
    {
        if (vision == Vision.Normal) return color;
        Vector3 seen = SimulateLinear(Linear(color), vision);
        return new Color(Encode(seen.X), Encode(seen.Y), Encode(seen.Z), color.A);
    }

    /// <summary>CIELAB (L*, a*, b*) of the colour as seen with <paramref name="vision"/>.</summary>
    public static Vector3 Lab(Color color, Vision vision)
    {
        Vector3 rgb = SimulateLinear(Linear(color), vision);
        float x = (0.4124f * rgb.X + 0.3576f * rgb.Y + 0.1805f * rgb.Z) / 0.95047f;
        float y = 0.2126f * rgb.X + 0.7152f * rgb.Y + 0.0722f * rgb.Z;
        float z = (0.0193f * rgb.X + 0.1192f * rgb.Y + 0.9505f * rgb.Z) / 1.08883f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    /// <summary>CIE76 difference between two colours, both seen with <paramref name="vision"/>.</summary>
    public static float Difference(Color a, Color b, Vision vision) => Vector3.Distance(Lab(a, vision), Lab(b, vision));

    /// <summary>
    /// The contrast ratio of two colours (1 to 21) from their relative luminance, as the web's accessibility
    /// guidelines define it; 4.5 is their threshold for normal text.
    /// </summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c)
    {
        Vector3 rgb = Linear(c);
        return 0.2126f * rgb.X + 0.7152f * rgb.Y + 0.0722f * rgb.Z;
    }

    private static Vector3 SimulateLinear(Vector3 rgb, Vision vision)
    {
        if (vision == Vision.Normal) return rgb;
        Matrix4x4 m = vision == Vision.Deuteranopia ? Deuteranopia : Protanopia;
        // Row-vector convention: v × Mᵀ applies the published rows.
        return Vector3.Clamp(Vector3.Transform(rgb, m), Vector3.Zero, Vector3.One);
    }

    private static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, d, g, 0, b, e, h, 0, c, f, i, 0, 0, 0, 0, 1);

    private static Vector3 Linear(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    private static float ToLinear(byte v)
    {
        float s = v / 255f;
        return s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f);
    }

    private static byte Encode(float linear)
    {
        float s = linear <= 0.0031308f ? 12.92f * linear : 1.055f * MathF.Pow(linear, 1f / 2.4f) - 0.055f;
        return (byte)Math.Clamp(MathF.Round(s * 255f), 0f, 255f);
    }

    private static float F(float t) => t > 216f / 24389f ? MathF.Cbrt(t) : t * (24389f / 27f) / 116f + 16f / 116f;
}
