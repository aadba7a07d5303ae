/*
 * Checks the geometry of the unit meshes that UnitMeshes.For returns for each primitive shape.
 * Closed shapes are tested by bounding box and signed volume, the flat plane by its extents and
 * normals. Both tests first call AssertWellFormed, which checks the arrays and each triangle, so
 * the later sums can rely on complete index triples.
 */
using System.Numerics;
using Desktop.Drawing;
using Platform.Rendering;

namespace Tests.Desktop;

public class UnitMeshesTests
{
    /// <summary>
    /// The volumes are those of the ideal shapes in a unit box, such as 4/3 · π · 0.5³ = π/6 for
    /// the sphere. Flat facets inside a curved surface enclose less, so the tolerance widens only
    /// the lower bound: a sphere may fall to about 0.497 but hardly exceed 0.524.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Cube, 1.0, 0.0)]
    [InlineData(PrimitiveShape.Sphere, Math.PI / 6, 0.05)]
    [InlineData(PrimitiveShape.Cylinder, Math.PI / 4, 0.03)]
    [InlineData(PrimitiveShape.Cone, Math.PI / 12, 0.03)]
    public void Closed_shapes_are_unit_sized_centred_and_wound_outwards(PrimitiveShape shape, double volume, double tolerance)
    {
        MeshData mesh = UnitMeshes.For(shape);
        AssertWellFormed(mesh);

        Vector3 min = mesh.Positions.Aggregate(Vector3.Min), max = mesh.Positions.Aggregate(Vector3.Max);
        Assert.Equal(new Vector3(-0.5f), min, new Tolerance());
        Assert.Equal(new Vector3(0.5f), max, new Tolerance());

        // Counter-clockwise outward triangles of a closed surface enclose a positive volume (divergence theorem).
        double enclosed = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            // Signed volume of the tetrahedron from the origin to this triangle; a triangle wound
            // inwards subtracts instead of adding.
            enclosed += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        Assert.InRange(enclosed, volume * (1 - tolerance) - 1e-4, volume * (1 + 1e-4));
    }

    [Fact]
    public void Plane_is_one_by_one_in_x_and_z_and_faces_up()
    {
        MeshData mesh = UnitMeshes.For(PrimitiveShape.Plane);
        AssertWellFormed(mesh);

        // A plane encloses no volume, so its direction is shown by the normals, with which
        // AssertWellFormed has already matched the winding.
        Assert.All(mesh.Positions, p => Assert.Equal(0f, p.Y));
        Assert.Equal(1f, mesh.Positions.Max(p => p.X) - mesh.Positions.Min(p => p.X));
        Assert.Equal(1f, mesh.Positions.Max(p => p.Z) - mesh.Positions.Min(p => p.Z));
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    /// <summary>Unit normals, no degenerate triangle, and each triangle's winding agrees with its vertices' normals.</summary>
    private static void AssertWellFormed(MeshData mesh)
    {
        Assert.Equal(mesh.Positions.Length, mesh.Normals.Length);
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int i = mesh.Indices[t], j = mesh.Indices[t + 1], k = mesh.Indices[t + 2];
            // The cross product's length is twice the triangle's area, and its direction follows
            // the winding.
            Vector3 face = Vector3.Cross(mesh.Positions[j] - mesh.Positions[i], mesh.Positions[k] - mesh.Positions[i]);
            Assert.True(face.Length() > 1e-6f, $"triangle {t / 3} is degenerate");
            Vector3 normals = mesh.Normals[i] + mesh.Normals[j] + mesh.Normals[k];
            Assert.True(Vector3.Dot(face, normals) > 0, $"triangle {t / 3} faces against its normals");
        }
    }

    private sealed class Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;

        /// <summary>
        /// Nearness is not transitive and cannot be hashed consistently, so one shared code keeps
        /// equal vectors from getting different hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
