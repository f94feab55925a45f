using Blastline.Engine;
using Blastline.Engine.Raylib;
using Blastline.Kit;
using Blastline.Window;

namespace Blastline;

/// <summary>The game's side of <c>--script</c>: reading the file, the bot switch, screenshots in the window.</summary>
public static class ScriptedPlay
{
    /// <summary>Reads and parses a script; the error is the line to print before exiting with 2.</summary>
    public static bool TryLoad(string path, out Script? script, out string? error)
    {
        script = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "script: cannot read " + path + ": " + e.Message;
            return false;
        }
        try
        {
            script = ScriptParser.Parse(text);
        }
        catch (ScriptParseException e)
        {
            error = e.Message;
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>Runs the script on the engine; the game quits when it ends. <paramref name="bot"/> is the one --autoplay started.</summary>
    public static ScriptRunner Attach(GameEngine engine, Script script, ScriptClock clock, AutoplayBot? bot)
    {
        var runner = ScriptRunner.Attach(engine, script, clock);
        runner.QuitWhenDone = true;
        runner.Autoplay = on =>
        {
            if (on && (bot == null || !bot.IsAttached)) bot = AutoplayBot.Attach(engine);
            else if (!on) bot?.Detach();
        };
        return runner;
    }

    /// <summary>Lets the script's screenshots save the window's picture once this frame is drawn.</summary>
    public static void AddScreenshots(RaylibHost host, ScriptRunner runner)
    {
        var pass = new ScriptScreenshotPass(host);
        host.Passes.Add(pass);
        runner.Screenshot = pass.Request;
    }
}
