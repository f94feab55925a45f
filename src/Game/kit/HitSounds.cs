using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// What the player hears when their shot lands on this character: a tick for a hit, a heavier
/// sound for the kill. Heard through the character's health events; anyone else's hits are silent.
/// </summary>
public sealed class HitSounds : Component
{
    public AudioClip? Hit;
    public AudioClip? Kill;
    public float HitVolume = 0.5f;
    public float KillVolume = 0.75f;

    CharacterHealth? health;
    bool subscribed;
    AudioSource? source;

    protected override void OnCreated() => Bind();

    protected override void OnFirstFrame() => Bind();

    // The copied health drops its listeners; the copy listens anew.
    protected override void OnCopied(Component original)
    {
        subscribed = false;
        health = null;
        source = null;
    }

    void Bind()
    {
        health ??= GetComponent<CharacterHealth>();
        if (health == null || subscribed) return;
        health.Damaged += AfterDamage;
        health.Died += AfterDeath;
        subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (health == null || !subscribed) return;
        health.Damaged -= AfterDamage;
        health.Died -= AfterDeath;
    }

    static bool ByPlayer(SceneObject? attacker) => attacker != null && attacker.CompareTag(Tags.Player);

    void AfterDamage(CharacterHealth victim, float amount, SceneObject? attacker)
    {
        // The killing shot has the kill's sound instead.
        if (victim.Health <= 0 || !ByPlayer(attacker)) return;
        Play(Hit, HitVolume * GameRandom.Range(0.9f, 1f), GameRandom.Range(0.97f, 1.03f));
    }

    void AfterDeath(CharacterHealth victim)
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
