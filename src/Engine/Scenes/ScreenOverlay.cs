namespace Blastline.Engine;

/// <summary>
/// Something the platform shows above the game, outside the scene: a full-screen ad, say. It runs
/// every frame after input is read, whether the game runs or not; while it holds the game, the
/// frame stops there: no UI input, no components, no routines, and game time stands still.
/// The input edges of the frame in which it lets go were its own: the game does not see them.
/// </summary>
public interface IScreenOverlay
{
    /// <summary>The overlay's own frame, with the real (clamped) frame time and this frame's input.</summary>
    void Tick(GameEngine engine, float realDelta);

    /// <summary>Whether the game underneath is held this frame.</summary>
    bool HoldsGame { get; }

    /// <summary>
    /// Names of the parts a player can press (its buttons), so a play script can wait for them
    /// and click them as it does UI objects.
    /// </summary>
    IReadOnlyList<string> PartNames => [];

    /// <summary>Where the named part sits on a screen of that size while it shows and can be pressed; null otherwise.</summary>
    RectF? FindPart(string name, int width, int height) => null;
}
