/*
 * Checks which behaviours hear a pointer press and release, and in what order. Scene builds an
 * engine with a camera and two spheres, each carrying a PressLog, and the PressLogs write to one
 * shared journal list. A test turns a world position into a pixel with Pixel, sends it through
 * engine.Pointer, and compares the journal with the expected sequence. The OnPressed hook lets a
 * test change the scene in the middle of a delivery, by adding a behaviour or destroying the
 * object.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;

namespace Tests.Platform.Input;

public class PointerDispatchTests
{
    private sealed class PressLog : Behaviour
    {
        /// <summary>
        /// Must be assigned right after AddComponent: a press or release that arrives earlier would
        /// fail on the null list.
        /// </summary>
        public List<string> Journal = null!;
        /// <summary>
        /// Tells apart several logs on one object, whose entries would otherwise read the same:
        /// with "+" on Left the entry is "Left+.press".
        /// </summary>
        public string Tag = "";
        public Action<PressLog>? OnPressed;

        protected override void OnPress()
        {
            Journal.Add($"{Owner.Name}{Tag}.press");
            // Runs after the journal entry is added, so a hook that destroys the owner still
            // leaves the press that triggered it on record.
            OnPressed?.Invoke(this);
        }

        protected override void OnRelease() => Journal.Add($"{Owner.Name}{Tag}.release");
    }

    /// <summary>A camera above the origin looking down at two pickable spheres.</summary>
    private static (Engine Engine, Camera Camera, List<string> Journal) Scene()
    {
        Engine engine = TestEngine.Create();
        var journal = new List<string>();
        GameObject cameraObj = engine.CreateRoot("Camera");
        cameraObj.LocalPosition = new Vector3(0, 12f, 8f);
        Camera camera = cameraObj.AddComponent<Camera>();
        engine.MainCamera = camera;
        foreach ((string name, Vector3 at) in new[] { ("Left", new Vector3(-3f, 0, 0)), ("Right", new Vector3(3f, 0, 0)) })
        {
            GameObject obj = engine.CreateRoot(name);
            obj.LocalPosition = at;
            obj.AddComponent<SphereCollider>().Radius = 1f;
            obj.AddComponent<PressLog>().Journal = journal;
        }
        // One step passes before any pointer input, so tests begin with objects the engine has
        // already updated once.
        engine.Step();
        return (engine, camera, journal);
    }

    /// <summary>
    /// Projects a world point to the screen and drops the third component, leaving the two
    /// coordinates that the pointer calls take. Aiming this way keeps the tests free of fixed pixel
    /// numbers that depend on the camera or screen size.
    /// </summary>
    private static Vector2 Pixel(Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void The_release_goes_to_the_collider_that_took_the_press_wherever_it_happens()
    {
        (Engine engine, Camera camera, List<string> journal) = Scene();
        using (engine)
        {
            engine.Pointer.Press(Pixel(camera, new Vector3(-3f, 0, 0)));
            Assert.Equal(["Left.press"], journal);
            // Released over the right sphere on purpose: the entry must still come from Left, and
            // Right must stay silent.
            engine.Pointer.Release(Pixel(camera, new Vector3(3f, 0, 0)));
            Assert.Equal(["Left.press", "Left.release"], journal);

            engine.Pointer.Tap(Pixel(camera, new Vector3(0, 0, 0))); // between the spheres
            // Half a unit off the centre of a sphere of radius 1, so a hit does not depend on
            // aiming at the exact middle.
            engine.Pointer.Tap(Pixel(camera, new Vector3(3f, 0, 0.5f)));
            Assert.Equal(["Left.press", "Left.release", "Right.press", "Right.release"], journal);
        }
    }

    [Fact]
    public void A_button_in_front_of_a_collider_takes_the_click_and_the_collider_gets_nothing()
    {
        (Engine engine, Camera camera, List<string> journal) = Scene();
        using (engine)
        {
            Vector2 onLeft = Pixel(camera, new Vector3(-3f, 0, 0));
            GameObject canvas = engine.CreateRoot("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            GameObject buttonObj = canvas.CreateChild("Button");
            // A 40 by 40 rectangle placed 20 back on both axes is centred on the pixel of the left
            // sphere, so one tap there could hit either the button or the collider.
            buttonObj.AddComponent<RectTransform>().Set(Vector2.Zero, onLeft - new Vector2(20f, 20f), new Vector2(40f, 40f));
            Button button = buttonObj.AddComponent<Button>();
            int clicks = 0;
            button.AddClickHandler(() => clicks++);

            engine.Pointer.Tap(onLeft);
            Assert.Equal(1, clicks);
            Assert.Empty(journal);

            // Away from the button the collider is picked as usual.
            engine.Pointer.Tap(Pixel(camera, new Vector3(3f, 0, 0)));
            Assert.Equal(1, clicks);
            Assert.Equal(["Right.press", "Right.release"], journal);
        }
    }

    [Fact]
    public void A_press_hook_that_adds_a_behaviour_is_heard_whole_and_the_new_one_hears_the_next_press()
    {
        (Engine engine, Camera camera, List<string> journal) = Scene();
        using (engine)
        {
            var lines = new List<string>();
            engine.Log.AddListener(lines.Add);
            GameObject left = engine.Roots.Single(r => r.Name == "Left");
            PressLog first = left.GetComponent<PressLog>()!;
            first.OnPressed = p =>
            {
                // The hook removes itself first, so only the first press adds a behaviour.
                // Otherwise the second press below would add another one.
                p.OnPressed = null;
                PressLog added = p.Owner.AddComponent<PressLog>();
                added.Journal = journal;
                added.Tag = "+";
            };
            // Gives Left a second log behind the first. It shows that adding a component during
            // delivery does not cut off the behaviours still waiting for the same press.
            left.AddComponent<PressLog>().Journal = journal; // after the one that adds
            journal.Clear();

            engine.Pointer.Tap(Pixel(camera, new Vector3(-3f, 0, 0)));
            // The press reaches the two logs present when it began. The added one misses that
            // press but exists by the time of the release, so it hears the release as the third
            // and last.
            Assert.Equal(["Left.press", "Left.press", "Left.release", "Left.release", "Left+.release"], journal);
            // Nothing was logged either, so the change during delivery did not surface as a
            // reported error.
            Assert.Empty(lines);

            journal.Clear();
            engine.Pointer.Press(Pixel(camera, new Vector3(-3f, 0, 0)));
            Assert.Equal(["Left.press", "Left.press", "Left+.press"], journal);
        }
    }

    [Fact]
    public void An_object_being_destroyed_hears_no_press_or_release()
    {
        (Engine engine, Camera camera, List<string> journal) = Scene();
        using (engine)
        {
            Vector2 onLeft = Pixel(camera, new Vector3(-3f, 0, 0)), onRight = Pixel(camera, new Vector3(3f, 0, 0));
            GameObject left = engine.Roots.Single(r => r.Name == "Left"), right = engine.Roots.Single(r => r.Name == "Right");

            // A hook that destroys its own object: the behaviours after it on that object hear nothing.
            left.GetComponent<PressLog>()!.OnPressed = p => p.Owner.Destroy();
            left.AddComponent<PressLog>().Journal = journal;
            engine.Pointer.Tap(onLeft);
            // One entry proves two things: the second log on Left never heard the press, and
            // neither log heard the release half of the tap.
            Assert.Equal(["Left.press"], journal);
            Assert.True(left.IsDestroyed);

            // Destroyed between its press and its release: the release is not delivered.
            engine.Pointer.Press(onRight);
            right.Destroy();
            engine.Pointer.Release(onRight);
            Assert.Equal(["Left.press", "Right.press"], journal);
        }
    }
}
