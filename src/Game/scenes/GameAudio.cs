using Blastline.Engine;

namespace Blastline;

/// <summary>The game's sounds, synthesised once and shared by every scene.</summary>
public static class GameAudio
{
    static AudioClip? music;

    /// <summary>The background music loop, made on a worker: the menu that plays it first is built meanwhile.</summary>
    public static AudioClip Music => music ??= new AudioClip("MusicLoop", Synth.Frames(GameSounds.MusicSeconds), () => GameSounds.MusicLoop().Samples);

    /// <summary>A gunshot, one clip for every gun (each new enemy would otherwise make its own).</summary>
    public static AudioClip Shot => Shots[0];

    static AudioClip[]? shots, steps, groans;
    static AudioClip? hit, kill, heal;

    /// <summary>Every take of the gunshot, shared by every gun.</summary>
    public static AudioClip[] Shots => shots ??= GameSounds.Shots();

    public static AudioClip[] Steps => steps ??= GameSounds.Steps();

    public static AudioClip[] Groans => groans ??= GameSounds.Groans();

    /// <summary>The player's shot landing on an enemy.</summary>
    public static AudioClip Hit => hit ??= GameSounds.Hit();

    /// <summary>The player's shot killing one.</summary>
    public static AudioClip Kill => kill ??= GameSounds.Kill();

    /// <summary>The med kit.</summary>
    public static AudioClip Heal => heal ??= GameSounds.Heal();
}
