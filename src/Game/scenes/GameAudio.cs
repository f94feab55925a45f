using Blastline.Engine;

namespace Blastline;

/// <summary>The game's sounds, synthesised once and shared by every scene.</summary>
public static class GameAudio
{
    static AudioClip? music;
    static AudioClip? shot;

    /// <summary>The background music loop.</summary>
    public static AudioClip Music => music ??= GameSounds.MusicLoop();

    /// <summary>A gunshot, one clip for every gun (each new enemy would otherwise make its own).</summary>
    public static AudioClip Shot => shot ??= GameSounds.Shot();
}
