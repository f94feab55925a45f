using Blastline.AdNetwork;
using Blastline.Engine;
using Blastline.Engine.Raylib;
using Blastline.Kit;

namespace Blastline.Window;

/// <summary>The draw passes and frame services of the game's window, in drawing order.</summary>
public static class GameWindow
{
    /// <summary>Adds the passes and services; returns the world pass, for its counters.</summary>
    public static WorldRenderer AddPasses(RaylibHost host)
    {
        var ui = new UiRenderer(host.Textures);
        var world = new WorldRenderer(host.Textures);
        // A full-screen ad covers the whole window: nothing beneath it needs drawing.
        host.Passes.Add(new UnderAds(world));
        host.Passes.Add(new UnderAds(ui));
        // Ads go over everything, in the UI's lettering.
        host.Passes.Add(new DemoAdRenderer(ui.Fonts));
        // Wanted only when a video ad shows: made on a worker while the first frame is drawn.
        var jingle = new AudioClip("AdJingle", () => GameSounds.AdJingle().Samples);
        host.Services.Add(new AudioDevice
        {
            // The game's sound waits while an ad holds it; a video ad plays a jingle of its own.
            HoldSound = engine => DemoAdNetwork.Of(engine)?.Showing is { IsVideo: true } ? jingle : null,
        });
        return world;
    }

    /// <summary>A pass that stands down while a full-screen ad is up.</summary>
    sealed class UnderAds(IDrawPass pass) : IDrawPass, IDrawCounts
    {
        bool drew;

        public int DrawCalls => drew && pass is IDrawCounts c ? c.DrawCalls : 0;

        public int Triangles => drew && pass is IDrawCounts c ? c.Triangles : 0;

        public void Draw(GameEngine engine, int width, int height)
        {
            drew = DemoAdNetwork.Of(engine)?.Showing == null;
            if (drew) pass.Draw(engine, width, height);
        }
    }
}
