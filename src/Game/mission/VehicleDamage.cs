using Blastline.Engine;
using Blastline.Kit;

namespace Blastline.Mission;

/// <summary>
/// What lowers a vehicle's health: every shot of the player's gun that hits the vehicle's
/// collider (shots report as particle hits) takes <see cref="DamagePerShot"/> off. Enemy fire
/// does not count, or the enemies would hand the player kills on the vehicle levels.
/// </summary>
public sealed class VehicleDamage : Component
{
    public CarHealth_dec? Vehicle;
    public int DamagePerShot = 4;

    protected override void OnParticleHit(SceneObject source)
    {
        var vehicle = Vehicle;
        if (vehicle == null || vehicle.IsDestroyed || KitFight.Held) return;
        if (!FromPlayer(source)) return;
        vehicle.Current_Health -= DamagePerShot;
    }

    static bool FromPlayer(SceneObject source)
    {
        var owner = source.GetComponent<Weapon>()?.Owner ?? source.Transform.Root.Object;
        return owner.Tag == Tags.Player;
    }
}
