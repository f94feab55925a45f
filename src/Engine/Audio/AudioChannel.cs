namespace Blastline.Engine;

/// <summary>What a sound is, for the player's two volumes: music, or everything else.</summary>
public enum AudioChannel
{
    Effects = 0,
    Music = 1,
}
