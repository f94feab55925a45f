using Blastline.Engine;
using Blastline.Engine.Raylib;

namespace Blastline;

/// <summary>The draw passes and frame services of the game's window, in drawing order.</summary>
public static class GameWindow
{
    public static void AddPasses(RaylibHost host, WindowFile? window = null)
    {
        host.Passes.Add(new WorldRenderer(host.Textures));
        host.Passes.Add(new UiRenderer(host.Textures));
        host.Services.Add(new AudioDevice());
        if (window != null) host.Services.Add(new LookMemory(window));
    }

    /// <summary>Copies the settings panel's mouse-look choices into the window file, which the host writes.</summary>
    sealed class LookMemory(WindowFile window) : IFrameService
    {
        public void Update(GameEngine engine)
        {
            window.LookSensitivity = PlayerController.LookScale;
            window.InvertLook = PlayerController.LookInverted;
        }

        public void Dispose() { }
    }
}
