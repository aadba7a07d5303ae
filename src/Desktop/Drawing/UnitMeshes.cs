using System.Numerics;
using Platform.Rendering;

namespace Desktop.Drawing;

/// <summary>Indexed triangle data of one unit shape: counter-clockwise (seen from outside) triangles, one normal per vertex.</summary>
internal sealed record MeshData(Vector3[] Positions, Vector3[] Normals, ushort[] Indices);

/// <summary>
/// The unit shapes, built low-poly and indexed: software rasterisers shade vertices on the calling
/// thread, so few vertices keep hundreds of shapes cheap. Cube 1×1×1; sphere, cylinder and cone of
/// diameter 1 and height 1; all centred on the origin; plane 1×1 in X and Z facing up.
/// </summary>
internal static class UnitMeshes
{
    public const int Segments = 16;
    public const int SphereRings = 10;

    public static MeshData For(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube(),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Cone => Cone(),
        PrimitiveShape.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<ushort> Indices = [];

        public int Add(Vector3 position, Vector3 normal)
        {
            Positions.Add(position);
            Normals.Add(normal);
            return Positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            Indices.Add((ushort)a);
            Indices.Add((ushort)b);
            Indices.Add((ushort)c);
        }

        /// <summary>A quad of side 1 centred at <paramref name="centre"/>; u × v is its normal.</summary>
        public void Face(Vector3 centre, Vector3 u, Vector3 v)
        {
            Vector3 n = Vector3.Cross(u, v);
            int a = Add(centre - u / 2 - v / 2, n), b = Add(centre + u / 2 - v / 2, n);
            int c = Add(centre + u / 2 + v / 2, n), d = Add(centre - u / 2 + v / 2, n);
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>A disc of radius 0.5 at height <paramref name="y"/>, facing up or down.</summary>
        public void Disc(float y, bool up)
        {
            var n = new Vector3(0, up ? 1 : -1, 0);
            int centre = Add(new Vector3(0, y, 0), n);
            int first = Positions.Count;
            for (int s = 0; s <= Segments; s++) Add(Rim(s, y), n);
            for (int s = 0; s < Segments; s++)
            {
                if (up) Triangle(centre, first + s + 1, first + s);
                else Triangle(centre, first + s, first + s + 1);
            }
        }

        public MeshData Build() => new([.. Positions], [.. Normals], [.. Indices]);
    }

    private static float Angle(int s) => MathF.Tau * s / Segments;

    private static Vector3 Rim(int s, float y) => new(0.5f * MathF.Cos(Angle(s)), y, 0.5f * MathF.Sin(Angle(s)));

    private static MeshData Cube()
    {
        var b = new Builder();
        b.Face(Vector3.UnitX / 2, Vector3.UnitY, Vector3.UnitZ);
        b.Face(-Vector3.UnitX / 2, Vector3.UnitZ, Vector3.UnitY);
        b.Face(Vector3.UnitY / 2, Vector3.UnitZ, Vector3.UnitX);
        b.Face(-Vector3.UnitY / 2, Vector3.UnitX, Vector3.UnitZ);
        b.Face(Vector3.UnitZ / 2, Vector3.UnitX, Vector3.UnitY);
        b.Face(-Vector3.UnitZ / 2, Vector3.UnitY, Vector3.UnitX);
        return b.Build();
    }

    private static MeshData Plane()
    {
        var b = new Builder();
        b.Face(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX);
        return b.Build();
    }

    private static MeshData Sphere()
    {
        var b = new Builder();
        for (int r = 0; r <= SphereRings; r++)
        {
            float theta = MathF.PI * r / SphereRings;
            for (int s = 0; s <= Segments; s++)
            {
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(Angle(s)), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(Angle(s)));
                b.Add(n * 0.5f, n);
            }
        }
        int row = Segments + 1;
        for (int r = 0; r < SphereRings; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                int a = r * row + s, below = a + row;
                // The first and last rows meet at a pole: one triangle per segment there.
                if (r < SphereRings - 1) b.Triangle(a, below + 1, below);
                if (r > 0) b.Triangle(a, a + 1, below + 1);
            }
        }
        return b.Build();
    }

    private static MeshData Cylinder()
    {
        var b = new Builder();
        int first = b.Positions.Count;
        for (int s = 0; s <= Segments; s++)
        {
            var n = new Vector3(MathF.Cos(Angle(s)), 0, MathF.Sin(Angle(s)));
            b.Add(Rim(s, -0.5f), n);
            b.Add(Rim(s, 0.5f), n);
        }
        for (int s = 0; s < Segments; s++)
        {
            int b0 = first + 2 * s, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            b.Triangle(b0, t0, t1);
            b.Triangle(b0, t1, b1);
        }
        b.Disc(0.5f, up: true);
        b.Disc(-0.5f, up: false);
        return b.Build();
    }

    private static MeshData Cone()
    {
        var b = new Builder();
        // Side normals lean up by radius / height (0.5 / 1).
        static Vector3 SideNormal(float angle) => Vector3.Normalize(new Vector3(MathF.Cos(angle), 0.5f, MathF.Sin(angle)));
        int rim = b.Positions.Count;
        for (int s = 0; s <= Segments; s++) b.Add(Rim(s, -0.5f), SideNormal(Angle(s)));
        for (int s = 0; s < Segments; s++)
        {
            int apex = b.Add(new Vector3(0, 0.5f, 0), SideNormal((Angle(s) + Angle(s + 1)) / 2));
            b.Triangle(rim + s, apex, rim + s + 1);
        }
        b.Disc(-0.5f, up: false);
        return b.Build();
    }
}
