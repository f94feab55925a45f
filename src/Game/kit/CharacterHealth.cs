using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// The shooter kit's health for every character, player and enemy alike. Damage lands only
/// while health is above 0, health is held to its maximum every frame, and death is decided
/// once. The game's own reactions (kill counting, the lost mission, the blood overlay) listen
/// to <see cref="Damaged"/> and <see cref="Died"/>.
/// </summary>
public sealed class CharacterHealth : Component
{
    public float MaxHealth = 100f;
    public float Health = 100f;

    /// <summary>Who hit last, for hit reactions and the kill feed.</summary>
    public SceneObject? LastAttacker { get; private set; }

    public bool IsDead { get; private set; }

    /// <summary>Raised after each hit that lowered health: the character, the damage, the attacker.</summary>
    public event Action<CharacterHealth, float, SceneObject?>? Damaged;

    /// <summary>Raised once, when health first reaches 0.</summary>
    public event Action<CharacterHealth>? Died;

    public float Fraction => MaxHealth <= 0 ? 0 : MathUtil.Clamp01(Health / MaxHealth);

    public void Damage(float amount, SceneObject? attacker = null)
    {
        if (Health <= 0 || !(amount > 0)) return;
        Health -= amount;
        LastAttacker = attacker;
        Damaged?.Invoke(this, amount, attacker);
        if (Health <= 0 && !IsDead)
        {
            IsDead = true;
            Died?.Invoke(this);
        }
    }

    /// <summary>Adds health up to the maximum; the dead stay dead.</summary>
    public void Heal(float amount)
    {
        if (IsDead || !(amount > 0)) return;
        Health = MathF.Min(MaxHealth, Health + amount);
    }

    protected override void OnFrame()
    {
        if (Health > MaxHealth) Health = MaxHealth;
    }

    protected override void OnCopied(Component original)
    {
        Damaged = null;
        Died = null;
    }

    // Nobody hears a destroyed health again; its listeners on the same object need not let go one by one.
    protected override void OnDestroyed()
    {
        Damaged = null;
        Died = null;
    }

    /// <summary>
    /// True when a listener being destroyed may leave its subscriptions as they are: this
    /// health's object is going too (a dead enemy taken away), so its events are dropped whole.
    /// Taking a handler off an event makes a new delegate, which a steady fight should not.
    /// </summary>
    public bool GoesWithIt => IsDestroyed || Object.IsDestroyed;
}
