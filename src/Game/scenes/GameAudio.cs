using Blastline.Engine;

namespace Blastline;

/// <summary>The game's sounds, synthesised once and shared by every scene.</summary>
public static class GameAudio
{
    static AudioClip? music;

    /// <summary>The background music loop.</summary>
    public static AudioClip Music => music ??= Synth.MusicLoop();
}
