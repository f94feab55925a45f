namespace Blastline.Engine;

/// <summary>The game's random numbers; <c>--seed</c> makes a run repeatable.</summary>
public static class GameRandom
{
    [ThreadStatic] static Random? random;

    static Random Source => random ??= new Random();

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>This thread's source, taken away from it (null if it has drawn none yet): it moves with the engine.</summary>
    internal static Random? Take()
    {
        var r = random;
        random = null;
        return r;
    }

    /// <summary>Makes a source taken from another thread this thread's.</summary>
    internal static void Put(Random? source) => random = source;

    /// <summary>An integer from min up to, not including, maxExclusive (min when the range is empty).</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Source.Next(min, maxExclusive);

    /// <summary>A float from min to max, both included.</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)Source.NextDouble();

    public static System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
