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

    protected override void AfterDamage(CharacterHealth victim, float amount, SceneObject? attacker)
    {
        if (!Object.CompareTag(Tags.Player) || BloodImage == null) return;
        BloodImage.SetActive(true);
        StartRoutine(ImageOff());
    }

    protected override void AfterDeath(CharacterHealth victim)
    {
        switch (Object.Tag)
        {
            case Tags.Enemy: StartRoutine(EnemyDead()); break;
            case Tags.Player: StartRoutine(PlayerDead()); break;
            default: StartRoutine(FazoolDead()); break;
        }
    }

    // Hiding the player (both endings do) ends ImageOff before its wait is over: the overlay goes
    // with the player, so no result panel shows under a stale splash of blood.
    protected override void OnDisabled()
    {
        if (Object.CompareTag(Tags.Player) && SceneObject.IsAlive(BloodImage)) BloodImage!.SetActive(false);
    }

    IEnumerator<Wait?> ImageOff()
    {
        yield return Wait.Seconds(2f);
        BloodImage?.SetActive(false);
    }

    IEnumerator<Wait?> EnemyDead()
    {
        GameHandler.NumberOfEnemiesKilled += 1;
        GameHandler.CheckMissionStatus();
        yield return Wait.Seconds(2f);
        Scenes.Destroy(Object);
    }

    IEnumerator<Wait?> PlayerDead()
    {
        yield return Wait.Seconds(2f);
        GameAllFunctions.MissionFailedBool = true;
    }

    IEnumerator<Wait?> FazoolDead()
    {
        yield return Wait.Seconds(2f);
        Scenes.Destroy(Object);
    }
}
