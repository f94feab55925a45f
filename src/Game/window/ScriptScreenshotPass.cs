using Blastline.Engine;
using Blastline.Engine.Raylib;

namespace Blastline.Window;

/// <summary>
/// Drawn last: saves the picture a script asked for. The script runs at the end of the frame,
/// before drawing, so the save waits here until everything else is on screen.
/// </summary>
public sealed class ScriptScreenshotPass : IDrawPass
{
    readonly RaylibHost host;
    string? pending;

    public ScriptScreenshotPass(RaylibHost host) => this.host = host;

    public void Request(string path) => pending = path;

    public void Draw(GameEngine engine, int width, int height)
    {
        if (pending == null) return;
        var path = pending;
        pending = null;
        host.SaveScreenshot(path);
    }
}
