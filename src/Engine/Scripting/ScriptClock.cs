namespace Blastline.Engine;

/// <summary>Which seconds a script's waits count.</summary>
public enum ScriptClock
{
    /// <summary>The frames' own unscaled time (1/60 s a frame headless), so runs repeat exactly.</summary>
    Simulated,
    /// <summary>Wall-clock seconds, for the window, where a person watches the run.</summary>
    Real,
}
