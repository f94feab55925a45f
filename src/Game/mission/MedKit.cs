using Blastline.Engine;
using Blastline.Kit;

namespace Blastline.Mission;

/// <summary>Watches the player's health and notes, five seconds on, when it was low. It heals nothing.</summary>
public sealed class MedKit : Component
{
    public const float LowHealth = 500f;
    public const float WatchDelay = 5f;

    /// <summary>The object tagged "Player", looked up every frame.</summary>
    public SceneObject? Player;

    protected override void OnFrame()
    {
        Player = Scenes.FindWithTag(Tags.Player);
        StartRoutine(HeathIncreament(Player));
    }

    public IEnumerator<Wait?> HeathIncreament(SceneObject? player)
    {
        yield return Wait.Seconds(WatchDelay);
        var health = player?.GetComponent<CharacterHealth>();
        if (health != null && health.Health <= LowHealth) Log.Info("Haeth working");
    }
}
