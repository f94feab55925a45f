namespace Blastline.Engine;

public enum ScriptStatus
{
    Running,
    /// <summary>Every step ran.</summary>
    Finished,
    /// <summary>An expectation failed, a wait timed out or the run ended first; see the runner's failure.</summary>
    Failed,
}
