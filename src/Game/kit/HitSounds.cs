using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// What the player hears when their shot lands on this character: a tick for a hit, a heavier
/// sound for the kill. Heard through the character's health events; anyone else's hits are silent.
/// </summary>
public sealed class HitSounds : HealthListener
{
    public AudioClip? Hit;
    public AudioClip? Kill;
    public float HitVolume = 0.5f;
    public float KillVolume = 0.75f;

    AudioSource? source;

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        source = null;
    }

    static bool ByPlayer(SceneObject? attacker) => attacker != null && attacker.CompareTag(Tags.Player);

    protected override void AfterDamage(CharacterHealth victim, float amount, SceneObject? attacker)
    {
        // The killing shot has the kill's sound instead.
        if (victim.Health <= 0 || !ByPlayer(attacker)) return;
        Play(Hit, HitVolume * GameRandom.Range(0.9f, 1f), GameRandom.Range(0.97f, 1.03f));
    }

    protected override void AfterDeath(CharacterHealth victim)
    {
        if (!ByPlayer(victim.LastAttacker)) return;
        Play(Kill, KillVolume, 1f);
    }

    void Play(AudioClip? clip, float volume, float pitch)
    {
        if (clip == null) return;
        source ??= SoundSpace.SourceOn(Object);
        source.PlayOneShot(clip, volume, pitch, 0f);
    }
}
