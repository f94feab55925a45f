namespace Blastline;

/// <summary>The three campaigns; the numbers match the mode number the menus store.</summary>
public enum LevelMode
{
    Classic = 1,
    Zombie = 2,
    Free = 3,
}
