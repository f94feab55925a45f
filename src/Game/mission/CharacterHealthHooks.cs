using Blastline.Engine;
using Blastline.Kit;

namespace Blastline.Mission;

/// <summary>
/// The game's reactions to a character's health, heard through the kit's events: kills, the
/// lost mission, the blood overlay. Sits beside <see cref="CharacterHealth"/> on every character.
/// </summary>
public sealed class CharacterHealthHooks : HealthListener
{
    /// <summary>The full-screen blood overlay flashed when the player is hit.</summary>
    public SceneObject? BloodImage;

    // Every hit and every death starts one of these routines: their wait is made once.
    readonly Wait twoSeconds = Wait.Seconds(2f);

    protected override void AfterDamage(CharacterHealth victim, float amount, SceneObject? attacker)
    {
        if (!Object.CompareTag(Tags.Player) || BloodImage == null) return;
        BloodImage.SetActive(true);
        StartRoutineAfter(twoSeconds, ImageOff, this);
    }

    protected override void AfterDeath(CharacterHealth victim)
    {
        switch (Object.Tag)
        {
            case Tags.Enemy: EnemyDead(); break;
            case Tags.Player: StartRoutineAfter(twoSeconds, PlayerDead); break;
            default: FazoolDead(); break;
        }
    }

    // Hiding the player (both endings do) ends ImageOff before its wait is over: the overlay goes
    // with the player, so no result panel shows under a stale splash of blood.
    protected override void OnDisabled()
    {
        if (Object.CompareTag(Tags.Player) && SceneObject.IsAlive(BloodImage)) BloodImage!.SetActive(false);
    }

    // The timed routines, each a wait of two seconds and then what follows here.

    static void ImageOff(object? hooks) => ((CharacterHealthHooks)hooks!).BloodImage?.SetActive(false);

    /// <summary>Counts the kill at once; the body goes two seconds later.</summary>
    void EnemyDead()
    {
        // A routine on an inactive object runs nothing, the kill included.
        if (!StartRoutineAfter(twoSeconds, DestroyBody, Object)) return;
        GameHandler.NumberOfEnemiesKilled += 1;
        GameHandler.CheckMissionStatus();
    }

    static void PlayerDead(object? _) => GameAllFunctions.MissionFailedBool = true;

    void FazoolDead() => StartRoutineAfter(twoSeconds, DestroyBody, Object);

    static void DestroyBody(object? body) => Scenes.Destroy((SceneObject)body!);
}
