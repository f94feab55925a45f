namespace Blastline.Engine.Raylib;

/// <summary>
/// Sorts a frame's draw keys: 64-bit keys whose lowest bits are their place in the list, so that
/// the bits above them decide the order and the place breaks ties. A radix sort of the bits
/// above the place (eleven at a time, skipping a digit all the keys share), which keeps keys
/// alike there in their places' order, gives what a full sort of the keys would, several times
/// faster than comparing them once there are thousands. Its scratch space is kept, so steady
/// frames allocate nothing.
/// </summary>
internal sealed class KeySort
{
    const int DigitBits = 11, Buckets = 1 << DigitBits, Mask = Buckets - 1;

    /// <summary>Below this many keys a comparison sort is as quick.</summary>
    const int Few = 64;

    ulong[] scratch = new ulong[1024];
    int[] counts = new int[Buckets * 4];

    /// <summary>
    /// Sorts the first count keys ascending. Their lowest placeBits bits must count up in the
    /// order the keys are given (each key's place, say); the order is then the full keys'.
    /// </summary>
    public void Sort(ulong[] keys, int count, int placeBits)
    {
        if (count < Few)
        {
            Array.Sort(keys, 0, count);
            return;
        }
        int passes = (64 - placeBits + DigitBits - 1) / DigitBits;
        if (counts.Length < passes * Buckets) counts = new int[passes * Buckets];
        if (scratch.Length < count) scratch = new ulong[Math.Max(count, scratch.Length * 2)];
        Array.Clear(counts, 0, passes * Buckets);
        for (int i = 0; i < count; i++)
        {
            ulong k = keys[i] >> placeBits;
            for (int p = 0; p < passes; p++, k >>= DigitBits) counts[p * Buckets + (int)(k & Mask)]++;
        }
        ulong[] from = keys, to = scratch;
        for (int p = 0; p < passes; p++)
        {
            int at = p * Buckets, shift = placeBits + p * DigitBits;
            // A digit every key shares leaves the order as it is.
            if (counts[at + (int)((from[0] >> shift) & Mask)] == count) continue;
            for (int b = 0, sum = 0; b < Buckets; b++)
            {
                int c = counts[at + b];
                counts[at + b] = sum;
                sum += c;
            }
            for (int i = 0; i < count; i++)
            {
                ulong key = from[i];
                to[counts[at + (int)((key >> shift) & Mask)]++] = key;
            }
            (from, to) = (to, from);
        }
        if (!ReferenceEquals(from, keys)) Array.Copy(from, keys, count);
    }
}
