using Blastline.Engine;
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
        var jingle = Synth.AdJingle();
        host.Services.Add(new AudioDevice
        {
            // The game's sound waits while an ad holds it; a video ad plays a jingle of its own.
            HoldSound = engine => DemoAdNetwork.Of(engine)?.Showing is { IsVideo: true } ? jingle : null,
        });
    }
}
