/*
 * Checks the camera's mapping between world points, screen points and pixel rays. Screen points
 * have their origin at the bottom left, and their Z is the depth along the view axis in world
 * units. One test compares the mapping with matrices built by System.Numerics; the others use
 * positions that can be worked out by hand, including points behind the camera and an up vector
 * along the line of sight. Where no test resizes the screen, the expected values rest on 1280 ×
 * 720.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;

namespace Tests.Platform.Rendering;

public class CameraTests
{
    /// <summary>
    /// Creates the camera on its own root object and makes it the engine's main camera. A null up
    /// leaves the camera's own Up untouched, and the Views test expects that to agree with UnitY.
    /// </summary>
    private static Camera MakeCamera(Engine engine, Vector3 position, Vector3 target, float fov = 45f, Vector3? up = null)
    {
        GameObject obj = engine.CreateRoot("Camera");
        obj.LocalPosition = position;
        Camera camera = obj.AddComponent<Camera>();
        camera.Target = target;
        camera.FieldOfView = fov;
        if (up is Vector3 u) camera.Up = u;
        engine.MainCamera = camera;
        return camera;
    }

    /// <summary>The standard look-at and perspective matrices, as the desktop renderer draws with them.</summary>
    private static Vector3 ReferenceProjection(Vector3 eye, Vector3 target, Vector3 up, float fovDegrees, int width, int height, Vector3 world)
    {
        Matrix4x4 view = Matrix4x4.CreateLookAt(eye, target, up);
        Matrix4x4 projection = Matrix4x4.CreatePerspectiveFieldOfView(fovDegrees * MathF.PI / 180f, width / (float)height, 0.01f, 1000f);
        // System.Numerics uses row vectors, so the view matrix comes first in the product. After
        // this projection, W holds the distance in front of the eye along the view axis.
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        Vector3 ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        float topLeftY = (1f - ndc.Y) / 2f * height; // how a top-left-origin renderer reports it
        // The second flip returns Y to a bottom-left origin: ndc.Y = 1 gives topLeftY = 0 and so Y
        // = height. W is passed on as the depth.
        return new Vector3((ndc.X + 1f) / 2f * width, height - topLeftY, clip.W);
    }

    /// <summary>
    /// Measures one distance over all three components, so for screen points the tolerance covers
    /// pixels and depth together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Each row is eye, target, field of view, width and height. The rows include a portrait screen
    /// and a view almost straight down, close to the UnitY up vector.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int, int> Views => new()
    {
        { new Vector3(0f, 17.5f, 13.5f), new Vector3(0f, 0f, -0.6f), 45f, 1280, 720 },
        { new Vector3(3f, 2f, -8f), new Vector3(-1f, 0.5f, 4f), 60f, 800, 1000 },
        { new Vector3(-5f, 30f, 0.1f), Vector3.Zero, 30f, 1920, 1080 },
    };

    /// <summary>
    /// Each point lies in front of the eye in all three views, so the reference never divides by a
    /// zero or negative W.
    /// </summary>
    private static readonly Vector3[] Points =
    [
        Vector3.Zero, new(4f, 0f, 3f), new(-6f, 1.5f, -4f), new(2f, -1f, 7f), new(-0.5f, 3f, 1f),
    ];

    [Theory]
    [MemberData(nameof(Views))]
    public void World_to_screen_matches_the_standard_perspective_and_round_trips(Vector3 eye, Vector3 target, float fov, int width, int height)
    {
        using Engine engine = TestEngine.Create();
        engine.Screen.Resize(width, height);
        Camera camera = MakeCamera(engine, eye, target, fov);
        foreach (Vector3 p in Points)
        {
            Vector3 screen = camera.WorldToScreen(p);
            Near(ReferenceProjection(eye, target, Vector3.UnitY, fov, width, height, p), screen, 0.02f);
            Near(p, camera.ScreenToWorld(screen), 1e-3f);
        }

        // The same world point after the window is resized still maps back to itself.
        engine.Screen.Resize(width / 2, height + 100);
        // The camera is not touched after the resize, so it has to pick up the new size by itself;
        // a stale aspect ratio or height would fail here.
        foreach (Vector3 p in Points)
        {
            Vector3 screen = camera.WorldToScreen(p);
            Near(ReferenceProjection(eye, target, Vector3.UnitY, fov, width / 2, height + 100, p), screen, 0.02f);
            Near(p, camera.ScreenToWorld(screen), 1e-3f);
        }
    }

    [Fact]
    public void A_point_on_the_view_axis_maps_to_the_screen_centre_at_its_distance()
    {
        using Engine engine = TestEngine.Create();
        Camera camera = MakeCamera(engine, new Vector3(0, 10f, 10f), Vector3.Zero);
        Vector3 axis = Vector3.Normalize(-new Vector3(0, 10f, 10f));
        Vector3 screen = camera.WorldToScreen(new Vector3(0, 10f, 10f) + axis * 7f);
        Near(new Vector3(640f, 360f, 7f), screen, 1e-3f);

        // Half the vertical field of view up from the axis lands on the top edge (origin bottom-left).
        Vector3 up = Vector3.Normalize(Vector3.Cross(Vector3.Cross(axis, Vector3.UnitY), axis));
        // At depth 5 half the view height is 5 × tan 22.5° ≈ 2.07. The offset is perpendicular to
        // the axis, so the depth stays 5.
        Vector3 top = new Vector3(0, 10f, 10f) + axis * 5f + up * (5f * MathF.Tan(22.5f * MathF.PI / 180f));
        Near(new Vector3(640f, 720f, 5f), camera.WorldToScreen(top), 1e-2f);
    }

    [Fact]
    public void A_point_behind_the_camera_has_no_positive_depth()
    {
        using Engine engine = TestEngine.Create();
        Camera camera = MakeCamera(engine, new Vector3(0, 0, 10f), Vector3.Zero);
        Assert.True(camera.WorldToScreen(new Vector3(1f, 1f, 12f)).Z < 0f);
        // This point lies in the camera's own plane, where the depth is zero. A plain perspective
        // divide would give infinity, hence the finite check after it.
        Assert.True(camera.WorldToScreen(new Vector3(3f, 0f, 10f)).Z <= 0f);
        Assert.True(float.IsFinite(camera.WorldToScreen(new Vector3(3f, 0f, 10f)).X));
    }

    [Fact]
    public void The_ray_through_a_pixel_starts_at_the_camera_and_passes_the_points_of_that_pixel()
    {
        using Engine engine = TestEngine.Create();
        Camera camera = MakeCamera(engine, new Vector3(2f, 8f, 9f), new Vector3(0, 0, -1f), 50f);
        var pixel = new Vector2(1000f, 150f);
        Ray ray = camera.ScreenPointToRay(pixel);
        Assert.Equal(new Vector3(2f, 8f, 9f), ray.Origin);
        Assert.Equal(1f, ray.Direction.Length(), 1e-5f);
        foreach (float depth in new[] { 1f, 6f, 20f })
        {
            Vector3 world = camera.ScreenToWorld(new Vector3(pixel, depth));
            // Depth runs along the view axis and not along the ray, so the length of this vector
            // differs from depth off centre. Only its direction is compared.
            Vector3 along = world - ray.Origin;
            Near(Vector3.Normalize(along), ray.Direction, 1e-5f);
            Near(new Vector3(pixel, depth), camera.WorldToScreen(world), 1e-2f);
        }
    }

    [Fact]
    public void An_up_vector_along_the_line_of_sight_still_gives_a_usable_view()
    {
        using Engine engine = TestEngine.Create();
        // Up is parallel to the view direction, so their cross product is zero and cannot supply a
        // right vector.
        Camera camera = MakeCamera(engine, new Vector3(0, 20f, 0), Vector3.Zero, up: Vector3.UnitY);
        Vector3 screen = camera.WorldToScreen(new Vector3(1f, 0, 2f));
        Assert.True(float.IsFinite(screen.X) && float.IsFinite(screen.Y));
        // Which way the picture is rolled is left open; only the depth, the eye's height of 20,
        // and the round trip are fixed.
        Assert.Equal(20f, screen.Z, 1e-4f);
        Near(new Vector3(1f, 0, 2f), camera.ScreenToWorld(screen), 1e-3f);
    }
}
