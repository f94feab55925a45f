namespace Blastline.Game.Tests;

/// <summary>
/// A test that measures clips with sox. Without sox on the path it is skipped with the reason,
/// except under CI=true, where the run installs sox and the test must run.
/// </summary>
public sealed class SoxFactAttribute : FactAttribute
{
    public SoxFactAttribute()
    {
        if (SoundBench.SoxPath() != null || Environment.GetEnvironmentVariable("CI") == "true") return;
        Skip = "sox is not installed (apt-get install sox); CI=true makes this test run regardless";
    }
}
