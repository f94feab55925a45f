namespace Blastline.Game.Tests;

/// <summary>
/// A test that needs a display. Without one it is skipped with the reason, except under
/// CI=true, where a missing display is a failure of the setup and the test must run.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (HasDisplay() || Environment.GetEnvironmentVariable("CI") == "true") return;
        Skip = "no display: set DISPLAY or run under xvfb-run (CI=true makes this test run regardless)";
    }

    static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
