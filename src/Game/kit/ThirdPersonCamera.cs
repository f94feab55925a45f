using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// The play camera: it sits behind the player's right shoulder, turns with the player
/// controller's yaw and pitch and follows smoothly. A sphere swept from the head to the
/// shoulder and on back to the wanted spot keeps it out of walls and props: it comes in at once
/// and eases back out once clear. So close to the player that it would look into the body, it
/// hides the player's figure. Blasts and powers shake it: trauma that decays in a moment and
/// drives a smooth noise, never a random jolt a frame. It makes itself the main camera.
/// </summary>
public sealed class ThirdPersonCamera : Component
{
    /// <summary>The options screen's "Camera shake" switch.</summary>
    public static bool ShakeEnabled = true;

    /// <summary>The player followed; when empty (or gone) the active object tagged "Player" is looked up.</summary>
    public PlayerController? Target;
    /// <summary>Height of the orbit's centre above the player's feet.</summary>
    public float PivotHeight = 1.55f;
    /// <summary>How far to the right of the pivot the camera looks past.</summary>
    public float ShoulderRight = 0.9f;
    public float ShoulderUp = 0.35f;
    /// <summary>How far behind the shoulder the camera sits.</summary>
    public float Distance = 2.6f;
    /// <summary>Radius of the probe that keeps the camera out of walls.</summary>
    public float CollisionRadius = 0.2f;
    /// <summary>Room kept between the probe and what it met.</summary>
    public float CollisionMargin = 0.05f;
    public int CollisionMask = -1;
    /// <summary>How fast the camera catches up with the player (per second); 0 snaps.</summary>
    public float FollowSharpness = 18f;
    /// <summary>How fast it backs out again after a wall has gone.</summary>
    public float ReturnSharpness = 6f;
    /// <summary>Closer than this to the player's middle the figure is hidden.</summary>
    public float HideDistance = 0.95f;
    /// <summary>Seconds a full shake takes to die away.</summary>
    public float ShakeDecay = 0.3f;
    /// <summary>Turn, degrees, at full trauma (yaw, pitch, roll).</summary>
    public Vector3 ShakeAngles = new(2.2f, 2.2f, 2.8f);
    /// <summary>Sway, metres, at full trauma.</summary>
    public float ShakeOffset = 0.07f;
    /// <summary>How fast the shake's noise wanders, per second.</summary>
    public float ShakeFrequency = 15f;

    Vector3 pivot;
    float distance;
    float sideFraction = 1f;
    bool placed;
    Camera? camera;
    float trauma;
    float shakeTime;
    Vector3 aimOrigin;
    Quaternion aimRotation = Quaternion.Identity;
    // The player's renderers hidden while the camera is inside its body.
    // Room for a whole figure from the start: the first time the camera backs into the player allocates nothing.
    const int FigureRoom = 32;
    List<MeshRenderer> hidden = new(FigureRoom);
    List<MeshRenderer> scratch = new(FigureRoom);
    SceneObject? hiddenOwner;

    /// <summary>The distance behind the shoulder in use now (less than <see cref="Distance"/> near walls).</summary>
    public float CurrentDistance => distance;

    /// <summary>The orbit's centre: the player's head, followed smoothly.</summary>
    public Vector3 Pivot => pivot;

    /// <summary>0 to 1: how hard the camera shakes now (the shake goes with its square).</summary>
    public float Trauma => trauma;

    /// <summary>True while the player's figure is hidden because the camera is too close to it.</summary>
    public bool HidesPlayer => hidden.Count > 0;

    public Camera? Camera => camera;

    protected override void OnCreated()
    {
        Object.Tag = Engine.Camera.MainCameraTag;
        camera = GetComponent<Engine.Camera>() ?? Object.AddComponent<Engine.Camera>();
        distance = Distance;
    }

    protected override void OnCopied(Component original)
    {
        placed = false;
        camera = null;
        trauma = 0;
        hiddenOwner = null;
        hidden = new(FigureRoom);
        scratch = new(FigureRoom);
    }

    protected override void OnDisabled() => ShowPlayer();

    protected override void OnDestroyed() => ShowPlayer();

    internal bool Follows(PlayerController controller) => Target == controller;

    /// <summary>
    /// The ray through the screen centre (the crosshair), from where the camera would be
    /// without its shake: a blast shakes the view, not the aim.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) AimRay()
    {
        if (!placed) return (Transform.Position, Transform.Forward);
        return (aimOrigin, Vector3.Transform(Vector3.UnitZ, aimRotation));
    }

    /// <summary>Adds to the shake (0 to 1 is the whole range); nothing while the switch is off.</summary>
    public void AddTrauma(float amount)
    {
        if (!ShakeEnabled || !(amount > 0)) return;
        if (trauma <= 0) shakeTime = 0;
        trauma = MathF.Min(1f, trauma + amount);
    }

    /// <summary>
    /// Shakes the main play camera for something that went off at a point: the full strength at
    /// the camera, falling away to nothing at the radius.
    /// </summary>
    public static void ShakeAt(Vector3 point, float strength, float radius)
    {
        var rig = Engine.Camera.Main?.GetComponent<ThirdPersonCamera>();
        if (rig == null || !rig.IsLive || !(radius > 0)) return;
        float d = Vector3.Distance(rig.placed ? rig.pivot : rig.Transform.Position, point);
        float fall = 1f - MathUtil.Clamp01(d / radius);
        rig.AddTrauma(strength * fall * fall);
    }

