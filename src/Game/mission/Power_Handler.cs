/*
 * Runs the player's special attack from button press to effect. The first frame picks the
 * character in play and shows one power button by level parity. Power1 and Power2 start the
 * animation, hide their button and launch a routine that waits, plays the sound and spawns effects
 * with a limited life. Meanwhile OnFrame keeps looking up the tagged anchors that those routines
 * read once their wait is over.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Mission;

/// <summary>
/// The special powers: one of two scripted attacks, chosen by the level number, used once a
/// mission from its own button. Each plays an attack, then half a second later its sound and
/// its effect.
/// </summary>
public sealed class Power_Handler : Component
{
    public const string Power1State = "SpecialAttackPower";
    public const string Power2State = "KB_Projectile_3";
    public const float EffectDelay = 0.5f;
    public const float EffectLife = 3f;
    public const float CracksLife = 1f;
    public const float MaxHeight = 100f;

    /// <summary>The playable characters by carousel index.</summary>
    public SceneObject[] Transformers = Array.Empty<SceneObject>();
    public SceneObject? player;
    public Animator? anim;
    /// <summary>
    /// Anchors for the two effects; OnFrame finds them by tag, and each routine needs its own in
    /// place when the delay ends.
    /// </summary>
    public SceneObject? particle_Obj_1;
    public SceneObject? particle_Obj_2;
    /// <summary>Kept unrotated every frame.</summary>
    public SceneObject? map_obj;
    public SceneObject? Power_btn_1;
    public SceneObject? Power_btn_2;
    public SceneObject? particle_Prefab_1;
    public SceneObject? particle_Prefab_2;
    public AudioSource? sound_power_1;
    public AudioSource? sound_power_2;
    public SceneObject? cracks_collider;
    /// <summary>Local position given to the power 2 anchor.</summary>
    public Vector3 Projectile_position;

    /// <summary>
    /// A quarter turn about X, which lays the slam's effect and cracks flat.
    /// </summary>
    static readonly Quaternion FlatOnGround = MathUtil.FromEuler(90f, 0f, 0f);

    protected override void OnFirstFrame()
    {
        // The stored index falls back to 0 and must lie within Transformers, or the lookup throws.
        player = Transformers[SettingsStore.Get(StoredKeys.CurrentItemInPlay, 0)];
        anim = player.GetComponent<Animator>();
        // Odd levels throw, even levels slam.
        if (SettingsStore.Get(StoredKeys.CurrentLevel, 1) % 2 != 0) Power_btn_2?.SetActive(true);
        else Power_btn_1?.SetActive(true);
    }

    protected override void OnFrame()
    {
        // A missing or destroyed anchor is searched for again each frame until one turns up.
        if (!SceneObject.IsAlive(particle_Obj_1)) particle_Obj_1 = Scenes.FindWithTag(Tags.particle_Obj_1);
        if (!SceneObject.IsAlive(particle_Obj_2)) particle_Obj_2 = Scenes.FindWithTag(Tags.particle_Obj_2);
        if (player != null)
        {
            var p = player.Transform.Position;
            // Only the height is capped: a player at Y 130 drops to 100 with X and Z unchanged.
            if (p.Y > MaxHeight) player.Transform.Position = new Vector3(p.X, MaxHeight, p.Z);
        }
        if (!SceneObject.IsAlive(map_obj)) map_obj = Scenes.FindWithTag(Tags.follow_me);
        // This clears the rotation relative to the parent, so a turned parent still turns the
        // object.
        if (map_obj != null) map_obj.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The ground slam.</summary>
    public void Power1()
    {
        anim?.Play(Power1State);
        Power_btn_1?.SetActive(false);
        StartRoutine(power1_setting());
    }

    /// <summary>The projectile burst.</summary>
    public void Power2()
    {
        anim?.Play(Power2State);
        StartRoutine(power2_setting());
        Power_btn_2?.SetActive(false);
    }

    public IEnumerator<Wait?> power1_setting()
    {
        yield return Wait.Seconds(EffectDelay);
        sound_power_1?.Play();
        // The anchor's position is read after the delay, so the effect appears where the anchor is
        // then, not where it was at the press.
        var effect = Scenes.Instantiate(particle_Prefab_1!, particle_Obj_1!.Transform.Position, FlatOnGround);
        Scenes.Destroy(effect, EffectLife);
        var cracks = Scenes.Instantiate(cracks_collider!, player!.Transform.Position + new Vector3(0f, 0.02f, 0f), FlatOnGround);
        Scenes.Destroy(cracks, CracksLife);
    }

    public IEnumerator<Wait?> power2_setting()
    {
        yield return Wait.Seconds(EffectDelay);
        sound_power_2?.Play();
        // The anchor must be placed before its world position is read below, or the burst would
        // spawn at the old spot.
        particle_Obj_2!.Transform.LocalPosition = Projectile_position;
        particle_Obj_2.Transform.LocalRotation = Quaternion.Identity;
        var effect = Scenes.Instantiate(particle_Prefab_2!, particle_Obj_2.Transform.Position, Quaternion.Identity);
        Scenes.Destroy(effect, EffectLife);
    }
}
