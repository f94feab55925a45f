namespace Blastline.Engine;

/// <summary>
/// Something the platform shows above the game, outside the scene: a full-screen ad, say. It runs
/// every frame after input is read, whether the game runs or not; while it holds the game, the
/// frame stops there: no UI input, no components, no routines, and game time stands still.
/// </summary>
public interface IScreenOverlay
{
    /// <summary>The overlay's own frame, with the real (clamped) frame time and this frame's input.</summary>
    void Tick(GameEngine engine, float realDelta);

    /// <summary>Whether the game underneath is held this frame.</summary>
    bool HoldsGame { get; }
}
