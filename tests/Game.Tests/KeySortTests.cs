using Blastline.Engine.Raylib;

namespace Blastline.Game.Tests;

/// <summary>The draw keys' sort gives what a full sort of the keys gives.</summary>
public class KeySortTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(63, 5)]          // below the radix sort's threshold
    [InlineData(64, 5)]
    [InlineData(5000, 3)]        // few distinct keys above the place: long runs of ties
    [InlineData(5000, 0)]        // every key alike above its place
    [InlineData(20000, 40)]      // keys spread over all the high bits
    [InlineData(3000, 64)]
    public void Keys_come_out_as_a_full_sort_leaves_them(int count, int spreadBits)
    {
        var rng = new Random(count * 31 + spreadBits);
        var keys = new ulong[count + 7];
        for (int i = 0; i < count; i++)
        {
            ulong high = spreadBits == 0 ? 0x1234_5678UL : ((ulong)rng.NextInt64() << 1 ^ (ulong)rng.Next(2)) & (spreadBits >= 64 ? ulong.MaxValue : (1UL << spreadBits) - 1);
            keys[i] = (high << 20) | (uint)i;
        }
        // What lies past the count stays put.
        for (int i = count; i < keys.Length; i++) keys[i] = ulong.MaxValue - (ulong)i;
        var expected = (ulong[])keys.Clone();
        Array.Sort(expected, 0, count);

        var sorter = new KeySort();
        sorter.Sort(keys, count, 20);
        Assert.Equal(expected, keys);
        // Its scratch, kept, serves again.
        Array.Reverse(keys, 0, count);
        for (int i = 0; i < count; i++) keys[i] = (keys[i] & ~0xFFFFFUL) | (uint)i;
        expected = (ulong[])keys.Clone();
        Array.Sort(expected, 0, count);
        sorter.Sort(keys, count, 20);
        Assert.Equal(expected, keys);
    }

    [Fact]
    public void Keys_differing_only_in_the_top_bits_sort_by_them()
    {
        var keys = new ulong[200];
        for (int i = 0; i < keys.Length; i++) keys[i] = ((ulong)(keys.Length - i) << 56) | (uint)i;
        var expected = (ulong[])keys.Clone();
        Array.Sort(expected);
        new KeySort().Sort(keys, keys.Length, 20);
        Assert.Equal(expected, keys);
    }
}
