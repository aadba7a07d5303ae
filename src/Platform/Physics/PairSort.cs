using System.Numerics;

namespace Platform.Physics;

/// <summary>Sorts pair keys (lower slot in the high half, higher slot in the low half) without allocating.</summary>
internal static class PairSort
{
    private const int SmallCount = 128;

    /// <summary>
    /// Sorts the first <paramref name="count"/> keys; slots are below <paramref name="slotEnd"/>. The sorted
    /// keys may end up in <paramref name="scratch"/>, in which case the two arrays are swapped.
    /// </summary>
    public static void Sort(ref long[] keys, ref long[] scratch, int count, int slotEnd, Span<int> histogram)
    {
        if (count < SmallCount)
        {
            Array.Sort(keys, 0, count);
            return;
        }
        if (scratch.Length < count) scratch = new long[keys.Length];
        int bits = slotEnd <= 1 ? 1 : 32 - BitOperations.LeadingZeroCount((uint)(slotEnd - 1));
        int digits = (bits + 7) / 8;
        // Low half (the higher slot) first, then the high half: least significant digit first.
        for (int half = 0; half < 2; half++)
            for (int d = 0; d < digits; d++)
            {
                Pass(keys, scratch, count, half * 32 + d * 8, histogram);
                (keys, scratch) = (scratch, keys);
            }
    }

    private static void Pass(long[] source, long[] target, int count, int shift, Span<int> histogram)
    {
        histogram.Clear();
        for (int i = 0; i < count; i++) histogram[(int)(source[i] >> shift) & 0xFF]++;
        int offset = 0;
        for (int b = 0; b < 256; b++)
        {
            int n = histogram[b];
            histogram[b] = offset;
            offset += n;
        }
        for (int i = 0; i < count; i++)
        {
            long key = source[i];
            target[histogram[(int)(key >> shift) & 0xFF]++] = key;
        }
    }
}
