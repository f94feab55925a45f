namespace Blastline.Engine.Raylib;

/// <summary>One layer of the picture, drawn in order each frame: the world, the UI, overlays.</summary>
public interface IDrawPass
{
    /// <summary>Draws the engine's current state into a window of the given size in pixels.</summary>
    void Draw(GameEngine engine, int width, int height);
}
