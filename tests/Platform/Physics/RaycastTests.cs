/*
 * Pins down what Engine.Physics.Raycast reports for small hand-placed scenes. Each test makes its
 * own engine, places colliders through Add, and casts a ray straight away without running a step.
 * The tests therefore also rely on new colliders, and changes to an object's state, being visible
 * to a raycast at once.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Runtime;
using Platform.Scene;

namespace Tests.Platform.Physics;

public class RaycastTests
{
    private static T Add<T>(Engine engine, string name, Vector3 position) where T : Collider, new()
    {
        GameObject obj = engine.CreateRoot(name);
        obj.LocalPosition = position;
        return obj.AddComponent<T>();
    }

    [Fact]
    public void The_nearest_collider_on_the_ray_is_hit_at_its_surface()
    {
        using Engine engine = TestEngine.Create();
        Add<SphereCollider>(engine, "far", new Vector3(0, 0, -10f)).Radius = 1f;
        // The box spans x −0.5 to 1.5, y −0.8 to 1.2 and z −6 to −4, so the ray enters its face at
        // distance 4. The far sphere is added first, so taking the first match instead of the
        // nearest would fail.
        Add<BoxCollider>(engine, "box", new Vector3(0.5f, 0.2f, -5f)).Size = new Vector3(2f, 2f, 2f);
        Add<SphereCollider>(engine, "aside", new Vector3(3f, 0, -2f)).Radius = 1f;
        var ray = new Ray(Vector3.Zero, -Vector3.UnitZ);

        Assert.True(engine.Physics.Raycast(ray, out RaycastHit hit));
        Assert.Equal("box", hit.Collider.Owner.Name);
        Assert.Equal(4f, hit.Distance, 1e-5f);
        Assert.Equal(new Vector3(0, 0, -4f), hit.Point);

        // Off the box, the sphere behind it is met where the ray enters it.
        var skew = new Ray(new Vector3(-2f, 0, 0), Vector3.Normalize(new Vector3(2f, 0, -10f)));
        // The ray is at x = −1.2 when z = −4 and at x = −0.8 when z = −6, left of the box
        // throughout.
        Assert.True(engine.Physics.Raycast(skew, out hit));
        Assert.Equal("far", hit.Collider.Owner.Name);
        Assert.Equal(1f, Vector3.Distance(hit.Point, new Vector3(0, 0, -10f)), 1e-4f);
    }

    [Fact]
    public void Triggers_are_hit_and_inactive_or_dying_objects_are_not()
    {
        using Engine engine = TestEngine.Create();
        SphereCollider inactive = Add<SphereCollider>(engine, "inactive", new Vector3(0, 0, -2f));
        inactive.Owner.SetActive(false);
        SphereCollider dying = Add<SphereCollider>(engine, "dying", new Vector3(0, 0, -3f));
        // Without a step the object is only marked for destruction, yet the ray must already pass
        // through it to reach the trigger behind.
        dying.Owner.Destroy();
        SphereCollider trigger = Add<SphereCollider>(engine, "trigger", new Vector3(0, 0, -4f));
        trigger.IsTrigger = true;
        Assert.True(engine.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out RaycastHit hit));
        Assert.Same(trigger, hit.Collider);
    }

    [Fact]
    public void A_ray_that_misses_or_points_away_hits_nothing()
    {
        using Engine engine = TestEngine.Create();
        Add<SphereCollider>(engine, "s", new Vector3(0, 0, -5f));
        Add<BoxCollider>(engine, "b", new Vector3(0, 3f, -5f));
        Assert.False(engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
        Assert.False(engine.Physics.Raycast(new Ray(new Vector3(2f, 0, 0), -Vector3.UnitZ), out _));
        // A zero direction must give a plain miss.
        Assert.False(engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
    }
}
