/*
 * Compares cached world transforms and widget rectangles with values worked out afresh by walking
 * up the parents. The helpers read only local values, parent links and the screen size, so a cache
 * that missed an edit shows up as a difference. Both tests grow a random tree, make 300 random
 * edits and read the whole tree back; the generators are seeded, so a failure repeats. Transforms
 * are read after every third edit and within a tolerance, rectangles after each edit and exactly.
 */
using System.Numerics;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;

namespace Tests.Platform.Scene;

/// <summary>Cached world transforms and widget rectangles checked against a recomputation from the local values, on random edits.</summary>
public class TransformCacheTests
{
    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the order reads as applied: scale,
    /// then rotation, then translation.
    /// </summary>
    private static Matrix4x4 Local(GameObject o) =>
        Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateFromQuaternion(o.LocalRotation) * Matrix4x4.CreateTranslation(o.LocalPosition);

    /// <summary>
    /// The object's own transform comes first and the parent's world after it; the other way round
    /// would move a child in the wrong space.
    /// </summary>
    private static Matrix4x4 World(GameObject o) => o.Parent is null ? Local(o) : Local(o) * World(o.Parent);

    /// <summary>
    /// Concatenate applies its first argument first, which matches the order of the matrices in
    /// World.
    /// </summary>
    private static Quaternion WorldRotation(GameObject o) =>
        o.Parent is null ? o.LocalRotation : Quaternion.Concatenate(o.LocalRotation, WorldRotation(o.Parent));

