namespace Blastline.Engine;

/// <summary>A parsed play script: steps in the order they run.</summary>
public sealed class Script
{
    public Script(IReadOnlyList<ScriptStep> steps) => Steps = steps;

    public IReadOnlyList<ScriptStep> Steps { get; }
}
