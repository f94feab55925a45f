using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// A hitscan gun on a character's hand. Each shot: a flash at the muzzle, a tracer to where it
/// hit, sparks (or blood on a character) there, the shot sound; a character hit takes the
/// damage with the shooter as attacker, unless it is on the shooter's side. The effects come
/// from a few pooled objects, so firing creates nothing once the pool exists.
/// </summary>
public sealed class Weapon : Component
{
    const int TracerPool = 6;

    /// <summary>Shots per second.</summary>
    public float FireRate = 8f;
    /// <summary>Half-angle of the random cone, in degrees, around the aimed direction.</summary>
    public float Spread = 1.2f;
    public float Damage = 12f;
    public float Range = 80f;
    /// <summary>Rounds before a reload; 0 never reloads.</summary>
    public int MagazineSize;
    public float ReloadTime = 1.4f;
    /// <summary>Where shots leave the gun; the weapon's own transform when empty.</summary>
    public Transform? Muzzle;
    /// <summary>The character firing; the nearest object above with a health component when empty.</summary>
    public SceneObject? Owner;
    public int HitMask = -1;
    /// <summary>Characters with the shooter's tag are not hurt.</summary>
    public bool FriendlyFire;
    public AudioClip? ShotClip;
    /// <summary>Takes of the shot; each shot picks one other than the last, so rapid fire does not drone.</summary>
    public AudioClip[]? ShotClips;
    public float ShotVolume = 0.55f;
    /// <summary>Each shot's own pitch (a fraction either way) and gain (dB either way).</summary>
    public float ShotPitchSpread = 0.03f;
    public float ShotGainSpread = 1.5f;
    public ColorF TracerColor = new(1f, 0.85f, 0.45f);
    public float TracerWidth = 0.035f;
    public float TracerTime = 0.05f;
    /// <summary>Longest streak drawn for one shot, metres.</summary>
    public float TracerLength = 7f;
    /// <summary>How far past the muzzle the streak may begin, metres.</summary>
    public float TracerSkip = 1.2f;
    public float FlashTime = 0.05f;
    /// <summary>Set while the camera hides its bearer (pressed into them): no flash hangs in the air then.</summary>
    public bool HideFlash;
    public float FlashSize = 0.16f;
    /// <summary>The flash's light on what is near the muzzle: how long, how far, how bright.</summary>
    public float MuzzleLightTime = 0.065f;
    public float MuzzleLightRange = 5f;
    public float MuzzleLightIntensity = 1.6f;
    public ColorF MuzzleLightColor = new(1f, 0.78f, 0.42f);
    public ColorF SparkColor = new(1f, 0.78f, 0.35f);
    public ColorF BloodColor = new(0.62f, 0.03f, 0.03f);

    /// <summary>Rounds left in the magazine (when it has a size).</summary>
    public int Ammo;
    public int ShotsFired { get; private set; }
    public bool IsReloading => reloadDone > GameTime.Time;
    /// <summary>The object the last shot hit, if any, and where.</summary>
    public SceneObject? LastHitObject { get; private set; }
    public Vector3 LastHitPoint { get; private set; }
    public Vector3 LastShotEnd { get; private set; }
    /// <summary>The clip the last shot played.</summary>
    public AudioClip? LastShotClip { get; private set; }

    /// <summary>
    /// Raised when a shot hurts a character: the victim, and true when that shot killed it.
    /// The HUD's hit marker and the hit and kill sounds listen here.
    /// </summary>
    public event Action<Weapon, CharacterHealth, bool>? HitCharacter;

    float nextShot;
    float reloadDone;
    int lastTake = -1;
    AudioSource? audio;
    // Pooled effects, made on the first shot.
    MeshRenderer? flash;
    float flashUntil;
    PointLight? muzzleLight;
    float lightUntil;
    MeshRenderer[]? tracers;
    float[]? tracerUntil;
    int nextTracer;
    ParticleSystem? sparks;
    ParticleSystem? blood;
    SceneObject? effectsRoot;

    /// <summary>Ready, and the fight is not held: no gun goes off before the fight begins.</summary>
    public bool CanFire => GameTime.Time >= nextShot && !IsReloading && IsLive && !KitFight.Held;

    protected override void OnFirstFrame()
    {
        Owner ??= Object.GetComponentInParent<CharacterHealth>()?.Object ?? Transform.Root.Object;
        if (MagazineSize > 0 && Ammo <= 0) Ammo = MagazineSize;
    }

    protected override void OnCopied(Component original)
    {
        // The copy makes its own effects.
        flash = null;
        muzzleLight = null;
        tracers = null;
        tracerUntil = null;
        sparks = blood = null;
        effectsRoot = null;
        audio = null;
        nextShot = reloadDone = 0;
        lastTake = -1;
        HitCharacter = null;
    }

    protected override void OnDestroyed()
    {
        if (effectsRoot != null) Scenes.Destroy(effectsRoot);
        effectsRoot = null;
    }

