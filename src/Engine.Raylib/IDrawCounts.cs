namespace Blastline.Engine.Raylib;

/// <summary>
/// What a draw pass sent to the graphics card in its last frame, counted as it goes: a draw is
/// one call that hands the card a run of triangles (a mesh, or a stretch of raylib's batch
/// between state changes). Read by benches; the counting costs an add or two per draw.
/// </summary>
public interface IDrawCounts
{
    /// <summary>Draw calls issued in the pass's last frame.</summary>
    int DrawCalls { get; }

    /// <summary>Triangles submitted in the pass's last frame.</summary>
    int Triangles { get; }
}
