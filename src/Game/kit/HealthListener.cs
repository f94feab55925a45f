using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// A component that hears the hits and the death of the <see cref="CharacterHealth"/> beside it,
/// bound on creation (or on the first frame, when the health comes later) and let go when destroyed.
/// </summary>
public abstract class HealthListener : Component
{
    CharacterHealth? health;
    bool subscribed;

    protected override void OnCreated() => Bind();

    protected override void OnFirstFrame() => Bind();

    // The copied health drops its listeners; the copy listens anew.
    protected override void OnCopied(Component original)
    {
        subscribed = false;
        health = null;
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
        if (health == null || !subscribed || health.GoesWithIt) return;
        health.Damaged -= AfterDamage;
        health.Died -= AfterDeath;
    }

    protected abstract void AfterDamage(CharacterHealth victim, float amount, SceneObject? attacker);

    protected abstract void AfterDeath(CharacterHealth victim);
}
