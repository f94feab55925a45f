namespace Blastline.Engine;

/// <summary>A script line that does not parse; the message reads <c>script: line N: reason</c>.</summary>
public sealed class ScriptParseException : FormatException
{
    public ScriptParseException(int line, string reason)
        : base("script: line " + line + ": " + reason)
    {
        Line = line;
        Reason = reason;
    }

    public int Line { get; }

    public string Reason { get; }
}
