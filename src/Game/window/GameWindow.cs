using Blastline.AdNetwork;
using Blastline.Engine;
using Blastline.Engine.Raylib;
using Blastline.Kit;

namespace Blastline.Window;

/// <summary>The draw passes and frame services of the game's window, in drawing order.</summary>
public static class GameWindow
{
    public static void AddPasses(RaylibHost host, WindowFile? window = null, MouseLook? look = null)
    {
        var ui = new UiRenderer(host.Textures);
        // A full-screen ad covers the whole window: nothing beneath it needs drawing.
        host.Passes.Add(new UnderAds(new WorldRenderer(host.Textures)));
        host.Passes.Add(new UnderAds(ui));
        // Ads go over everything, in the UI's lettering.
        host.Passes.Add(new DemoAdRenderer(ui.Fonts));
        var jingle = GameSounds.AdJingle();
        host.Services.Add(new AudioDevice
        {
            // The game's sound waits while an ad holds it; a video ad plays a jingle of its own.
            HoldSound = engine => DemoAdNetwork.Of(engine)?.Showing is { IsVideo: true } ? jingle : null,
        });
        if (window != null && look != null) host.Services.Add(new LookMemory(window, look));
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

    /// <summary>Copies the settings panel's mouse-look choices into the window file, which the host writes.</summary>
    sealed class LookMemory(WindowFile window, MouseLook look) : IFrameService
    {
        public void Update(GameEngine engine)
        {
            float scale = MouseLook.ClampSensitivity(PlayerController.LookScale);
            if (scale == look.Sensitivity && PlayerController.LookInverted == look.Invert) return;
            look.Sensitivity = scale;
            look.Invert = PlayerController.LookInverted;
            window.MarkChanged();
        }

        public void Dispose() { }
    }
}