    protected override void OnDisabled()
    {
        HideEffects();
    }

    /// <summary>Fires at a world point if the gun is ready. True when a shot went off.</summary>
    public bool TryFire(Vector3 target)
    {
        var from = (Muzzle ?? Transform).Position;
        var dir = target - from;
        if (dir.LengthSquared() < 1e-8f) dir = (Muzzle ?? Transform).Forward;
        return TryFireDirection(dir);
    }

    /// <summary>Fires along a direction from the muzzle if the gun is ready.</summary>
    public bool TryFireDirection(Vector3 direction)
    {
        if (!CanFire) return false;
        if (MagazineSize > 0 && Ammo <= 0)
        {
            Reload();
            return false;
        }
        float now = GameTime.Time;
        nextShot = now + (FireRate > 0 ? 1f / FireRate : 0f);
        if (MagazineSize > 0)
        {
            Ammo--;
            if (Ammo <= 0) Reload();
        }
        Shoot(Vector3.Normalize(direction));
        return true;
    }

    public void Reload()
    {
        if (MagazineSize <= 0 || IsReloading) return;
        reloadDone = GameTime.Time + ReloadTime;
        Ammo = MagazineSize;
    }

    void Shoot(Vector3 dir)
    {
        ShotsFired++;
        Owner ??= Object.GetComponentInParent<CharacterHealth>()?.Object ?? Transform.Root.Object;
        var from = (Muzzle ?? Transform).Position;
        dir = Scatter(dir, Spread);
        var end = from + dir * Range;
        LastHitObject = null;
        bool character = false;
        if (Physics.Raycast(from, dir, Range, out var hit, HitMask, ignore: Owner))
        {
            end = hit.Point;
            LastHitObject = hit.Object;
            LastHitPoint = hit.Point;
            var health = hit.Object.GetComponentInParent<CharacterHealth>();
            if (health != null)
            {
                character = true;
                if (!SameSide(health.Object) && !health.IsDead && health.Health > 0)
                {
                    health.Damage(Damage, Owner);
                    HitCharacter?.Invoke(this, health, health.IsDead);
                }
            }
            // Shots count as particle hits too (water on a fire, say).
            Physics.ReportParticleHit(hit.Object, Object);
        }
        LastShotEnd = end;
        Effects(from, end, hit.Normal, LastHitObject != null, character);
        ShotSound();
    }

    void ShotSound()
    {
        AudioClip clip;
        if (ShotClips != null && ShotClips.Length > 0)
        {
            // Any take but the last one.
            int take = ShotClips.Length == 1 ? 0 : GameRandom.Range(0, ShotClips.Length - 1);
            if (ShotClips.Length > 1 && take >= lastTake && lastTake >= 0) take++;
            lastTake = take;
            clip = ShotClips[take];
        }
        else clip = ShotClip ??= GameSounds.Shot();
        if (clip == null) return;
        LastShotClip = clip;
        audio ??= GetComponent<AudioSource>();
        if (audio == null)
        {
            audio = Object.AddComponent<AudioSource>();
            audio.PlayOnAwake = false;
        }
        float gain = Synth.FromDb(GameRandom.Range(-ShotGainSpread, ShotGainSpread));
        float pitch = 1f + GameRandom.Range(-ShotPitchSpread, ShotPitchSpread);
        audio.PlayOneShot(clip, ShotVolume * gain, pitch, 0f);
    }

    bool SameSide(SceneObject victim)
    {
        if (FriendlyFire || Owner == null) return false;
        string tag = Owner.Tag;
        return tag != SceneObject.Untagged && victim.Tag == tag;
    }

    /// <summary>A random direction within a cone of the given half-angle around dir.</summary>
    public static Vector3 Scatter(Vector3 dir, float degrees)
    {
        if (!(degrees > 0)) return dir;
        var side = MathF.Abs(dir.Y) < 0.95f ? Vector3.Cross(dir, Vector3.UnitY) : Vector3.Cross(dir, Vector3.UnitX);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(side, dir);
        float angle = MathF.Tan(degrees * MathUtil.Deg2Rad) * MathF.Sqrt(GameRandom.Value);
        float turn = GameRandom.Value * MathF.PI * 2f;
        return Vector3.Normalize(dir + (side * MathF.Cos(turn) + up * MathF.Sin(turn)) * angle);
    }

    protected override void OnFrame()
    {
        if (effectsRoot == null) return;
        float now = GameTime.Time;
        if (flash != null && flash.Visible && now >= flashUntil) flash.Visible = false;
        if (muzzleLight != null && muzzleLight.Enabled && now >= lightUntil) muzzleLight.Enabled = false;
        if (tracers != null)
            for (int i = 0; i < tracers.Length; i++)
                if (tracers[i].Visible && now >= tracerUntil![i]) tracers[i].Visible = false;
    }

