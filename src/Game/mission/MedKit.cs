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

    // One wait for every watch: a routine a frame, so none of its parts is made anew each time.
    readonly Wait watchDelay = Wait.Seconds(WatchDelay);

    protected override void OnFrame()
    {
        Player = Scenes.FindWithTag(Tags.Player);
        StartRoutineAfter(watchDelay, HeathIncreament, Player);
    }

    /// <summary>The watch's end, five seconds after it started: the player it looked at then, if still that low.</summary>
    public static void HeathIncreament(object? player)
    {
        var health = (player as SceneObject)?.GetComponent<CharacterHealth>();
        if (health != null && health.Health <= LowHealth) Log.Info("Haeth working");
    }
}
