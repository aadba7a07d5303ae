/*
 * Compares the trigger contacts that the physics step reports with a list worked out by brute
 * force. For each layout in Clouds the test scatters random spheres and boxes, and computes for
 * each one a Placed record with its world position and size, independently of the engine. One
 * engine step then fills the shared pair set through the PairLog behaviours, while Touch tests
 * every pair of records. Both sets must match, with no pair reported twice to the same behaviour.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Runtime;
using Platform.Scene;

namespace Tests.Platform.Physics;

/// <summary>The grid must find exactly the pairs that testing every pair finds.</summary>
public class BroadPhaseTests
{
    private sealed class PairLog : Behaviour
    {
        /// <summary>
        /// One set shared by the logs of a run. An entry is ordered as (own id, other id), so one
        /// contact yields two entries.
        /// </summary>
        public HashSet<(int, int)> Pairs = null!;
        public int Id;
        public int Duplicates;

        protected override void OnTriggerEnter(Collider other)
        {
            // Relies on PairLog being the last component added to its object, after the collider.
            // Adding another component behind it would break the cast.
            int otherId = ((PairLog)other.Owner.Components[^1]).Id;
            // Add returns false when the pair is already there, which means this object was told
            // of the same contact twice.
            if (!Pairs.Add((Id, otherId))) Duplicates++;
        }
    }

    /// <summary>A shape as the test itself places it, in world space.</summary>
    private readonly record struct Placed(int Id, bool Sphere, Vector3 Center, Vector3 Half, float Radius, bool Trigger);

    /// <summary>
    /// Overlap test for shapes aligned to the world axes, since nothing in the scene is rotated.
    /// Shapes that just touch count as overlapping.
    /// </summary>
    private static bool Touch(Placed a, Placed b)
    {
        if (a.Sphere && b.Sphere) return Vector3.Distance(a.Center, b.Center) <= a.Radius + b.Radius;
        if (!a.Sphere && !b.Sphere)
        {
            // Boxes overlap when, on all three axes, their centres are no further apart than the
            // sum of their half sizes.
            Vector3 d = Vector3.Abs(a.Center - b.Center), h = a.Half + b.Half;
            return d.X <= h.X && d.Y <= h.Y && d.Z <= h.Z;
        }
        Placed s = a.Sphere ? a : b, box = a.Sphere ? b : a;
        float sq = 0;
        for (int k = 0; k < 3; k++)
        {
            float c = s.Center[k], lo = box.Center[k] - box.Half[k], hi = box.Center[k] + box.Half[k];
            // Distance from the sphere's centre to the box along one axis, zero when it lies
            // within. With lo -1 and hi 3, a centre at 5 gives 2. The summed squares are then
            // compared with the squared radius, which avoids a square root.
            float d = c < lo ? lo - c : c > hi ? c - hi : 0f;
            sq += d * d;
        }
        return sq <= s.Radius * s.Radius;
    }

    /// <summary>Layout, seed, cell size (0: automatic), the share of triggers among the shapes and the number of shapes.</summary>
    public static TheoryData<string, int, float, float, int> Clouds => new()
    {
        { "flat", 1, 0f, 2f / 3f, 300 },
        { "flat", 2, 0f, 2f / 3f, 300 },
        { "volume", 3, 0f, 2f / 3f, 300 },
        { "volume", 4, 0.05f, 2f / 3f, 300 }, // tiny cells: most shapes go the oversize way
        { "flat", 5, 1000f, 2f / 3f, 300 },   // one cell holds everything
        { "volume", 6, 0.7f, 2f / 3f, 300 },
        { "crowd", 7, 0f, 0.1f, 300 },        // a packed crowd of solid shapes sharing cells, a few triggers among them
        { "crowd", 8, 1000f, 0.1f, 300 },
        { "crowd", 9, 0f, 0.3f, 40 },         // a small scene: few enough triggers to test against every shape
    };

    [Theory]
    [MemberData(nameof(Clouds))]
    public void Grid_finds_the_same_pairs_as_testing_every_pair(string layout, int seed, float cellSize, float triggerShare, int count)
    {
        using Engine engine = TestEngine.Create();
        engine.Physics.CellSize = cellSize;
        // The shapes depend on the seed and on the order of the random calls below, so reordering
        // or adding a call gives a different cloud.
        var random = new Random(seed);
        var pairs = new HashSet<(int, int)>();
        var placed = new List<Placed>();
        var logs = new List<PairLog>();
        GameObject holder = engine.CreateRoot("holder");
        // An offset and half-scaled parent, used for every fifth shape, so contacts are also
        // checked where local and world coordinates differ.
        holder.LocalPosition = new Vector3(-3f, 1f, 2f);
        holder.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);

        float F(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (int id = 0; id < count; id++)
        {
            bool child = id % 5 == 0;
            GameObject obj = child ? holder.CreateChild($"o{id}") : engine.CreateRoot($"o{id}");
            float y = layout == "volume" ? F(-6f, 6f) : 0.5f;
            float half = layout == "crowd" ? 3f : 12f;
            Vector3 local = new(F(-half, half), y, F(-half, half));
            float scale = F(0.5f, 2f);
            obj.LocalPosition = local;
            obj.LocalScale = new Vector3(scale, 1f, scale);
            Vector3 offset = id % 7 == 0 ? new Vector3(F(-1, 1), 0, F(-1, 1)) : Vector3.Zero;
            // A few large shapes exercise the path for shapes that span many cells.
            float size = id % 50 == 0 ? F(4f, 9f) : F(0.05f, 0.6f);
            bool sphere = random.Next(2) == 0;
            bool trigger = random.NextDouble() < triggerShare;
            Collider collider = sphere
                ? obj.AddComponent<SphereCollider>()
                : obj.AddComponent<BoxCollider>();
            if (collider is SphereCollider s) s.Radius = size;
            else ((BoxCollider)collider).Size = new Vector3(size * 2f, size, size * 1.5f);
            collider.Center = offset;
            collider.IsTrigger = trigger;
            PairLog log = obj.AddComponent<PairLog>();
            log.Pairs = pairs;
            log.Id = id;
            logs.Add(log);

            // The Y scale stays 1, and a child is halved on all axes by its parent.
            Vector3 worldScale = child ? new Vector3(scale, 1f, scale) * 0.5f : new Vector3(scale, 1f, scale);
            // Applies own scale to the offset, then the parent's scale and position. For a child
            // with local X 4, offset 0.5 and scale 2, X is (4 + 1) * 0.5 - 3 = -0.5.
            Vector3 world = (local + offset * new Vector3(scale, 1f, scale)) * (child ? 0.5f : 1f)
                + (child ? holder.LocalPosition : Vector3.Zero);
            // A sphere stays a sphere under uneven scale by taking the largest axis: with scale
            // 0.6 and no parent, the Y axis wins and the factor is 1.
            float maxScale = MathF.Max(worldScale.X, MathF.Max(worldScale.Y, worldScale.Z));
            // Size on the collider is the full extent and Half is half of it, so size * 2, size
            // and size * 1.5 become size, size * 0.5 and size * 0.75.
            placed.Add(new Placed(id, sphere, world, new Vector3(size, size * 0.5f, size * 0.75f) * worldScale, size * maxScale, trigger));
        }

        engine.Step();

        var expected = new HashSet<(int, int)>();
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
            {
                Placed a = placed[i], b = placed[j];
                // Two solid shapes raise no trigger event, so at least one of the pair must be a
                // trigger.
                if ((a.Trigger || b.Trigger) && Touch(a, b))
                {
                    expected.Add((a.Id, b.Id));
                    expected.Add((b.Id, a.Id));
                }
            }
        // Guards against a cloud so sparse that the comparison proves little: 300 shapes need more
        // than 100 entries.
        Assert.True(expected.Count > count / 3, $"the cloud should be dense enough to test something ({expected.Count})");
        Assert.Equal(expected.OrderBy(p => p), pairs.OrderBy(p => p));
        Assert.All(logs, l => Assert.Equal(0, l.Duplicates));
        // The expected set holds both directions of each contact, while the engine counts a
        // contact once.
        Assert.Equal(expected.Count / 2, engine.Physics.ContactCount);
    }
}
