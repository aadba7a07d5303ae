using Platform.Runtime;
using Raylib_cs;

namespace Desktop.Drawing.Redraw;

/// <summary>
/// Checks partial drawing frame by frame: a frame drawn in part is read back, drawn again whole and read
/// again, and the two pictures must be the same to the bit. The whole one stays on the screen, so each
/// frame is checked against a base that is known to be right. Slow (two screen reads a frame); for testing.
/// </summary>
internal sealed class RedrawCheck(Action<string> log)
{
    private const int LinesAtMost = 20;

    public int PartFrames { get; private set; }

    public int Differed { get; private set; }

    /// <summary>Checks the frame <paramref name="renderer"/> just drew, if it drew it in part.</summary>
    public unsafe void After(FrameRenderer renderer, Engine engine, int frame)
    {
        if (!renderer.DrewPart) return;
        PartFrames++;
        byte[] part = Read();
        renderer.DrawWhole(engine);
        byte[] whole = Read();
        if (part.Length != whole.Length) return;
        int width = engine.Screen.Width;
        int differ = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int i = 0; i < part.Length; i += 4)
        {
            if (part[i] == whole[i] && part[i + 1] == whole[i + 1] && part[i + 2] == whole[i + 2]) continue;
            differ++;
            int x = i / 4 % width, y = i / 4 / width;
            x0 = Math.Min(x0, x);
            y0 = Math.Min(y0, y);
            x1 = Math.Max(x1, x);
            y1 = Math.Max(y1, y);
        }
        if (differ == 0) return;
        if (++Differed <= LinesAtMost)
        {
            RedrawArea a = renderer.Drawn;
            log($"Redraw check: frame {frame} drawn in part ({a.X},{a.Y} {a.Width}x{a.Height}) differs from it drawn whole at {differ} pixels, within {x0},{y0} {x1 - x0 + 1}x{y1 - y0 + 1}");
        }
    }

    /// <summary>The summary line for the log.</summary>
    public string Describe() => $"Redraw check: {PartFrames} frames drawn in part, {Differed} differed from the same frames drawn whole";

    private static unsafe byte[] Read()
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            int bytes = image.Width * image.Height * 4;
            return new ReadOnlySpan<byte>(image.Data, bytes).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
