using System.Diagnostics;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>A glyph in the <see cref="SizedGlyphCache"/>: its texture rectangle (normalised) and its bitmap's place from the pen, in whole pixels.</summary>
internal readonly record struct SizedGlyph(float U0, float V0, float U1, float V1, int OffsetX, int OffsetY, int Width, int Height);

/// <summary>
/// Glyphs rasterised at the exact pixel size they are drawn at, keyed by (pixel size, code point), in one
/// texture page that they are drawn from one to one (no scaling, no mipmaps, no blur). A glyph first
/// asked for at a size is queued (<see cref="Request"/>) and baked with the rest at the start of the next
/// frame's text (<see cref="BakePending"/>): uploading into the page while the frame's drawing still uses
/// it would make the driver wait for that drawing. A full page grows once, then starts over.
/// </summary>
internal sealed unsafe class SizedGlyphCache : IDisposable
{
    /// <summary>Line-box heights in pixels served from the cache; other sizes are drawn scaled from the base atlas.</summary>
    public const int MinPixelSize = 6, MaxPixelSize = 256;

    public const int InitialPage = 1024, MaxPage = 2048;

    private readonly byte[] fontFile;
    private readonly Dictionary<long, SizedGlyph> glyphs = [];
    private readonly HashSet<int> sizes = [];
    private readonly HashSet<long> requested = [];
    private readonly List<long> pending = [];
    private readonly List<int> batch = [];
    private readonly ShelfPacker packer = new(InitialPage);
    private byte[] upload = new byte[64 * 64 * 2];
    private Texture2D page;

    public SizedGlyphCache(byte[] fontFile)
    {
        this.fontFile = fontFile;
        page = CreatePage(InitialPage);
    }

    public Texture2D Texture => page;

    /// <summary>Grows each time the page is emptied; layouts checked against an older generation must check again.</summary>
    public int Generation { get; private set; }

    public int Count => glyphs.Count;

    public int SizeCount => sizes.Count;

    public int PageSize => packer.Size;

    public int Resets { get; private set; }

    /// <summary>Glyphs rasterised so far.</summary>
    public int Baked { get; private set; }

    /// <summary>The longest <see cref="BakePending"/> so far (one frame's new glyphs), in milliseconds.</summary>
    public double WorstBakeMilliseconds { get; private set; }

    public static bool Serves(int pixelSize) => pixelSize is >= MinPixelSize and <= MaxPixelSize;

    private static long Key(int pixelSize, int codepoint) => ((long)pixelSize << 32) | (uint)codepoint;

    public bool TryGet(int pixelSize, int codepoint, out SizedGlyph glyph) => glyphs.TryGetValue(Key(pixelSize, codepoint), out glyph);

    public bool Contains(int pixelSize, int codepoint) => glyphs.ContainsKey(Key(pixelSize, codepoint));

    /// <summary>Queues a glyph for the next <see cref="BakePending"/>.</summary>
    public void Request(int pixelSize, int codepoint)
    {
        long key = Key(pixelSize, codepoint);
        if (requested.Add(key)) pending.Add(key);
    }

    /// <summary>Bakes every queued glyph, one rasterisation per pixel size.</summary>
    public void BakePending()
    {
        if (pending.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        pending.Sort();
        int i = 0;
        while (i < pending.Count)
        {
            int size = (int)(pending[i] >> 32);
            batch.Clear();
            for (; i < pending.Count && (int)(pending[i] >> 32) == size; i++) batch.Add((int)pending[i]);
            Bake(size, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(batch));
        }
        pending.Clear();
        requested.Clear();
        WorstBakeMilliseconds = Math.Max(WorstBakeMilliseconds, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>
    /// Rasterises and uploads <paramref name="codepoints"/> at <paramref name="pixelSize"/>; when the page fills up
    /// on the way it is emptied (<see cref="Generation"/> grows) and the rest go into the new page.
    /// </summary>
    private void Bake(int pixelSize, ReadOnlySpan<int> codepoints)
    {
        RasterGlyph[] raster = GlyphRaster.Rasterize(fontFile, pixelSize, codepoints);
        foreach (RasterGlyph r in raster)
        {
            int x = 0, y = 0;
            if (r.Width > 0 && !packer.TryPack(r.Width, r.Height, out x, out y))
            {
                Empty();
                if (!packer.TryPack(r.Width, r.Height, out x, out y)) continue;
            }
            if (r.Width > 0) Upload(r, x, y);
            float s = packer.Size;
            glyphs[Key(pixelSize, r.Codepoint)] = new SizedGlyph(
                x / s, y / s, (x + r.Width) / s, (y + r.Height) / s, r.OffsetX, r.OffsetY, r.Width, r.Height);
        }
        sizes.Add(pixelSize);
        Baked += raster.Length;
    }

    private void Upload(RasterGlyph r, int x, int y)
    {
        int n = r.Width * r.Height;
        if (upload.Length < n * 2) upload = new byte[n * 2];
        for (int i = 0; i < n; i++)
        {
            upload[2 * i] = 255;
            upload[2 * i + 1] = r.Coverage[i];
        }
        fixed (byte* pixels = upload)
            Raylib.UpdateTextureRec(page, new Rectangle(x, y, r.Width, r.Height), pixels);
    }

    /// <summary>Empties the page (growing it the first time), after drawing anything queued from it.</summary>
    private void Empty()
    {
        Rlgl.DrawRenderBatchActive();
        if (packer.Size < MaxPage)
        {
            Raylib.UnloadTexture(page);
            page = CreatePage(packer.Size * 2);
            packer.Reset(packer.Size * 2);
        }
        else packer.Reset();
        glyphs.Clear();
        sizes.Clear();
        Resets++;
        Generation++;
    }

    /// <summary>A clear grey-alpha page, uploaded straight from zeroed memory (no image conversion on the way).</summary>
    private static Texture2D CreatePage(int size)
    {
        byte[] clear = new byte[size * size * 2];
        uint id;
        fixed (byte* data = clear) id = Rlgl.LoadTexture(data, size, size, PixelFormat.UncompressedGrayAlpha, 1);
        var texture = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        return texture;
    }

    public void Dispose()
    {
        if (page.Id != 0) Raylib.UnloadTexture(page);
        page = default;
    }
}
