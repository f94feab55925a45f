namespace Blastline.Engine;

/// <summary>The UI of one engine: layout in the reference space, pointer events, selection.</summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    readonly GameEngine engine;

    internal UiSystem(GameEngine engine) => this.engine = engine;

    /// <summary>Hands this frame's pointer input to the top-most element under it.</summary>
    internal void ProcessInput()
    {
        _ = engine;
    }
}
