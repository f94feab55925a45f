namespace Blastline.Engine;

/// <summary>What one line of a play script does.</summary>
public enum ScriptStepKind
{
    Wait,
    WaitUntilActive,
    WaitUntilScene,
    Click,
    Key,
    Drag,
    ExpectScene,
    ExpectActive,
    ExpectInactive,
    ExpectText,
    ExpectStore,
    ExpectLog,
    Screenshot,
    Autoplay,
    Press,
    Release,
    Look,
}
