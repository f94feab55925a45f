using Blastline.Engine;
using Blastline.Kit;

namespace Blastline.Mission;

/// <summary>A one-shot explosive trap: goes off when the player walks into its trigger.</summary>
public sealed class Blast_Trigger : Component
{
    /// <summary>What the blast removes (the barrels).</summary>
    public SceneObject? Off_Object;
    /// <summary>What the blast shows (the scorched remains).</summary>
    public SceneObject? On_Object;
    public ParticleSystem? Blast_particles;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Player || KitFight.Held) return;
        On_Object!.SetActive(true);
        Blast_particles!.Play();
        // The trap cannot fire twice.
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        Scenes.Destroy(Off_Object);
        Scenes.Destroy(this);
    }
}