    void HideEffects()
    {
        if (flash != null) flash.Visible = false;
        if (muzzleLight != null) muzzleLight.Enabled = false;
        if (tracers != null)
            foreach (var t in tracers) t.Visible = false;
    }

    void Effects(Vector3 from, Vector3 end, Vector3 normal, bool hitSomething, bool character)
    {
        EnsureEffects();
        float now = GameTime.Time;

        // Muzzle flash: a bright blob that flickers in size and turn.
        var fr = flash!;
        var f = fr.Object;
        f.Transform.Position = from;
        float s = FlashSize * GameRandom.Range(0.7f, 1.2f);
        f.Transform.LocalScale = new Vector3(s, s, s * 1.6f);
        f.Transform.Rotation = MathUtil.LookRotation(end - from, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, GameRandom.Range(0f, 6.28f));
        fr.Visible = !HideFlash;
        flashUntil = now + FlashTime;
        // It lights the walls and the shooter's hands for a moment; the renderer takes the nearest few.
        var light = muzzleLight!;
        light.Color = MuzzleLightColor;
        light.Range = MuzzleLightRange;
        light.Intensity = MuzzleLightIntensity;
        light.Enabled = MuzzleLightTime > 0f;
        lightUntil = now + MuzzleLightTime;

        // Tracer: a thin glowing streak toward the hit. It starts a little beyond the muzzle and
        // is kept short, so a shot fired past the camera reads as a streak, not a wall of light.
        var seg = end - from;
        float full = seg.Length();
        float skip = MathF.Min(TracerSkip, full * 0.3f);
        float length = MathF.Min(TracerLength, full - skip);
        if (length > 0.05f)
        {
            var dir = seg / full;
            from += dir * (skip + (full - skip - length) * 0.5f); // centred on the far part of the path
            seg = dir * length;
            var tr = tracers![nextTracer];
            var t = tr.Object;
            tracerUntil![nextTracer] = now + TracerTime;
            nextTracer = (nextTracer + 1) % tracers.Length;
            t.Transform.Position = from + seg * 0.5f;
            t.Transform.Rotation = MathUtil.LookRotation(seg, Vector3.UnitY);
            t.Transform.LocalScale = new Vector3(TracerWidth, TracerWidth, length);
            tr.Visible = true;
        }

        if (hitSomething)
        {
            var ps = character ? blood! : sparks!;
            ps.Transform.Position = end + normal * 0.03f;
            if (normal.LengthSquared() > 0.5f) ps.Transform.Rotation = MathUtil.LookRotation(normal, Vector3.UnitY);
            ps.Emit(character ? 14 : 10);
        }
    }

    void EnsureEffects()
    {
        if (effectsRoot != null) return;
        // The effects live at the top of the scene so the character's pose never drags them.
        effectsRoot = new SceneObject(Name + " Effects");
        var glow = new Material("Muzzle Flash", new ColorF(1f, 0.9f, 0.55f)) { Emission = new ColorF(1f, 0.75f, 0.3f), Unlit = true };
        flash = new SceneObject("Flash", effectsRoot).AddComponent<MeshRenderer>();
        flash.Primitive = Primitive.Sphere;
        flash.Material = glow;
        flash.CastShadow = false;
        flash.Visible = false;
        muzzleLight = flash.Object.AddComponent<PointLight>();
        muzzleLight.Enabled = false;

        var trail = new Material("Tracer", TracerColor) { Emission = TracerColor, Unlit = true };
        tracers = new MeshRenderer[TracerPool];
        tracerUntil = new float[TracerPool];
        for (int i = 0; i < TracerPool; i++)
        {
            var t = new SceneObject("Tracer", effectsRoot);
            var r = t.AddComponent<MeshRenderer>();
            r.Primitive = Primitive.Box;
            r.Material = trail;
            r.CastShadow = false;
            r.Visible = false;
            tracers[i] = r;
        }
        sparks = Burst("Sparks", SparkColor, true, 0.6f);
        blood = Burst("Blood", BloodColor, false, 2f);
    }

    ParticleSystem Burst(string name, ColorF color, bool additive, float gravity)
    {
        var o = new SceneObject(name, effectsRoot);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.EmissionRate = 0;
        ps.MaxParticles = 64;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 55f;
        ps.ShapeRadius = 0.02f;
        ps.StartSpeed = additive ? new MinMax(1.5f, 4f) : new MinMax(0.6f, 2.2f);
        ps.StartLifetime = additive ? new MinMax(0.12f, 0.3f) : new MinMax(0.2f, 0.4f);
        ps.StartSize = additive ? new MinMax(0.04f, 0.09f) : new MinMax(0.07f, 0.15f);
        ps.StartColor = color;
        ps.ColorOverLife = new ColorOverLife(ColorF.White, new ColorF(1f, 1f, 1f, 0f));
        ps.SizeOverLife = new OverLife(1f, 0.3f);
        ps.Gravity = gravity;
        ps.Additive = additive;
        return ps;
    }
}