    protected override void OnLateFrame()
    {
        if (Target == null || !Target.IsLive)
        {
            ShowPlayer();
            Target = Scenes.FindWithTag(Tags.Player)?.GetComponent<PlayerController>();
            if (Target == null) return;
            placed = false;
        }
        Target.CameraRig = this;
        float dt = GameTime.UnscaledDelta;
        float ease = 1f - MathF.Exp(-ReturnSharpness * dt);

        var wanted = Target.Transform.Position + new Vector3(0, PivotHeight, 0);
        if (!placed || FollowSharpness <= 0) pivot = wanted;
        else pivot = Vector3.Lerp(pivot, wanted, 1f - MathF.Exp(-FollowSharpness * dt));

        var rotation = Target.AimRotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        // The shoulder point comes in when a wall stands beside the player (backed into a
        // corner, say), so the camera stays behind the shoulder, never in the wall.
        var side = Target.FlatRight * ShoulderRight + up * ShoulderUp;
        float sideLength = side.Length();
        float sideFree = 1f;
        if (sideLength > 1e-4f && Probe(pivot, side / sideLength, sideLength, out float sideHit)) sideFree = sideHit / sideLength;
        if (!placed || sideFree < sideFraction) sideFraction = sideFree;
        else sideFraction = MathUtil.Lerp(sideFraction, sideFree, ease);
        var shoulder = pivot + side * sideFraction;

        float free = Distance;
        if (Probe(shoulder, -forward, Distance, out float blocked)) free = blocked;
        if (!placed || free < distance) distance = free; // into a wall at once, never through it
        else distance = MathUtil.Lerp(distance, free, ease);
        placed = true;

        aimOrigin = shoulder - forward * distance;
        aimRotation = rotation;
        var position = aimOrigin;
        var look = rotation;
        if (!ShakeEnabled) trauma = 0;
        if (trauma > 0)
        {
            shakeTime += dt * ShakeFrequency;
            float s = trauma * trauma;
            var turn = new Vector3(Noise(shakeTime, 1), Noise(shakeTime, 2), Noise(shakeTime, 3)) * s;
            look = rotation * MathUtil.FromEuler(new Vector3(turn.Y * ShakeAngles.Y, turn.X * ShakeAngles.X, turn.Z * ShakeAngles.Z));
            var sway = new Vector3(Noise(shakeTime, 4), Noise(shakeTime, 5), 0) * (s * ShakeOffset);
            var step = Vector3.Transform(sway, rotation);
            float stepLength = step.Length();
            // The sway never carries the camera past what the probe allowed.
            if (stepLength > 1e-5f && !Physics.SphereCast(position, CollisionRadius * 0.5f, step / stepLength, stepLength, out _, CollisionMask, ignore: Target.Object))
                position += step;
            trauma = MathF.Max(0f, trauma - dt / MathF.Max(0.01f, ShakeDecay));
        }
        Transform.Position = position;
        Transform.Rotation = look;

        HidePlayerWhenInside(position);
    }

    /// <summary>
    /// Smooth gradient noise in about -1..1 along t, one of several independent channels. It is
    /// 0 at whole t, and a shake starts at t = 0, so the view eases into it rather than jumping.
    /// </summary>
    static float Noise(float t, int channel)
    {
        float x = t + channel * 37;
        int i = (int)MathF.Floor(x);
        float f = x - i;
        float a = Hash(i, channel) * f, b = Hash(i + 1, channel) * (f - 1f);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        return 2f * (a + (b - a) * u);
    }

    static float Hash(int i, int channel)
    {
        uint h = (uint)i * 374761393u + (uint)channel * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }

    void HidePlayerWhenInside(Vector3 at)
    {
        var body = Target!.Transform.Position;
        // Distance from the camera to the player's upright middle, feet to head.
        float y = Math.Clamp(at.Y, body.Y + 0.2f, body.Y + PivotHeight + 0.2f);
        float near = Vector3.Distance(at, new Vector3(body.X, y, body.Z));
        bool inside = near < HideDistance;
        if (inside == HidesPlayer && hiddenOwner == Target.Object) return;
        ShowPlayer();
        if (!inside) return;
        scratch.Clear();
        Target.Object.GetComponentsInChildren(scratch);
        foreach (var r in scratch)
        {
            if (!r.Visible) continue;
            r.Visible = false;
            hidden.Add(r);
        }
        hiddenOwner = Target.Object;
        if (Target.Weapon != null) Target.Weapon.HideFlash = true;
    }

    void ShowPlayer()
    {
        foreach (var r in hidden)
            if (!r.Object.IsDestroyed) r.Visible = true;
        hidden.Clear();
        if (hiddenOwner?.GetComponent<PlayerController>()?.Weapon is Weapon gun) gun.HideFlash = false;
        hiddenOwner = null;
    }

    /// <summary>How far a sphere travels from a point before meeting the level (characters and triggers do not count).</summary>
    bool Probe(Vector3 from, Vector3 dir, float length, out float free)
    {
        free = length;
        var ignore = Target!.Object;
        float travelled = 0;
        for (int i = 0; i < 4; i++)
        {
            if (!Physics.SphereCast(from + dir * travelled, CollisionRadius, dir, length - travelled, out var hit, CollisionMask, ignore: ignore))
                return false;
            if (hit.Object.GetComponentInParent<CharacterHealth>() == null)
            {
                free = MathF.Max(0f, travelled + hit.Distance - CollisionMargin);
                return true;
            }
            // Someone standing behind the player: look past them.
            travelled += hit.Distance + CollisionRadius * 2f + 0.05f;
            if (travelled >= length) return false;
        }
        return false;
    }
}
