using System.Diagnostics;

namespace Desktop.Drawing;

/// <summary>
/// The start-up glyph atlas made ready without the window, so that it can be made while the window
/// opens: the font file read, the atlas read back from the last run when it was made from this font
/// and holds the code points asked for, or else rasterised (and then kept for the next run, written
/// in the background). <see cref="Finish"/> turns it into a <see cref="FontAtlas"/> on the window's thread.
/// </summary>
internal sealed class PreparedAtlas : IDisposable
{
    private readonly byte[]? data;
    private readonly FontMetrics metrics;
    private readonly int[] codepoints;
    private AtlasBake? bake;

    private PreparedAtlas(byte[]? data, FontMetrics metrics, int[] codepoints, AtlasBake? bake, bool fromCache, double milliseconds)
    {
        this.data = data;
        this.metrics = metrics;
        this.codepoints = codepoints;
        this.bake = bake;
        FromCache = fromCache;
        Milliseconds = milliseconds;
    }

    /// <summary>True when the atlas came from the last run's file.</summary>
    public bool FromCache { get; }

    /// <summary>Time spent reading or rasterising the atlas.</summary>
    public double Milliseconds { get; }

    /// <summary>
    /// Reads the font at <paramref name="fontPath"/> and makes the atlas of <paramref name="initial"/> (plus
    /// ASCII); with <paramref name="cachePath"/>, through the last run's atlas there. Any thread.
    /// </summary>
    /// <param name="log">Where a font that cannot be read is reported.</param>
    /// <param name="note">Where the cache's story goes (not used and why, not kept); the log's when null.</param>
    public static PreparedAtlas Prepare(string fontPath, IEnumerable<int> initial, string? cachePath, Action<string> log, Action<string>? note = null)
    {
        note ??= log;
        long start = Stopwatch.GetTimestamp();
        int[] wanted = FontAtlas.StartSet(initial);
        byte[] data;
        FontMetrics metrics;
        try
        {
            data = File.ReadAllBytes(fontPath);
            metrics = FontMetrics.Read(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log($"Font {fontPath} could not be loaded ({e.Message}); Chinese text will not display.");
            return new PreparedAtlas(null, FontMetrics.Fallback, wanted, null, false, 0);
        }
        byte[]? hash = cachePath is null ? null : AtlasCache.Hash(data);
        AtlasBake? bake = hash is null ? null : AtlasCache.TryRead(cachePath!, hash, data.Length, new HashSet<int>(wanted), note);
        bool fromCache = bake is not null;
        if (bake is null)
        {
            bake = AtlasBake.Rasterise(data, wanted);
            if (bake is not null && hash is not null)
            {
                byte[] file = AtlasCache.Serialise(bake, hash, data.Length);
                _ = Task.Run(() => Keep(cachePath!, file, note));
            }
        }
        return new PreparedAtlas(data, metrics, bake?.Codepoints ?? wanted, bake, fromCache, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    private static void Keep(string path, byte[] file, Action<string> log)
    {
        try
        {
            Platform.Files.DataFile.WriteAtomically(path, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Could not keep the font atlas for the next start in {path}: {e.Message}");
        }
    }

    /// <summary>The atlas on the renderer; call once, on the window's thread.</summary>
    public FontAtlas Finish()
    {
        AtlasBake? handed = bake;
        bake = null;
        return FontAtlas.FromBake(data, metrics, codepoints, handed);
    }

    public void Dispose()
    {
        bake?.Dispose();
        bake = null;
    }
}
