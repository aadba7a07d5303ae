using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Platform.Physics;

/// <summary>
/// Broad phase: a uniform grid of cubic cells hashed into a table and filled by a counting sort every
/// step. A shape is entered in every cell its bounds cover; a pair is examined only in the cell that
/// holds the low corner of the two bounds' intersection (its home cell), so each pair is found once.
/// Shapes that would cover too many cells are kept aside and tested against everything. An axis along
/// which the whole scene spans less than two cells (a flat battlefield) is not divided. Within a
/// cell the triggers come first and only pairs with a trigger are examined, so a crowd of solid
/// shapes sharing cells (enemies on one road) costs in proportion to the triggers among them. A
/// scene with few triggers tests them against every shape instead.
/// </summary>
/// <remarks>
/// The inner loops avoid data-dependent branches where they can: on typical hardware mispredicted
/// branches, not memory, dominate the cost of a step. All buffers are reused; only the buckets in use
/// are visited and cleared.
/// </remarks>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerShape = 64;

    // Up to this many trigger × shape tests, testing them all costs less than binning the shapes.
    private const int DirectTestLimit = 1024;
    private const float MinCellSize = 1e-3f;
    private const float CellLimit = 1e9f;

    // Per shape.
    private Vector128<int>[] cellMin = new Vector128<int>[64];
    private Vector128<int>[] cellMax = new Vector128<int>[64];
    private Vector128<float>[] boxMin = new Vector128<float>[64];
    private Vector128<float>[] boxMax = new Vector128<float>[64];
    private bool[] isOversize = new bool[64];
    private bool[] isTrigger = new bool[64];
    private int[] oversize = new int[16];

    // Per entry (a shape in a cell); a few spare slots take the writes of skipped corners.
    private Entry[] entries = new Entry[128];
    private int[] entryBuckets = new int[128];
    private Entry[] sorted = new Entry[128];

    // Per bucket: a count, then a cursor; zero again after every search.
    private int[] bucketCursor = new int[256];
    private int[] usedBuckets = new int[128];
    private int[] runStart = new int[129];
    // Per run: the end of its triggers, which come first.
    private int[] runTriggerEnd = new int[128];

    // Offsets from a shape's low cell to the other corners of a 2×2×2 block, along divided axes only.
    private readonly Vector128<int>[] corners = new Vector128<int>[8];
    private int cornerCount;

    /// <summary>
    /// Appends to <paramref name="keys"/> the key of every pair of shapes that overlap, have at least
    /// one trigger and belong to different objects. <paramref name="cellSize"/> ≤ 0 picks the cell from
    /// the shapes' mean size. Keys come in no particular order.
    /// </summary>
    public void FindPairs(Shape[] shapes, int count, float cellSize, ref long[] keys, ref int keyCount)
    {
        if (count < 2) return;
        int triggers = 0;
        for (int i = 0; i < count; i++) triggers += shapes[i].IsTrigger ? 1 : 0;
        if (triggers == 0) return;
        if ((long)triggers * count <= DirectTestLimit)
        {
            TestTriggersDirectly(shapes, count, ref keys, ref keyCount);
            return;
        }
        if (!(cellSize > 0f)) cellSize = AutomaticCellSize(shapes, count);
        int oversizeCount = ComputeRanges(shapes, count, cellSize, out int entryCount);
        int runs = Bin(count, entryCount);

        Vector128<float>[] bMin = boxMin, bMax = boxMax;
        Entry[] list = sorted;
        for (int run = 0; run < runs; run++)
        {
            int end = runStart[run + 1], triggersEnd = Math.Min(runTriggerEnd[run], end - 1);
            for (int i = runStart[run]; i < triggersEnd; i++)
            {
                Entry ei = list[i];
                Vector128<float> aMin = bMin[ei.Shape], aMax = bMax[ei.Shape];
                for (int j = i + 1; j < end; j++)
                {
                    Entry ej = list[j];
                    int b = ej.Shape;
                    Vector128<int> touching = Vector128.LessThanOrEqual(aMin, bMax[b]).AsInt32()
                        & Vector128.LessThanOrEqual(bMin[b], aMax).AsInt32();
                    // Same cell (not merely the same bucket), the pair's home cell, and touching bounds.
                    bool candidate = (ei.Key == ej.Key) & ((ei.Offsets & ej.Offsets) == 0)
                        & (touching.ExtractMostSignificantBits() == 0xF);
                    if (candidate) TestNarrow(shapes, ei.Shape, b, ref keys, ref keyCount);
                }
            }
        }

        for (int k = 0; k < oversizeCount; k++)
        {
            int a = oversize[k];
            for (int i = 0; i < count; i++)
                if ((!isOversize[i] || i > a) && (isTrigger[a] || isTrigger[i])) TestFull(shapes, a, i, ref keys, ref keyCount);
        }
    }

    /// <summary>A small scene: every trigger against every other shape, each pair once.</summary>
    private static void TestTriggersDirectly(Shape[] shapes, int count, ref long[] keys, ref int keyCount)
    {
        for (int a = 0; a < count; a++)
        {
            if (!shapes[a].IsTrigger) continue;
            for (int b = 0; b < count; b++)
                if (b != a && (b > a || !shapes[b].IsTrigger)) TestFull(shapes, a, b, ref keys, ref keyCount);
        }
    }

    /// <summary>Bounds and cell ranges of all shapes; returns the number of oversize shapes.</summary>
    private int ComputeRanges(Shape[] shapes, int count, float cellSize, out int entryCount)
    {
        // The native min/max forms: the IEEE ones cost a long dependency chain per element.
        Vector128<float> sceneMin = Vector128.Create(float.PositiveInfinity), sceneMax = Vector128.Create(float.NegativeInfinity);
        for (int i = 0; i < count; i++)
        {
            Vector128<float> c = shapes[i].Center.AsVector128Unsafe();
            sceneMin = Vector128.MinNative(sceneMin, c);
            sceneMax = Vector128.MaxNative(sceneMax, c);
        }
        Vector3 span = (sceneMax - sceneMin).AsVector3();
        bool divideX = span.X >= 2f * cellSize, divideY = span.Y >= 2f * cellSize, divideZ = span.Z >= 2f * cellSize;
        float inv = 1f / cellSize;
        Vector128<float> axisScale = Vector128.Create(divideX ? inv : 0f, divideY ? inv : 0f, divideZ ? inv : 0f, 0f);
        cornerCount = 0;
        for (int corner = 0; corner < 8; corner++)
        {
            int dx = corner & 1, dy = (corner >> 1) & 1, dz = corner >> 2;
            if ((dx == 1 && !divideX) || (dy == 1 && !divideY) || (dz == 1 && !divideZ)) continue;
            corners[cornerCount++] = Vector128.Create(dx, dy, dz, 0);
        }

        if (cellMin.Length < count)
        {
            int size = Math.Max(count, cellMin.Length * 2);
            cellMin = new Vector128<int>[size];
            cellMax = new Vector128<int>[size];
            boxMin = new Vector128<float>[size];
            boxMax = new Vector128<float>[size];
            isOversize = new bool[size];
            isTrigger = new bool[size];
        }
        Vector128<float> limit = Vector128.Create(CellLimit);
        int oversizeCount = 0;
        long total = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly Shape s = ref shapes[i];
            Vector128<float> c = s.Center.AsVector128(), e = s.Extent.AsVector128();
            Vector128<float> lo = c - e, hi = c + e;
            boxMin[i] = lo;
            boxMax[i] = hi;
            isTrigger[i] = s.IsTrigger;
            Vector128<int> cl = Vector128.ConvertToInt32(Vector128.Floor(Vector128.ClampNative(lo * axisScale, -limit, limit)));
            Vector128<int> ch = Vector128.ConvertToInt32(Vector128.Floor(Vector128.ClampNative(hi * axisScale, -limit, limit)));
            cellMin[i] = cl;
            cellMax[i] = ch;
            long cells = ((long)ch[0] - cl[0] + 1) * ((long)ch[1] - cl[1] + 1) * ((long)ch[2] - cl[2] + 1);
            bool big = cells > MaxCellsPerShape;
            isOversize[i] = big;
            if (big)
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
        if (sorted.Length < entryCount + 8)
        {
            int size = Math.Max(entryCount + 8, sorted.Length * 2);
            entries = new Entry[size];
            entryBuckets = new int[size];
            sorted = new Entry[size];
            usedBuckets = new int[size];
            runStart = new int[size + 1];
            runTriggerEnd = new int[size];
        }
        int tableSize = 256;
        while (tableSize < entryCount * 2) tableSize <<= 1;
        if (bucketCursor.Length < tableSize) bucketCursor = new int[tableSize];
        int mask = tableSize - 1;
        int[] cursor = bucketCursor, used = usedBuckets, buckets = entryBuckets;
        Entry[] list = entries;

        int e = 0, runs = 0;
        Vector128<int> one = Vector128<int>.One;
        for (int i = 0; i < count; i++)
        {
            if (isOversize[i]) continue;
            Vector128<int> lo = cellMin[i].WithElement(3, 0), hi = cellMax[i].WithElement(3, 0);
            if (Vector128.GreaterThanAny(hi - lo, one))
            {
                for (int x = lo[0]; x <= hi[0]; x++)
                    for (int y = lo[1]; y <= hi[1]; y++)
                        for (int z = lo[2]; z <= hi[2]; z++)
                        {
                            Vector128<int> cell = Vector128.Create(x, y, z, 0);
                            int bucket = Hash(cell) & mask;
                            list[e] = MakeEntry(cell, lo, i);
                            buckets[e++] = bucket;
                            used[runs] = bucket;
                            runs += cursor[bucket] == 0 ? 1 : 0;
                            cursor[bucket]++;
                        }
                continue;
            }
            // At most two cells along each axis: the corners of a block, a skipped one overwritten next.
            for (int k = 0; k < cornerCount; k++)
            {
                Vector128<int> cell = lo + corners[k];
                int valid = Vector128.LessThanOrEqualAll(cell, hi) ? 1 : 0;
                int bucket = Hash(cell) & mask;
                list[e] = MakeEntry(cell, lo, i);
                buckets[e] = bucket;
                e += valid;
                used[runs] = bucket;
                runs += valid & (cursor[bucket] == 0 ? 1 : 0);
                cursor[bucket] += valid;
            }
        }

        int offset = 0;
        for (int run = 0; run < runs; run++)
        {
            int bucket = used[run];
            int n = cursor[bucket];
            runStart[run] = offset;
            cursor[bucket] = offset;
            offset += n;
        }
        runStart[runs] = offset;
        // Triggers first within each bucket, then the solid shapes.
        Entry[] target = sorted;
        bool[] trigger = isTrigger;
        for (int i = 0; i < e; i++)
            if (trigger[list[i].Shape]) target[cursor[buckets[i]]++] = list[i];
        for (int run = 0; run < runs; run++) runTriggerEnd[run] = cursor[used[run]];
        for (int i = 0; i < e; i++)
            if (!trigger[list[i].Shape]) target[cursor[buckets[i]]++] = list[i];
        for (int run = 0; run < runs; run++) cursor[used[run]] = 0;
        return runs;
    }

    /// <summary>The pair test after the bounds are known to touch.</summary>
    private static void TestNarrow(Shape[] shapes, int ia, int ib, ref long[] keys, ref int keyCount)
    {
        ref readonly Shape a = ref shapes[ia];
        ref readonly Shape b = ref shapes[ib];
        if (!(a.IsTrigger || b.IsTrigger) || ReferenceEquals(a.Owner, b.Owner) || !Shape.Overlap(a, b)) return;
        if (keyCount == keys.Length) Array.Resize(ref keys, keys.Length * 2);
        keys[keyCount++] = PairKey(a.Slot, b.Slot);
    }

    private static void TestFull(Shape[] shapes, int ia, int ib, ref long[] keys, ref int keyCount)
    {
        if (Shape.BoundsOverlap(shapes[ia], shapes[ib])) TestNarrow(shapes, ia, ib, ref keys, ref keyCount);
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
        // Twice the mean diameter: most shapes then cover one or two cells along each axis.
        return MathF.Max(MinCellSize, (float)(4.0 * sum / count));
    }

    /// <summary>
    /// An entry: the cell packed in 63 bits (distant cells may share a key; that only adds candidates,
    /// which the bounds test rejects), the shape, and one bit per axis where the cell lies past the
    /// shape's low cell. Two shapes' home cell is the one where no axis has both bits set.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Entry MakeEntry(Vector128<int> cell, Vector128<int> low, int shape)
    {
        const ulong bits = 0x1FFFFF;
        long key = (long)(((uint)cell[0] & bits) | (((uint)cell[1] & bits) << 21) | (((uint)cell[2] & bits) << 42));
        int offsets = (int)Vector128.GreaterThan(cell, low).ExtractMostSignificantBits();
        return new Entry(key, shape, offsets);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(Vector128<int> c)
    {
        uint h = (uint)c[0] * 0x9E3779B1u ^ (uint)c[1] * 0x85EBCA77u ^ (uint)c[2] * 0xC2B2AE3Du;
        h ^= h >> 15;
        return (int)h;
    }

    private readonly record struct Entry(long Key, int Shape, int Offsets);
}
