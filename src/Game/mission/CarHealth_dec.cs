using Blastline.Engine;

namespace Blastline.Mission;

/// <summary>
/// A vehicle that shows its damage: one puff of smoke when first hurt, smoke and fire when
/// badly hurt, and at 0 an explosion that swaps the intact vehicle for its wreck. On Classic
/// levels 8 and 16 a destroyed vehicle counts as a kill.
/// </summary>
public sealed class CarHealth_dec : Component
{
    public int Current_Health;
    /// <summary>The wreck, switched on at destruction.</summary>
    public SceneObject? On_Object;
    /// <summary>The intact vehicle, destroyed at destruction.</summary>
    public SceneObject? Off_Object;
    public ParticleSystem? Smoke_Particle;
    public ParticleSystem? Fire_Particle;
    public ParticleSystem? Blast_particles;
    /// <summary>The first puff of smoke is still to come.</summary>
    public bool x = true;

    protected override void OnFirstFrame()
    {
        Current_Health = 100;
    }

    protected override void OnFrame()
    {
        if (Current_Health >= 41 && Current_Health <= 90)
        {
            if (x)
            {
                Smoke_Particle!.Play();
                x = false;
            }
            return;
        }
        // Exactly 40 leaves whatever was already playing.
        if (Current_Health >= 40) return;
        Smoke_Particle!.Play();
        Fire_Particle!.Play();
        if (Current_Health <= 0) Blow();
    }

    void Blow()
    {
        Blast_particles!.Play();
        On_Object!.SetActive(true);
        Blast_particles.Play();
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        Scenes.Destroy(Off_Object);
        Scenes.Destroy(this);
        Smoke_Particle!.Stop();
        Fire_Particle!.Stop();
        int level = SettingsStore.Get(StoredKeys.CurrentLevel, 0);
        if (level == 8 || level == 16)
        {
            GameHandler.NumberOfEnemiesKilled++;
            Log.Info(GameHandler.NumberOfEnemiesKilled.ToString(System.Globalization.CultureInfo.InvariantCulture));
            GameHandler.CheckMissionStatus();
        }
    }
}
