namespace Blastline.Kit;

/// <summary>
/// What the player's keys do in a fight; each has one binding (see <see cref="KeyBindings"/>).
/// The held ones come first (moving to firing), then the HUD buttons' presses.
/// </summary>
public enum PlayerAction
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Sprint,
    Fire,
    MedKit,
    Power,
    Pause,
}
