using Desktop.Drawing;
using Raylib_cs;

namespace Bench;

/// <summary>
/// A picture of an exact game state: the crowded level after a given number of fixed steps on a fixed
/// seed, drawn by the game's frame renderer (<c>frame.png</c> in the current folder). Two builds give the
/// same state, so their pictures can be compared pixel by pixel. <c>BENCH_SMOOTHING=edges</c> smooths the outlines.
/// </summary>
internal static class FrameShot
{
    /// <summary>Frames drawn before the picture: text first shown at a size is baked for the next frame.</summary>
    public const int Frames = 3;

    public static void Run(int steps)
    {
        using var game = new InProcessWindow("frame");
        game.Host.Step(steps);
        using FontAtlas atlas = game.Open();
        using var renderer = new FrameRenderer(atlas) { EdgeSmoothing = Environment.GetEnvironmentVariable("BENCH_SMOOTHING") == "edges" };
        for (int i = 1; i <= Frames; i++)
        {
            Raylib.BeginDrawing();
            renderer.Draw(game.Engine);
            if (i == Frames) InProcessWindow.Save("frame.png");
            Raylib.EndDrawing();
        }
    }
}
