using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Physics;

/// <summary>
/// Broad phase: a uniform grid of cubic cells hashed into a table and filled by a counting sort every
/// step. A shape is entered in every cell its bounds cover; a pair is examined only in the cell that
/// holds the low corner of the two bounds' intersection, so each pair is found once. Shapes that would
/// cover too many cells are kept aside and tested against everything. All buffers are reused, and
/// only the buckets in use are visited and cleared.
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerShape = 64;
    private const float MinCellSize = 1e-3f;

    private CellRange[] ranges = new CellRange[64];
    private Entry[] entries = new Entry[128];
    private Entry[] sorted = new Entry[128];
    private int[] bucketCursor = new int[256];
    private int[] usedBuckets = new int[128];
    private int[] runStart = new int[129];
    private int[] oversize = new int[16];

    /// <summary>Cell edge used by the last search.</summary>
    public float LastCellSize { get; private set; }

    /// <summary>
    /// Appends to <paramref name="keys"/> the key of every pair of shapes that overlap, have at least
    /// one trigger and belong to different objects. <paramref name="cellSize"/> ≤ 0 picks the cell from
    /// the shapes' mean size.
    /// </summary>
    public void FindPairs(Shape[] shapes, int count, float cellSize, ref long[] keys, ref int keyCount)
    {
        if (count < 2) return;
        if (!(cellSize > 0f)) cellSize = AutomaticCellSize(shapes, count);
        LastCellSize = cellSize;
        int oversizeCount = ComputeRanges(shapes, count, cellSize, out int entryCount);
        int runs = Bin(count, entryCount);

        for (int run = 0; run < runs; run++)
        {
            int end = runStart[run + 1];
            for (int i = runStart[run]; i < end - 1; i++)
            {
                ref readonly Entry ei = ref sorted[i];
                for (int j = i + 1; j < end; j++)
                {
                    ref readonly Entry ej = ref sorted[j];
                    if (ei.X != ej.X || ei.Y != ej.Y || ei.Z != ej.Z) continue; // another cell, same bucket
                    if (Math.Max(ei.MinX, ej.MinX) != ei.X || Math.Max(ei.MinY, ej.MinY) != ei.Y
                        || Math.Max(ei.MinZ, ej.MinZ) != ei.Z)
                        continue; // examined in another shared cell
                    Test(shapes, ei.Shape, ej.Shape, ref keys, ref keyCount);
                }
            }
        }

        for (int k = 0; k < oversizeCount; k++)
        {
            int a = oversize[k];
            for (int i = 0; i < count; i++)
                if (!ranges[i].Oversize || i > a) Test(shapes, a, i, ref keys, ref keyCount);
        }
    }

    /// <summary>Cell ranges of all shapes; returns the number of oversize shapes.</summary>
    private int ComputeRanges(Shape[] shapes, int count, float cellSize, out int entryCount)
    {
        float inv = 1f / cellSize;
        // An axis along which the whole scene spans little (a flat battlefield) is not divided:
        // shapes would only straddle cell borders on it.
        Vector3 sceneMin = new(float.PositiveInfinity), sceneMax = new(float.NegativeInfinity);
        for (int i = 0; i < count; i++)
        {
            sceneMin = Vector3.Min(sceneMin, shapes[i].Center);
            sceneMax = Vector3.Max(sceneMax, shapes[i].Center);
        }
        Vector3 span = sceneMax - sceneMin;
        Vector3 axisScale = new(
            span.X < 2f * cellSize ? 0f : inv,
            span.Y < 2f * cellSize ? 0f : inv,
            span.Z < 2f * cellSize ? 0f : inv);

        if (ranges.Length < count) ranges = new CellRange[Math.Max(count, ranges.Length * 2)];
        int oversizeCount = 0;
        long total = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly Shape s = ref shapes[i];
            ref CellRange r = ref ranges[i];
            Vector3 lo = s.Min * axisScale, hi = s.Max * axisScale;
            r.MinX = Cell(lo.X); r.MinY = Cell(lo.Y); r.MinZ = Cell(lo.Z);
            r.MaxX = Cell(hi.X); r.MaxY = Cell(hi.Y); r.MaxZ = Cell(hi.Z);
            long cells = ((long)r.MaxX - r.MinX + 1) * ((long)r.MaxY - r.MinY + 1) * ((long)r.MaxZ - r.MinZ + 1);
            r.Oversize = cells > MaxCellsPerShape;
            if (r.Oversize)
            {
                if (oversizeCount == oversize.Length) Array.Resize(ref oversize, oversize.Length * 2);
                oversize[oversizeCount++] = i;
            }
            else total += cells;
        }
        entryCount = (int)total;
        return oversizeCount;
    }

    /// <summary>Enters the shapes in their cells and groups the entries by bucket; returns the number of runs.</summary>
    private int Bin(int count, int entryCount)
    {
        if (entries.Length < entryCount)
        {
            int size = Math.Max(entryCount, entries.Length * 2);
            entries = new Entry[size];
            sorted = new Entry[size];
            usedBuckets = new int[size];
            runStart = new int[size + 1];
        }
        int tableSize = 256;
        while (tableSize < entryCount * 2) tableSize <<= 1;
        if (bucketCursor.Length < tableSize) bucketCursor = new int[tableSize]; // all zero, as left after use
        int mask = tableSize - 1;

        int e = 0, runs = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly CellRange r = ref ranges[i];
            if (r.Oversize) continue;
            for (int x = r.MinX; x <= r.MaxX; x++)
                for (int y = r.MinY; y <= r.MaxY; y++)
                    for (int z = r.MinZ; z <= r.MaxZ; z++)
                    {
                        int bucket = Hash(x, y, z) & mask;
                        entries[e++] = new Entry(i, x, y, z, r.MinX, r.MinY, r.MinZ, bucket);
                        if (bucketCursor[bucket]++ == 0) usedBuckets[runs++] = bucket;
                    }
        }

        int offset = 0;
        for (int run = 0; run < runs; run++)
        {
            int bucket = usedBuckets[run];
            int n = bucketCursor[bucket];
            runStart[run] = offset;
            bucketCursor[bucket] = offset;
            offset += n;
        }
        runStart[runs] = offset;
        for (int i = 0; i < entryCount; i++)
        {
            ref readonly Entry entry = ref entries[i];
            sorted[bucketCursor[entry.Bucket]++] = entry;
        }
        for (int run = 0; run < runs; run++) bucketCursor[usedBuckets[run]] = 0;
        return runs;
    }

    private static void Test(Shape[] shapes, int ia, int ib, ref long[] keys, ref int keyCount)
    {
        ref readonly Shape a = ref shapes[ia];
        ref readonly Shape b = ref shapes[ib];
        if (!(a.IsTrigger || b.IsTrigger) || ReferenceEquals(a.Owner, b.Owner)) return;
        if (!Shape.BoundsOverlap(a, b) || !Shape.Overlap(a, b)) return;
        if (keyCount == keys.Length) Array.Resize(ref keys, keys.Length * 2);
        keys[keyCount++] = PairKey(a.Slot, b.Slot);
    }

    /// <summary>Key of a pair of collider slots, ordered so that sorting keys sorts by the lower slot first.</summary>
    public static long PairKey(int slotA, int slotB) =>
        slotA < slotB ? ((long)slotA << 32) | (uint)slotB : ((long)slotB << 32) | (uint)slotA;

    private static float AutomaticCellSize(Shape[] shapes, int count)
    {
        double sum = 0;
        for (int i = 0; i < count; i++)
        {
            Vector3 e = shapes[i].Extent;
            sum += MathF.Max(e.X, MathF.Max(e.Y, e.Z));
        }
        // Twice the mean diameter: most shapes then cover one to a few cells.
        return MathF.Max(MinCellSize, (float)(4.0 * sum / count));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e9f, 1e9f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(int x, int y, int z)
    {
        uint h = (uint)x * 0x9E3779B1u ^ (uint)y * 0x85EBCA77u ^ (uint)z * 0xC2B2AE3Du;
        h ^= h >> 15;
        return (int)h;
    }

    private struct CellRange
    {
        public int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        public bool Oversize;
    }

    /// <summary>One shape in one cell, with the low corner of the shape's cell range.</summary>
    private readonly record struct Entry(int Shape, int X, int Y, int Z, int MinX, int MinY, int MinZ, int Bucket);
}
