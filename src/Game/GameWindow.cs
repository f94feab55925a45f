using Blastline.Engine.Raylib;

namespace Blastline;

/// <summary>The draw passes and frame services of the game's window, in drawing order.</summary>
public static class GameWindow
{
    public static void AddPasses(RaylibHost host)
    {
        _ = host;
    }
}