    /// <summary>
    /// A product axis by axis that ignores rotation, so under a turned parent with uneven scale it
    /// can differ from the scale held in the matrix.
    /// </summary>
    private static Vector3 WorldScale(GameObject o) => o.Parent is null ? o.LocalScale : o.LocalScale * WorldScale(o.Parent);

    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_transforms_follow_every_edit_of_an_object_or_its_ancestors(int seed)
    {
        using Engine engine = TestEngine.Create();
        var random = new Random(seed);
        var all = new List<GameObject> { engine.CreateRoot("root") };
        // Each new object goes under a random earlier one, which gives 25 objects in both deep and
        // wide branches.
        for (int i = 1; i < 25; i++) all.Add(all[random.Next(all.Count)].CreateChild($"o{i}"));
        // Values from -2 to 2.
        float R() => (float)(random.NextDouble() * 4 - 2);

        for (int edit = 0; edit < 300; edit++)
        {
            GameObject o = all[random.Next(all.Count)];
            switch (random.Next(6))
            {
                case 0: o.LocalPosition = new Vector3(R(), R(), R()); break;
                case 1: o.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(), R(), R()); break;
                // Each axis stays between 0.5 and 1.5, never near zero, so parent matrices can be
                // inverted when a world position is set or kept.
                case 2: o.LocalScale = new Vector3(1 + R() / 4, 1 + R() / 4, 1 + R() / 4); break;
                case 3: o.Position = new Vector3(R(), R(), R()); break;
                case 4:
                    GameObject p = all[random.Next(all.Count)];
                    bool cycle = false;
                    // Walks from the new parent to the top. Meeting the object there, or starting
                    // on it, means the move would close a loop, so it is skipped; the root is
                    // above everything and therefore never moves.
                    for (GameObject? a = p; a is not null; a = a.Parent) cycle |= a == o;
                    if (!cycle) o.SetParent(p, keepWorldPosition: random.Next(2) == 0);
                    break;
                default: o.LocalRotation = Quaternion.Identity; o.LocalScale = Vector3.One; break;
            }
            if (edit % 3 != 0) continue; // some edits pile up before the next read
            foreach (GameObject x in all)
            {
                Matrix4x4 expected = World(x);
                Near(expected.Translation, x.Position, $"position of {x} after edit {edit}");
                Near(expected.Translation, x.WorldMatrix.Translation, $"matrix of {x}");
                // Compared by what they do to a vector, because q and -q are the same rotation
                // with different components.
                Near(Vector3.Transform(Vector3.UnitX, WorldRotation(x)), Vector3.Transform(Vector3.UnitX, x.Rotation), $"rotation of {x}");
                Near(WorldScale(x), x.LossyScale, $"scale of {x}");
                Near(Vector3.Transform(new Vector3(1, 2, 3), expected), x.TransformPoint(new Vector3(1, 2, 3)), $"point of {x}");
            }
        }
    }

    /// <summary>
    /// A parent at (100, 50) sized 400 by 300, both anchors and the pivot at 0.5, offset (10, -20)
    /// and size delta (80, 30) give the anchor point (300, 200) and the rectangle (270, 165, 80,
    /// 30).
    /// </summary>
    private static ScreenRect Expected(RectTransform rt, Engine engine)
    {
        ScreenRect parent = new(0, 0, engine.Screen.Width, engine.Screen.Height);
        // The nearest ancestor with a RectTransform is the frame; plain objects between are passed
        // over, and with none found the screen stays the frame.
        for (GameObject? p = rt.Owner.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<RectTransform>() is RectTransform prt)
            {
                parent = Expected(prt, engine);
                break;
            }
        Vector2 size = (rt.AnchorMax - rt.AnchorMin) * new Vector2(parent.Width, parent.Height) + rt.SizeDelta;
        // The pivot picks the point between the two anchors, so stretched widgets hang from the
        // same fraction of their parent as of themselves.
        Vector2 anchor = new Vector2(parent.X, parent.Y) + Vector2.Lerp(rt.AnchorMin, rt.AnchorMax, rt.Pivot) * new Vector2(parent.Width, parent.Height);
        Vector2 min = anchor + rt.AnchoredPosition - rt.Pivot * size;
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }

    [Fact]
    public void Widget_rectangles_follow_edits_of_their_own_their_ancestors_and_the_screen()
    {
        using Engine engine = TestEngine.Create();
        var random = new Random(5);
        GameObject root = engine.CreateRoot("canvas");
        root.AddComponent<RectTransform>().Stretch(10, 10, 10, 10);
        var all = new List<GameObject> { root };
        for (int i = 1; i < 20; i++)
        {
            GameObject o = all[random.Next(all.Count)].CreateChild($"w{i}");
            if (i % 5 != 0) o.AddComponent<RectTransform>(); // some plain objects in between
            all.Add(o);
        }
        List<RectTransform> rects = [.. all.Select(o => o.GetComponent<RectTransform>()).OfType<RectTransform>()];
        float R(float range) => (float)(random.NextDouble() * range);

        for (int edit = 0; edit < 300; edit++)
        {
            RectTransform rt = rects[random.Next(rects.Count)];
            switch (random.Next(6))
            {
                case 0: rt.AnchoredPosition = new Vector2(R(50), R(50)); break;
                case 1: rt.SizeDelta = new Vector2(R(200), R(200)); break;
                // The upper anchor is built on the lower one, so the span is never negative and
                // stays within the parent.
                case 2: rt.AnchorMin = new Vector2(R(0.5f), R(0.5f)); rt.AnchorMax = rt.AnchorMin + new Vector2(R(0.5f), R(0.5f)); break;
                case 3: rt.Pivot = new Vector2(R(1), R(1)); break;
                case 4: engine.Screen.Resize(400 + (int)R(800), 300 + (int)R(600)); break;
                default:
                    // Index 0, the canvas, is left out and so stays the root.
                    GameObject o = all[1 + random.Next(all.Count - 1)];
                    GameObject p = all[random.Next(all.Count)];
                    bool cycle = false;
                    for (GameObject? a = p; a is not null; a = a.Parent) cycle |= a == o;
                    if (!cycle) o.SetParent(p);
                    break;
            }
            // No tolerance here: the cached rectangle must equal the recomputed one to the last
            // bit, after each edit and for each widget.
            foreach (RectTransform x in rects) Assert.Equal(Expected(x, engine), x.Rect);
        }
    }
}
