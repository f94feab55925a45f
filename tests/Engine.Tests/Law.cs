using System.Runtime.CompilerServices;
using CsCheck;

namespace Blastline.Engine.Tests;

/// <summary>
/// Runs a law over generated cases. The cases come from a fixed seed per law, so every run
/// (CI's included) checks the same ones; CsCheck's own sampling seeds only its first case.
/// A failing case is shrunk by CsCheck and reported with the seed that replays it:
/// <c>CsCheck_Seed=SEED dotnet test --filter NAME</c> runs that case first.
/// <c>CsCheck_Iter=N</c> runs N cases instead of the law's own count (the first ones stay the same).
/// </summary>
internal static class Law
{
    /// <summary>How many further cases CsCheck may try while shrinking a failure.</summary>
    const int ShrinkTries = 20_000;

    public static void Check<T>(Gen<T> gen, Action<T> law, int iter, Func<T, string>? print = null,
        [CallerMemberName] string name = "")
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("CsCheck_Iter"), out int n) && n > 0 ? n : iter;
        string? replay = Environment.GetEnvironmentVariable("CsCheck_Seed");
        if (!string.IsNullOrEmpty(replay))
        {
            gen.Sample(law, seed: replay, iter: count, print: print);
            return;
        }

        var cases = new PCG(Stream(name), 0x5EED_B1A5_71E5UL);
        for (int i = 0; i < count; i++)
        {
            var pcg = new PCG(cases.Next(), cases.Next64());
            string seed = pcg.ToString();
            T value = gen.Generate(pcg, null!, out _);
            try
            {
                law(value);
            }
            catch (Exception first)
            {
                // CsCheck starts from the failing case and keeps every smaller one that fails too.
                try
                {
                    gen.Sample(law, seed: seed, iter: ShrinkTries, print: print);
                }
                catch (CsCheckException shrunk)
                {
                    throw new LawException(name + " broke at case " + i + " (seed " + seed + "). Shrunk: " + shrunk.Message, shrunk);
                }
                throw new LawException(name + " broke at case " + i + " (seed " + seed + ") but not when replayed: "
                    + (print != null ? print(value) : CsCheck.Check.Print(value)), first);
            }
        }
    }

    /// <summary>A stable stream per law (string hash codes change from run to run).</summary>
    static uint Stream(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return h;
    }
}

internal sealed class LawException : Exception
{
    public LawException(string message, Exception inner) : base(message, inner) { }
}
