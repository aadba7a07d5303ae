/*
 * Checks how the physics step moves bodies, finds overlapping colliders and delivers trigger enter
 * and stay calls. Most tests attach a ContactLog to each collider's object, run engine steps and
 * compare the shared journal, whose order is part of the expectation. Shape geometry is covered by
 * a table of small scenes that all run through Overlap_tests. The remaining tests cover objects
 * destroyed, created or replaced between contacts, body movement under transformed parents, and
 * the memory a settled step allocates.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Runtime;
using Platform.Scene;

namespace Tests.Platform.Physics;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not run alongside others
/// that join the same collection.
/// </summary>
[Collection(AllocationMeasurement.Name)]
public class TriggerContactTests
{
    /// <summary>Writes "step:self.enter(other)" / "step:self.stay(other)" to a shared journal.</summary>
    private sealed class ContactLog : Behaviour
    {
        public List<string> Journal = null!;
        /// <summary>
        /// Runs after the entry is written, so a handler that destroys its owner still leaves that
        /// call in the journal.
        /// </summary>
        public Action<ContactLog, Collider>? OnEnter;

        /// <summary>
        /// Reads the step count at the moment of the call, so an entry such as "2:A.enter(B)"
        /// proves the step in which it was delivered.
        /// </summary>
        private void Note(string what, Collider other) =>
            Journal.Add($"{Engine.Clock.StepCount}:{Owner.Name}.{what}({other.Owner.Name})");

        protected override void OnTriggerEnter(Collider other)
        {
            Note("enter", other);
            OnEnter?.Invoke(this, other);
        }

        protected override void OnTriggerStay(Collider other) => Note("stay", other);
    }

    /// <summary>
    /// Builds a root object with a sphere and a log. The journal is set after AddComponent, which
    /// is early enough because it is only used by trigger calls during a step. Two spheres of the
    /// default radius touch while their centres are at most 1 apart.
    /// </summary>
    private static GameObject Sphere(Engine engine, List<string> journal, string name, Vector3 position, float radius = 0.5f, bool trigger = true)
    {
        GameObject obj = engine.CreateRoot(name);
        obj.LocalPosition = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        obj.AddComponent<ContactLog>().Journal = journal;
        return obj;
    }

    [Fact]
    public void Moving_bodies_get_enter_then_stay_while_overlapping_and_enter_again_after_separating()
    {
        // Steps of 0.5 s at 1 unit/s: B moves half a unit per step, so every position is exact.
        using Engine engine = TestEngine.Create(fixedDelta: 0.5f);
        var journal = new List<string>();
        Sphere(engine, journal, "A", Vector3.Zero);
        // B is not a trigger while A is; one trigger in the pair is enough for both sides to be
        // told.
        GameObject b = Sphere(engine, journal, "B", new Vector3(-2f, 0, 0), trigger: false);
        Body body = b.AddComponent<Body>();
        body.Velocity = Vector3.UnitX;

        var perStep = new List<string>();
        // Seven steps carry B from −2 to 1.5. Each row pairs the position after the step with that
        // step's calls, so enter at −1 in step 2 shows that bodies move before overlaps are looked
        // for.
        for (int i = 0; i < 7; i++)
        {
            engine.Step();
            perStep.Add($"{b.LocalPosition.X}: {string.Join(" ", journal)}");
            // Emptied after each step so that a row holds only its own step's calls.
            journal.Clear();
        }
        // Step 7 separated the pair, so coming back to x = 1 must give enter again and not stay.
        // Separation itself adds no entry to the journal.
        body.Velocity = -Vector3.UnitX;
        engine.Step();
        perStep.Add($"{b.LocalPosition.X}: {string.Join(" ", journal)}");

        Assert.Equal(
        [
            "-1.5: ",
            "-1: 2:A.enter(B) 2:B.enter(A)", // touching counts
            "-0.5: 3:A.stay(B) 3:B.stay(A)",
            "0: 4:A.stay(B) 4:B.stay(A)",
            "0.5: 5:A.stay(B) 5:B.stay(A)",
            "1: 6:A.stay(B) 6:B.stay(A)",
            "1.5: ",
            "1: 8:A.enter(B) 8:B.enter(A)",
        ], perStep);
    }

    /// <summary>
    /// One scene for Overlap_tests. A case that touches must contain exactly the pair "A" and "B",
    /// since the expected journal spells out those names.
    /// </summary>
    public record ShapeCase(string Name, Action<Engine> Build, bool Touching)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Places one collider, under a parent if given. The name decides the role: only the object
    /// called "A" becomes a trigger, so a scene without an "A" has no trigger from here.
    /// </summary>
    private static T Add<T>(Engine engine, string name, Vector3 position, Vector3? scale = null, GameObject? parent = null)
        where T : Collider, new()
    {
        GameObject obj = parent is null ? engine.CreateRoot(name) : parent.CreateChild(name);
        obj.LocalPosition = position;
        // A parameter default must be a compile-time constant, which Vector3.One is not, so null
        // stands for unit scale.
        obj.LocalScale = scale ?? Vector3.One;
        T collider = obj.AddComponent<T>();
        collider.IsTrigger = name == "A";
        return collider;
    }

    public static TheoryData<ShapeCase> ShapeCases => new()
    {
        new ShapeCase("spheres exactly touching", e =>
        {
            // Centres 3 apart against radii 1 + 2: equality counts as touching.
            Add<SphereCollider>(e, "A", Vector3.Zero).Radius = 1f;
            Add<SphereCollider>(e, "B", new Vector3(0, 3f, 0)).Radius = 2f;
        }, true),
        new ShapeCase("spheres just apart", e =>
        {
            Add<SphereCollider>(e, "A", Vector3.Zero).Radius = 1f;
            Add<SphereCollider>(e, "B", new Vector3(0, 3.01f, 0)).Radius = 2f;
        }, false),
        new ShapeCase("sphere radius scales by the largest scale axis", e =>
        {
            // The Z scale of 3 makes the radius 1.5 in all directions. Together with B's 0.5 that
            // is 2, which reaches 1.9 along X although the X scale is 1.
            Add<SphereCollider>(e, "A", Vector3.Zero, new Vector3(1f, 1f, 3f)).Radius = 0.5f;
            Add<SphereCollider>(e, "B", new Vector3(1.9f, 0, 0)).Radius = 0.5f;
        }, true),
        new ShapeCase("boxes touching faces", e =>
        {
            Add<BoxCollider>(e, "A", Vector3.Zero).Size = new Vector3(2f, 2f, 2f);
            // The faces meet at x = 1, while the Y and Z ranges overlap properly.
            Add<BoxCollider>(e, "B", new Vector3(2f, 1.5f, -0.5f)).Size = new Vector3(2f, 2f, 2f);
        }, true),
        new ShapeCase("boxes apart on one axis only", e =>
        {
            Add<BoxCollider>(e, "A", Vector3.Zero).Size = new Vector3(2f, 2f, 2f);
            // B begins at z = 1.1, a gap of 0.1 from A's face at z = 1. X and Y overlap, so one
            // separated axis must be enough to reject the pair.
            Add<BoxCollider>(e, "B", new Vector3(0.5f, 0.5f, 2.1f)).Size = new Vector3(2f, 2f, 2f);
        }, false),
        new ShapeCase("box size scales per axis and ignores rotation", e =>
        {
            BoxCollider a = Add<BoxCollider>(e, "A", Vector3.Zero, new Vector3(4f, 1f, 1f));
            // B's near face is at x = 1.95, so A has to reach that far along X from its scale of
            // 4. If the yaw were applied, a unit-sized box stretched this way would swing clear of
            // B.
            a.Owner.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0, 0);
            Add<BoxCollider>(e, "B", new Vector3(2.2f, 0, 0)).Size = new Vector3(0.5f, 0.5f, 0.5f);
        }, true),
        new ShapeCase("sphere past a box corner, inside its bounds", e =>
        {
            Add<BoxCollider>(e, "A", Vector3.Zero).Size = new Vector3(2f, 2f, 2f);
            // Distance to the corner (1,1,1) is √3·0.5 ≈ 0.87 > 0.8, though the bounds overlap.
            Add<SphereCollider>(e, "B", new Vector3(1.5f, 1.5f, 1.5f)).Radius = 0.8f;
        }, false),
        new ShapeCase("sphere touching a box face", e =>
        {
            // The sphere's lowest point is y = 1, exactly the height of the box's top face, and
            // its centre lies above that face.
            Add<SphereCollider>(e, "A", new Vector3(0, 1.5f, 0)).Radius = 0.5f;
            Add<BoxCollider>(e, "B", new Vector3(0.9f, 0, 0.9f)).Size = new Vector3(2f, 2f, 2f);
        }, true),
        new ShapeCase("centre offset is in the object's local axes, scaled", e =>
        {
            SphereCollider a = Add<SphereCollider>(e, "A", Vector3.Zero, new Vector3(2f, 2f, 2f));
            a.Radius = 0.25f;
            a.Center = new Vector3(5f, 0, 0); // world centre (10, 0, 0), radius 0.5
            // The centres are 0.9 apart against a radius sum of 1. Leaving the offset unscaled
            // would put A's centre at x = 5 and miss.
            Add<SphereCollider>(e, "B", new Vector3(10.9f, 0, 0)).Radius = 0.5f;
        }, true),
        new ShapeCase("a child's shape is placed by its parent's transform", e =>
        {
            GameObject parent = e.CreateRoot("P");
            parent.LocalPosition = new Vector3(100f, 0, 0);
            parent.LocalScale = new Vector3(2f, 2f, 2f);
            parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            // Local +X turns to world −Z: the child sits at (100, 0, −6) with radius 1.
            Add<SphereCollider>(e, "A", new Vector3(3f, 0, 0), parent: parent).Radius = 0.5f;
            // Centres are 1.9 apart with radii 1 + 1, so the contact depends on the parent's
            // position, rotation and scale all being applied.
            Add<SphereCollider>(e, "B", new Vector3(100f, 0, -7.9f)).Radius = 1f;
        }, true),
        new ShapeCase("two non-triggers are not reported", e =>
        {
            // Neither object is called "A", so both are solid; they coincide, which leaves the
            // missing trigger as the only reason for silence.
            Add<SphereCollider>(e, "B", Vector3.Zero);
            Add<SphereCollider>(e, "C", Vector3.Zero);
        }, false),
        new ShapeCase("an inactive object touches nothing", e =>
        {
            Add<SphereCollider>(e, "A", Vector3.Zero);
            Add<SphereCollider>(e, "B", Vector3.Zero).Owner.SetActive(false);
        }, false),
        new ShapeCase("colliders of one object never pair", e =>
        {
            SphereCollider a = Add<SphereCollider>(e, "A", Vector3.Zero);
            // The box shares the trigger sphere's place, so only their common owner keeps the two
            // from being paired.
            a.Owner.AddComponent<BoxCollider>();
        }, false),
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Overlap_tests(ShapeCase c)
    {
        using Engine engine = TestEngine.Create();
        var journal = new List<string>();
        c.Build(engine);
        var all = new List<GameObject>();
        // Visits roots and one level of children, which is as deep as the scenes go. Objects
        // without a collider, such as "P", get no log.
        foreach (GameObject root in engine.Roots)
        {
            all.Add(root);
            foreach (GameObject child in root.Children) all.Add(child);
        }
        foreach (GameObject obj in all)
            if (obj.GetComponent<Collider>() is not null) obj.AddComponent<ContactLog>().Journal = journal;
        engine.Step();
        Assert.Equal(c.Touching, journal.Count > 0);
        // Each touching scene adds A before B, so A is told first; the exact list also rules out
        // repeated or extra calls.
        if (c.Touching) Assert.Equal(["1:A.enter(B)", "1:B.enter(A)"], journal);
    }

    [Fact]
    public void An_object_destroyed_during_delivery_gets_no_further_calls_and_its_contacts_stop()
    {
        using Engine engine = TestEngine.Create();
        var journal = new List<string>();
        GameObject a = Sphere(engine, journal, "A", Vector3.Zero);
        Sphere(engine, journal, "B", new Vector3(0.2f, 0, 0));
        Sphere(engine, journal, "C", new Vector3(-0.2f, 0, 0));
        // Destroy is called from inside A's first enter, in the middle of delivery, while the
        // pairs (A,C) and (B,C) are still to come.
        a.GetComponent<ContactLog>()!.OnEnter = (log, _) => log.Owner.Destroy();

        engine.Step();
        engine.Step();

        // Pairs come lower slot first: (A,B), (A,C), (B,C). A is gone after its first call, so
        // B hears nothing of A, and the pair (A,C) is skipped.
        Assert.Equal(["1:A.enter(B)", "1:B.enter(C)", "1:C.enter(B)", "2:B.stay(C)", "2:C.stay(B)"], journal);
        Assert.True(a.IsDestroyed);
    }

    private sealed class Spawner : Behaviour
    {
        public Action? OnStep;

        protected override void OnFixedStep() => OnStep?.Invoke();
    }

    [Fact]
    public void An_object_made_during_a_step_hears_the_enter_once_it_has_started()
    {
        using Engine engine = TestEngine.Create();
        var journal = new List<string>();
        GameObject a = Sphere(engine, journal, "A", Vector3.Zero);
        // N appears during the fixed-step hooks of step 2, and its collider already takes part in
        // that step's overlap search. The step check keeps it to a single N.
        a.AddComponent<Spawner>().OnStep = () =>
        {
            if (engine.Clock.StepCount == 2) Sphere(engine, journal, "N", new Vector3(0.5f, 0, 0));
        };
        for (int i = 0; i < 4; i++) engine.Step();
        // Enter is tracked for each side. A hears it in step 2, but N has not started then, so N
        // gets its own enter in step 3 while A is already at stay.
        Assert.Equal(["2:A.enter(N)", "3:A.stay(N)", "3:N.enter(A)", "4:A.stay(N)", "4:N.stay(A)"], journal);
    }

    [Fact]
    public void A_contact_with_a_removed_collider_is_forgotten_even_when_its_slot_is_reused()
    {
        using Engine engine = TestEngine.Create();
        var journal = new List<string>();
        Sphere(engine, journal, "A", Vector3.Zero);
        GameObject b = Sphere(engine, journal, "B", Vector3.Zero);
        engine.Step();
        engine.Step();
        // Removes B between steps, after the pair has reached stay. D then sits at the same place,
        // so a contact remembered by slot alone would wrongly carry on as stay in step 3.
        engine.DestroyNow(b);
        Sphere(engine, journal, "D", Vector3.Zero); // takes B's slot
        engine.Step();
        Assert.Equal(
            ["1:A.enter(B)", "1:B.enter(A)", "2:A.stay(B)", "2:B.stay(A)", "3:A.enter(D)", "3:D.enter(A)"],
            journal);
        Assert.Equal(2, engine.Physics.ColliderCount);
    }

    [Fact]
    public void Bodies_move_in_world_space_and_only_while_active()
    {
        using Engine engine = TestEngine.Create(fixedDelta: 0.5f);
        GameObject parent = engine.CreateRoot("P");
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        parent.LocalPosition = new Vector3(10f, 0, 0);
        GameObject child = parent.CreateChild("C");
        // Velocity is in world units: 4 × 0.5 s moves the child 2, from x = 10 to 12. Under the
        // parent's scale of 2 that is only 1 in local units.
        child.AddComponent<Body>().Velocity = new Vector3(4f, 0, 0);
        GameObject turned = engine.CreateRoot("T");
        turned.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        GameObject turnedChild = turned.CreateChild("TC");
        // The parent is turned a quarter turn, yet the child must move along world Z by 2 × 0.5 =
        // 1. Rotation rounding is why the check allows a small tolerance.
        turnedChild.AddComponent<Body>().Velocity = new Vector3(0, 0, 2f);
        GameObject off = engine.CreateRoot("Off");
        off.AddComponent<Body>().Velocity = Vector3.One;
        off.SetActive(false);

        engine.Step();

        Assert.Equal(new Vector3(12f, 0, 0), child.Position);
        Assert.Equal(new Vector3(1f, 0, 0), child.LocalPosition);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1f), turnedChild.Position) < 1e-5f);
        Assert.Equal(Vector3.Zero, off.Position);
    }

    /// <summary>
    /// Only adds to an integer, because ContactLog builds strings and would itself allocate during
    /// the measurement.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Contacts;

        protected override void OnTriggerEnter(Collider other) => Contacts++;

        protected override void OnTriggerStay(Collider other) => Contacts++;
    }

    [Fact]
    public void A_step_allocates_nothing_once_the_tables_have_grown()
    {
        using Engine engine = TestEngine.Create();
        // The fixed seed gives the same random sequence on repeated runs under one runtime.
        var random = new Random(3);
        for (int i = 0; i < 400; i++)
        {
            GameObject obj = engine.CreateRoot($"o{i}");
            obj.LocalPosition = new Vector3(random.NextSingle() * 20f, 0, random.NextSingle() * 20f);
            obj.AddComponent<Body>().Velocity = new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f) * 4f;
            var sphere = obj.AddComponent<SphereCollider>();
            // Half the spheres are triggers, so trigger pairs, mixed pairs and solid pairs can all
            // occur.
            sphere.IsTrigger = i % 2 == 0;
            obj.AddComponent<Counter>();
        }
        // Bodies drift apart slowly; the pair tables settle well within the warm-up.
        for (int i = 0; i < 100; i++) engine.Step();
        // The counter covers only the current thread, so allocations made by other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) engine.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty result: without live contacts, zero allocation would say nothing
        // about contact handling.
        Assert.True(engine.Physics.ContactCount > 10, $"contacts: {engine.Physics.ContactCount}");
        Assert.Equal(0, allocated);
    }
}
