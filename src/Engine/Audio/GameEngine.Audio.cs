namespace Blastline.Engine;

public sealed partial class GameEngine
{
    /// <summary>Sources, the listener and pending one-shots.</summary>
    public AudioMixer Audio { get; } = new();
}
