using System.Runtime.InteropServices;
using Blastline.Engine;
using Xunit;

namespace Blastline.Engine.Tests;

public class CodeWarmerTests
{
    abstract class Sample
    {
        static int made;

        static Sample() => made = 1;

        protected Sample() => made++;

        public int Twice(int x) => 2 * x;

        static int Half(int x) => x / 2 + made;

        public abstract void Later();

        public T Same<T>(T value) => value;

        [DllImport("libc.so.6", EntryPoint = "getpid")]
        static extern int ProcessId();
    }

    [Fact]
    public void It_compiles_a_types_own_methods_and_constructor_and_passes_over_what_has_no_code_of_its_own()
    {
        var warmer = new CodeWarmer().Add(typeof(Sample)).Add(typeof(List<>)).Start();

        Assert.True(warmer.Wait(TimeSpan.FromSeconds(30)));
        // Twice, Half and the constructor; not the abstract, generic or native methods, not the
        // type's initialiser, and nothing of an open generic type.
        Assert.Equal(CodeWarmer.Useful ? 3 : 0, warmer.Prepared);
        Assert.Equal(0, warmer.Skipped);
        Assert.Throws<InvalidOperationException>(() => warmer.Add(typeof(string)));
    }
}
