using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// Drives the player's character: the move keys (WASD unless the player bound others) or the
/// arrows walk relative to where the camera looks, the sprint key sprints, the mouse turns and
/// aims, the fire binding (the left button by default) fires. A gamepad plays alongside:
/// the left stick walks, the right stick turns, the right trigger fires, a stick click or the
/// left bumper sprints. The touch controls add to
/// the same input through <see cref="ExtraMove"/>, <see cref="ExtraLook"/> and
/// <see cref="ExtraFire"/>; the bot plays through the device input itself.
/// </summary>
public sealed class PlayerController : Component, IPlayerInputSink
{
    /// <summary>One frame of what the player asks for, keyboard and mouse plus the extra sources.</summary>
    public struct PlayerInput
    {
        /// <summary>x right, y forward, length at most 1.</summary>
        public Vector2 Move;
        /// <summary>Turn in pointer pixels this frame (x right, y down).</summary>
        public Vector2 Look;
        public bool Fire;
        public bool Sprint;
    }

    /// <summary>The player's look sensitivity from the window file: multiplies the mouse's and the right stick's turn.</summary>
    public static float LookScale = 1f;
    /// <summary>Moving the mouse or the right stick forward looks down.</summary>
    public static bool LookInverted = false;
    /// <summary>The player's keys for moving, sprinting and firing (and the HUD's keys beside them).</summary>
    public static readonly KeyBindings Bindings = new();

    /// <summary>How much of a stick's travel counts as resting.</summary>
    public const float StickDeadZone = 0.2f;
    /// <summary>Degrees a second the right stick turns at full tilt (before the look scale).</summary>
    public const float PadTurnRate = 200f;
    /// <summary>How far the right trigger goes in before it fires.</summary>
    public const float TriggerPoint = 0.3f;

    public float WalkSpeed = 3.6f;
    public float SprintSpeed = 6.4f;
    /// <summary>Degrees of turn per pointer pixel.</summary>
    public float MouseSensitivity = 0.15f;
    /// <summary>How far the camera may look up and down: over the shoulder, never at the sky or the feet.</summary>
    public float MinPitch = -35f;
    public float MaxPitch = 50f;
    /// <summary>Where every mission starts looking: a little down past the shoulder.</summary>
    public const float StartPitch = 5f;
    /// <summary>Where the camera looks: yaw about +Y (0 looks along +Z, positive turns toward +X, the left).</summary>
    public float Yaw;
    /// <summary>Positive looks down.</summary>
    public float Pitch = StartPitch;
    /// <summary>The mission's gate on the player acting: off while panels are up.</summary>
    public bool InputEnabled = true;

    /// <summary>Held move from the touch stick (x right, y forward); the touch kit keeps it current.</summary>
    public Vector2 ExtraMove;
    /// <summary>Turn from the touch pad in pointer pixels; used up by the frame that reads it.</summary>
    public Vector2 ExtraLook;
    /// <summary>Held fire from the touch fire button.</summary>
    public bool ExtraFire;

    public Weapon? Weapon;
    public ThirdPersonCamera? CameraRig;
    public Animator? Animator;
    /// <summary>Eye height for aiming when no camera follows the player.</summary>
    public float EyeHeight = 1.6f;

    public string IdleState = "Idle";
    public string WalkState = "Walk";
    public string RunState = "Run";
    public string ShootState = "Shoot";
    public string DeathState = "Death";

    PlayerInput current;
    CharacterMotor? motor;
    CharacterHealth? health;
    string playing = "";
    bool uiPress;

    /// <summary>This frame's combined move (x right, y forward).</summary>
    public Vector2 MoveInput => current.Move;
    /// <summary>This frame's combined turn in pointer pixels.</summary>
    public Vector2 LookInput => current.Look;
    public bool FireHeld => current.Fire;
    public PlayerInput CurrentInput => current;

    public bool IsDead => health != null && health.IsDead;

    /// <summary>The flat direction the camera faces.</summary>
    public Vector3 FlatForward
    {
        get
        {
            float y = Yaw * MathUtil.Deg2Rad;
            return new Vector3(MathF.Sin(y), 0, MathF.Cos(y));
        }
    }

    /// <summary>The flat direction to the camera's right (-X at yaw 0).</summary>
    public Vector3 FlatRight
    {
        get
        {
            float y = Yaw * MathUtil.Deg2Rad;
            return new Vector3(-MathF.Cos(y), 0, MathF.Sin(y));
        }
    }

