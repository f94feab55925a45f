using Blastline.Engine.Raylib;

namespace Blastline;

/// <summary>The draw passes and frame services of the game's window, in drawing order.</summary>
public static class GameWindow
{
    public static void AddPasses(RaylibHost host)
    {
        host.Passes.Add(new WorldRenderer(host.Textures));
        var ui = new UiRenderer(host.Textures);
        host.Passes.Add(ui);
        // Ads go over everything, in the UI's lettering.
        host.Passes.Add(new DemoAdRenderer(ui.Fonts));
        host.Services.Add(new AudioDevice());
    }
}
