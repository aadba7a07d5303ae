/*
 * Folds a draw's values one at a time into a 64-bit state, so equal values added in the same order
 * give equal keys; a method that adds to a caller's key must take this struct by ref.
 */
using System.Numerics;
using Raylib_cs;

namespace Desktop.Drawing.Redraw;

/// <summary>A 64-bit digest of what one draw puts on the screen: its kind and every value its pixels depend on.</summary>
internal struct DamageKey
{
    private const ulong Prime1 = 0x9E3779B185EBCA87UL, Prime2 = 0xC2B2AE3D27D4EB4FUL;

    private ulong value;

    public DamageKey(int kind) => value = Prime2 ^ (ulong)kind;

    public readonly ulong Value => value ^ (value >> 29);

    /// <summary>
    /// Multiplying carries a change only towards higher bits; the rotation brings it back down to
    /// the low ones.
    /// </summary>
    public void Add(ulong v) => value = BitOperations.RotateLeft(value ^ (v * Prime2), 31) * Prime1;

    public void Add(int v) => Add((ulong)(uint)v);

    /// <summary>
    /// Goes by bit pattern, so 0f and -0f give different keys though they compare equal.
    /// </summary>
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    /// <summary>
    /// Red goes lowest: R=1, G=2, B=3, A=4 packs to 0x04030201.
    /// </summary>
    public void Add(Color c) => Add((ulong)(c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24)));

    public void Add(Platform.Core.Color c) => Add((ulong)(c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24)));

    public void Add(Rectangle r)
    {
        Add(r.X);
        Add(r.Y);
        Add(r.Width);
        Add(r.Height);
    }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }
}
