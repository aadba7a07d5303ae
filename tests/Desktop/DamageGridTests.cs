/*
 * Checks which part of the screen is redrawn when a frame's draws differ from the previous
 * frame's, and where a 3D box lands on the screen. A grid is driven frame by frame: Begin, then
 * Add for the draws, then Finish, which returns the area to redraw. The grid remembers the last
 * frame, so a test first runs one to compare against. The projection tests measure
 * ScreenProjection against Raylib's own conversion or the full screen.
 */
using System.Numerics;
using Desktop.Drawing.Redraw;
using Raylib_cs;

namespace Tests.Desktop;

public class DamageGridTests
{
    private const int T = DamageGrid.Tile;

    /// <summary>A draw: its bounds (top-left pixels) and its key.</summary>
    public sealed record Draw(float X, float Y, float Width, float Height, ulong Key);

    /// <summary>
    /// Runs one complete frame, turning each draw's width and height into the right and bottom
    /// edges that Add takes. The draws go in as listed, since their order is part of what is
    /// compared.
    /// </summary>
    private static RedrawArea Frame(DamageGrid grid, int width, int height, params Draw[] draws)
    {
        grid.Begin(width, height);
        foreach (Draw d in draws) grid.Add(d.X, d.Y, d.X + d.Width, d.Y + d.Height, d.Key);
        return grid.Finish();
    }

    /// <summary>
    /// Each row holds a name, the draws before, the draws after and the expected area as x, y,
    /// width and height in pixels; an empty array means that nothing is redrawn.
    /// </summary>
    public static TheoryData<string, Draw[], Draw[], int[]> Changes => new()
    {
        { "nothing changed", [new(10, 10, 20, 20, 1), new(300, 200, 50, 50, 2)], [new(10, 10, 20, 20, 1), new(300, 200, 50, 50, 2)], [] },
        // Old tile (0,0) and new tile (5,3): the rectangle holds both, with the 2-pixel margin inside them.
        { "a draw moved", [new(8, 8, 10, 10, 1)], [new(170, 100, 10, 10, 1)], [0, 0, 6 * T, 4 * T] },
        { "a draw's colour changed in place", [new(100, 100, 20, 20, 1)], [new(100, 100, 20, 20, 7)], [3 * T, 3 * T, T, T] },
        // Overlapping in tile (3,3) only: swapping their order changes that tile and no other.
        { "two overlapping draws swapped", [new(70, 70, 40, 40, 1), new(100, 100, 40, 40, 2)], [new(100, 100, 40, 40, 2), new(70, 70, 40, 40, 1)], [3 * T, 3 * T, T, T] },
        // 400-420 with the margin reaches into tile 13; an edge at 30 + 2 touches tile row 1.
        { "a draw appeared", [new(10, 10, 20, 20, 1)], [new(10, 10, 20, 20, 1), new(400, 10, 20, 20, 3)], [12 * T, 0, 2 * T, 2 * T] },
        { "a draw at the right edge, screen not a whole number of tiles", [new(0, 0, 1, 1, 1)], [new(0, 0, 1, 1, 1), new(630, 470, 100, 100, 3)], [19 * T, 14 * T, 640 - 19 * T, 480 - 14 * T] },
    };

    /// <summary>
    /// Three frames run on one grid: the first is whole, the second gives the area under test, and
    /// the third repeats the second and must be empty, which shows that the second became the new
    /// basis for comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_the_tiles_whose_draws_changed_are_drawn_again(string change, Draw[] before, Draw[] after, int[] expected)
    {
        var grid = new DamageGrid();
        Assert.True(Frame(grid, 640, 480, before).IsWhole, "The first frame has nothing to compare with.");
        RedrawArea area = Frame(grid, 640, 480, after);
        Assert.True(expected.Length == 0 ? area.IsEmpty : area == new RedrawArea(expected[0], expected[1], expected[2], expected[3], 640, 480), $"{change}: got {area}");
        Assert.True(Frame(grid, 640, 480, after).IsEmpty, $"{change}: the same frame again changes nothing.");
    }