    /// <summary>Camera rotation from yaw and pitch.</summary>
    public Quaternion AimRotation => MathUtil.FromEuler(Pitch, Yaw, 0);

    protected override void OnCreated()
    {
        Bind();
        FaceTransform();
        written = Transform.Rotation;
    }

    Quaternion written = Quaternion.Identity;

    /// <summary>Takes the heading from the transform, as when a level puts the player at its spawn point.</summary>
    void FaceTransform()
    {
        var f = Transform.Forward;
        Yaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    protected override void OnFirstFrame() => Bind();

    /// <summary>Finds the character's parts; again at the first frame, for parts added after this.</summary>
    void Bind()
    {
        motor ??= GetComponent<CharacterMotor>();
        Weapon ??= GetComponentInChildren<Weapon>(true);
        Animator ??= GetComponentInChildren<Animator>(true);
        if (health == null)
        {
            health = GetComponent<CharacterHealth>();
            if (health != null) health.Died += OnDied;
        }
    }

    protected override void OnCopied(Component original)
    {
        current = default;
        playing = "";
        motor = null;
        health = null;
    }

    protected override void OnDestroyed()
    {
        if (health != null && !health.GoesWithIt) health.Died -= OnDied;
    }

    void OnDied(CharacterHealth _)
    {
        current = default;
        Play(DeathState);
    }

    /// <summary>The ray through the crosshair: from the camera when one follows, else from the eyes.</summary>
    public (Vector3 Origin, Vector3 Direction) AimRay()
    {
        var rig = Rig;
        if (rig != null) return rig.AimRay();
        return (Transform.Position + new Vector3(0, EyeHeight, 0), Vector3.Transform(Vector3.UnitZ, AimRotation));
    }

    /// <summary>What the crosshair is on, within range: the point the weapon aims at.</summary>
    public Vector3 AimPoint(float range, out RaycastHit hit, out bool hitSomething)
    {
        var (origin, dir) = AimRay();
        // Start beside the character, so nothing between the camera and the player is aimed at.
        float skip = MathF.Max(0f, Vector3.Dot(Transform.Position + new Vector3(0, EyeHeight, 0) - origin, dir));
        origin += dir * skip;
        hitSomething = Physics.Raycast(origin, dir, range, out hit, ignore: Object);
        return hitSomething ? hit.Point : origin + dir * range;
    }

    ThirdPersonCamera? Rig
    {
        get
        {
            if (CameraRig != null && CameraRig.IsLive) return CameraRig;
            var main = Camera.Main;
            var rig = main?.GetComponent<ThirdPersonCamera>();
            return rig != null && rig.Follows(this) ? rig : null;
        }
    }

    // The touch controls speak in degrees with y up; the controller turns by pointer pixels with y down.
    Vector2 IPlayerInputSink.ExtraLook
    {
        set => ExtraLook = new Vector2(value.X, -value.Y) / MathF.Max(1e-4f, MouseSensitivity);
    }

    Vector2 IPlayerInputSink.ExtraMove { set => ExtraMove = value; }

    bool IPlayerInputSink.ExtraFire { set => ExtraFire = value; }

    protected override void OnFrame()
    {
        if (KitFight.Over)
        {
            // The mission's ending poses the player; hands off.
            current = default;
            ExtraLook = Vector2.Zero;
            return;
        }
        if (KitFight.Held)
        {
            // Waiting for the fight: standing at the spawn point, facing where it faces, the
            // pointer free for the panels without swinging the camera.
            current = default;
            ExtraLook = Vector2.Zero;
            if (MathF.Abs(Quaternion.Dot(Transform.Rotation, written)) < 0.99999f)
            {
                FaceTransform();
                written = Transform.Rotation;
            }
            motor?.SimpleMove(Vector3.Zero);
            Play(IdleState);
            return;
        }
        if (IsDead)
        {
            current = default;
            ExtraLook = Vector2.Zero;
            motor?.SimpleMove(Vector3.Zero);
            return;
        }

        if (GameTime.Scale < 0.01f)
        {
            // The game stands still (a pause runs time at a ten-thousandth): the mouse is for
            // the panels, the camera stays put.
            current = default;
            ExtraLook = Vector2.Zero;
            return;
        }

        // Someone else turned the character (a spawn point): look the way it now faces.
        if (MathF.Abs(Quaternion.Dot(Transform.Rotation, written)) < 0.99999f) FaceTransform();

        ReadInput();
        ExtraLook = Vector2.Zero;

        Yaw = Wrap(Yaw - current.Look.X * MouseSensitivity);
        Pitch = Math.Clamp(Pitch + current.Look.Y * MouseSensitivity, MinPitch, MaxPitch);

        bool firing = current.Fire && Weapon != null;
        bool sprinting = current.Sprint && !firing && current.Move.Y > 0.1f;
        float speed = sprinting ? SprintSpeed : WalkSpeed;
        var move = (FlatRight * current.Move.X + FlatForward * current.Move.Y) * speed;
        if (motor != null) motor.SimpleMove(move);
        else Transform.Position += move * GameTime.Delta;
        // Over the shoulder, the character always faces where the camera looks.
        Transform.Rotation = written = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathUtil.Deg2Rad);

        if (firing)
        {
            var point = AimPoint(Weapon!.Range, out _, out _);
            Weapon.TryFire(point);
        }

        bool moving = current.Move.LengthSquared() > 0.01f;
        Play(firing ? ShootState : !moving ? IdleState : sprinting ? RunState : WalkState);
    }

