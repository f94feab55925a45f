using System.Numerics;

namespace Blastline.Engine;

/// <summary>One parsed line of a play script.</summary>
public sealed class ScriptStep
{
    /// <summary>Line number in the script, from 1.</summary>
    public int Line { get; init; }

    public ScriptStepKind Kind { get; init; }

    /// <summary>The step as written, without its comment; failure messages quote it.</summary>
    public string Text { get; init; } = "";

    /// <summary>The object, scene, store key, file or log text the step is about.</summary>
    public string Name { get; init; } = "";

    /// <summary>The text <c>expect-text</c> wants.</summary>
    public string Value { get; init; } = "";

    /// <summary>Wait length, timeout, or how long a key is held (0: one frame).</summary>
    public double Seconds { get; init; }

    /// <summary>The integer <c>expect-store</c> wants.</summary>
    public int Number { get; init; }

    /// <summary>How far <c>drag</c> moves, in UI reference pixels (1280x720 space); how far <c>look</c> moves the mouse, in screen pixels.</summary>
    public Vector2 Offset { get; init; }

    public Key Key { get; init; }

    /// <summary>The mouse button <c>press</c> and <c>release</c> hold and let go.</summary>
    public MouseButton Button { get; init; }

    /// <summary><c>autoplay on</c> or <c>off</c>.</summary>
    public bool On { get; init; }

    public override string ToString() => "line " + Line + ": " + Text;
}
