namespace Blastline.Engine.Raylib;

/// <summary>The window cannot be had on this machine; the message says why in one line.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message, Exception? inner = null) : base(message, inner) { }
}