    [Fact]
    public void A_new_size_or_an_invalidation_draws_the_whole_screen_and_a_forced_tile_is_drawn_again()
    {
        var grid = new DamageGrid();
        Draw[] frame = [new(10, 10, 20, 20, 1)];
        Frame(grid, 640, 480, frame);
        Assert.Equal(RedrawArea.Whole(800, 600), Frame(grid, 800, 600, frame));
        // Size and draws stay the same from here, so only the invalidation can make the next frame
        // whole.
        grid.Invalidate();
        Assert.Equal(RedrawArea.Whole(800, 600), Frame(grid, 800, 600, frame));

        grid.Begin(800, 600);
        // Pixel (799, 599) lies in tile (24, 18). With 32-pixel tiles that tile starts at (768,
        // 576), and the screen's edge cuts its height to 24.
        grid.ForceChanged(799, 599);
        // The same edges and key as the draw in the earlier frames, so it adds no change of its
        // own and only the forced tile remains.
        grid.Add(10, 10, 30, 30, 1);
        Assert.Equal(new RedrawArea(24 * T, 18 * T, 800 - 24 * T, 600 - 18 * T, 800, 600), grid.Finish());
    }

    [Fact]
    public void A_clipped_draw_marks_only_the_tiles_inside_its_clip_and_a_moved_clip_changes_its_draws()
    {
        var grid = new DamageGrid();
        // Leaves the frame open: the caller must call Finish before the next Clipped.
        void Clipped(float clipX)
        {
            grid.Begin(640, 480);
            grid.Clip = new Rectangle(clipX, 0, 64, 64);
            grid.Add(0, 0, 640, 64, 1); // a wide row of text in a scrolled box
            grid.Clip = null;
        }
        Clipped(0);
        grid.Finish();
        Clipped(0);
        Assert.True(grid.Finish().IsEmpty);
        // The clip now spans x 128 to 192, or 126 to 194 with the margin. Its height of 64 reaches
        // 66 with the margin, into tile row 2, so three rows are expected.
        Clipped(128);
        // The old clip's tiles (0-1, with the margin tile 2) and the new one's (3-6 with margins).
        Assert.Equal(new RedrawArea(0, 0, 7 * T, 3 * T, 640, 480), grid.Finish());
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3.5f, 0.2f, -4f)]
    [InlineData(-11f, 1.5f, 6.5f)]
    public void A_box_projects_around_every_corner_where_the_renderer_puts_it(float x, float y, float z)
    {
        var camera = new Camera3D { Position = new Vector3(0f, 18f, 14f), Target = new Vector3(0f, 0f, 1f), Up = Vector3.UnitY, FovY = 45f, Projection = CameraProjection.Perspective };
        var projection = new ScreenProjection(camera, 0.01f, 1000f, 1280, 720);
        Matrix4x4 world = Matrix4x4.CreateScale(1.2f, 0.8f, 2f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(x, y, z);
        Rectangle bounds = projection.Bounds(new Vector3(-0.5f), new Vector3(0.5f), world);
        // Only the horizontal extremes are gathered, to show that the bounds are no wider than the
        // corners need; vertically the corners are only checked to lie inside.
        float right = float.MinValue, left = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick the side on x, y and z: i = 5 (binary 101) gives (0.5,
            // -0.5, 0.5).
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            Vector2 screen = Raylib.GetWorldToScreenEx(Vector3.Transform(corner, world), camera, 1280, 720);
            Assert.InRange(screen.X, bounds.X - 0.01f, bounds.X + bounds.Width + 0.01f);
            Assert.InRange(screen.Y, bounds.Y - 0.01f, bounds.Y + bounds.Height + 0.01f);
            left = MathF.Min(left, screen.X);
            right = MathF.Max(right, screen.X);
        }
        Assert.InRange(bounds.X, left - 0.01f, left + 0.01f); // tight: the box's own corners span it
        Assert.InRange(bounds.X + bounds.Width, right - 0.01f, right + 0.01f);
    }

    [Fact]
    public void A_box_reaching_behind_the_eye_covers_the_whole_screen()
    {
        var camera = new Camera3D { Position = new Vector3(0f, 0f, 10f), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 45f, Projection = CameraProjection.Perspective };
        var projection = new ScreenProjection(camera, 0.01f, 1000f, 1280, 720);
        // The eye is at z = 10 looking towards z = 0, and the box runs from z = 0 to 20. Corners
        // behind the eye have no meaningful screen position, so the expected bounds are the full
        // screen.
        Rectangle bounds = projection.Bounds(new Vector3(-1f, -1f, 0f), new Vector3(1f, 1f, 20f), Matrix4x4.Identity);
        Assert.Equal(new Rectangle(0, 0, 1280, 720), bounds);
    }
}