    void ReadInput()
    {
        current = default;
        if (!InputEnabled) return;
        var ui = GameEngine.Required.Ui;

        var keys = Bindings;
        var m = Vector2.Zero;
        if (keys.Held(PlayerAction.MoveForward) || Input.GetKey(Key.Up)) m.Y += 1;
        if (keys.Held(PlayerAction.MoveBack) || Input.GetKey(Key.Down)) m.Y -= 1;
        if (keys.Held(PlayerAction.MoveRight) || Input.GetKey(Key.Right)) m.X += 1;
        if (keys.Held(PlayerAction.MoveLeft) || Input.GetKey(Key.Left)) m.X -= 1;
        m += ExtraMove;
        bool pad = Input.GamepadConnected;
        if (pad) m += Stick(Input.GetPadAxis(PadAxis.LeftX), -Input.GetPadAxis(PadAxis.LeftY));
        if (m.LengthSquared() > 1f) m = Vector2.Normalize(m);
        current.Move = m;
        current.Sprint = keys.Held(PlayerAction.Sprint)
            || (pad && (Input.GetPadButton(PadButton.LeftStick) || Input.GetPadButton(PadButton.LeftBumper)));

        // A press of the left button that began on a UI button belongs to the button, not to the gun.
        var fire = keys[PlayerAction.Fire];
        if (fire.Mouse == MouseButton.Left)
        {
            if (Input.GetMouseButtonDown(MouseButton.Left))
            {
                var hovered = ui.Hovered;
                uiPress = hovered != null && hovered.Object.GetComponentInParent<UiButton>() != null;
            }
            if (!Input.GetMouseButton(MouseButton.Left)) uiPress = false;
        }
        else uiPress = false;
        current.Fire = (fire.Held() && !uiPress) || ExtraFire
            || (pad && (Input.GetPadButton(PadButton.RightTrigger) || Input.GetPadAxis(PadAxis.RightTrigger) > TriggerPoint));

        var look = Input.MouseDelta;
        // Dragging a UI control (stick, slider) must not swing the camera too.
        if (!float.IsFinite(look.X) || !float.IsFinite(look.Y) || ui.PointerCaptured) look = Vector2.Zero;
        if (pad)
        {
            // The stick gives a turn rate; squared, so small tilts aim finely. In pointer pixels, as the mouse.
            var aim = Stick(Input.GetPadAxis(PadAxis.RightX), Input.GetPadAxis(PadAxis.RightY));
            look += aim * aim.Length() * (PadTurnRate * GameTime.UnscaledDelta / MathF.Max(1e-4f, MouseSensitivity));
        }
        float scale = float.IsFinite(LookScale) && LookScale > 0 ? LookScale : 1f;
        look *= scale;
        if (LookInverted) look.Y = -look.Y;
        current.Look = look + ExtraLook;
    }

    /// <summary>A stick's tilt with its resting wobble cut away, at most 1 long.</summary>
    public static Vector2 Stick(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return Vector2.Zero;
        var v = new Vector2(x, y);
        float length = v.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        return v / length * MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
    }

    void Play(string state)
    {
        if (Animator == null || playing == state || string.IsNullOrEmpty(state)) return;
        playing = state;
        Animator.Play(state);
    }

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
