using System.Numerics;
using Blastline.AdNetwork;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// Plays the game through the same input a person gives it: each frame it writes keys, the
/// pointer and the left button into the input snapshot. It clicks the buttons named in
/// <see cref="PressButtons"/> when they show up, picks the nearest enemy in sight (else the
/// nearest one) and fights it until it falls: it walks a navigation path while no shot can
/// reach it, turns the camera onto it and fires while the crosshair is on it, and uses a med
/// kit when low, until the mission ends. Its only randomness is the game's own, so a run
/// repeats under the same seed.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Buttons clicked whenever they are active and interactable (the briefing's continue, the house ad's close).</summary>
    public string[] PressButtons = { "Continue", "CrossButton" };
    /// <summary>The bot closes in until the enemy is this near.</summary>
    public float PreferredRange = 9f;
    /// <summary>It backs off from enemies nearer than this.</summary>
    public float TooClose = 3f;
    /// <summary>Fastest turn, in degrees per second.</summary>
    public float TurnRate = 420f;
    /// <summary>Fraction of the remaining aim error closed per second.</summary>
    public float AimGain = 9f;
    /// <summary>Fires only with the aim this close to the target, in degrees.</summary>
    public float FireCone = 6f;
    public float ChestHeight = 1.25f;
    /// <summary>Where the muzzle is when the gun is raised to fire: height above the feet and reach ahead.</summary>
    public float GunHeight = 1.3f;
    public float GunReach = 1f;
    /// <summary>Seconds a target lost from sight is still aimed at.</summary>
    public float KeepSight = 0.8f;
    /// <summary>Metres added to the distance of an enemy out of sight when choosing whom to fight.</summary>
    public float HiddenPenalty = 20f;
    /// <summary>Health fraction under which a med kit is used.</summary>
    public float HealBelow = 0.3f;
    /// <summary>The med-kit button that shows while a kit can be used.</summary>
    public string MedkitButton = "MedkitRed";

    readonly GameEngine engine;
    readonly Action<InputSnapshot> drive;
    // Room for a crowd and a winding path from the start: the bot's play allocates nothing either.
    readonly List<SceneObject> enemies = new(64);
    readonly List<Vector3> corners = new(16);
    bool attached;

    bool adPress;

    // Clicking: 0 idle, 1 pointer on the button, 2 pressed.
    int clickPhase;
    UiButton? clicking;
    float clickQuietUntil;

    SceneObject? target;
    float retargetAt;
    float seenAt = float.NegativeInfinity;
    bool healPress;
    bool tracked;
    SceneObject? trackedTarget;
    float trackedYaw, trackedPitch;
    float repathAt;
    Vector3 lastPosition;
    bool stuckArmed;
    float stuckCheckAt;
    float dodgeUntil;
    int dodgeSide = 1;
    float strafeFlipAt;
    int strafeSide;

    AutoplayBot(GameEngine engine)
    {
        this.engine = engine;
        drive = Drive;
    }

    /// <summary>The enemy the bot is after.</summary>
    public SceneObject? Target => target;
    public int Clicks { get; private set; }
    public bool IsAttached => attached;

    /// <summary>Hands the player to a bot on this engine's input.</summary>
    public static AutoplayBot Attach(GameEngine engine)
    {
        var bot = new AutoplayBot(engine);
        engine.Input.Override += bot.drive;
        bot.attached = true;
        return bot;
    }

    public void Detach()
    {
        if (!attached) return;
        engine.Input.Override -= drive;
        attached = false;
    }

    void Drive(InputSnapshot s)
    {
        // The bot plays through the player's own bindings, whatever keys they are.
        var keys = PlayerController.Bindings;
        for (var action = PlayerAction.MoveForward; action <= PlayerAction.Fire; action++) keys[action].Set(s, false);
        s.MouseButtons[(int)MouseButton.Left] = false;
        s.PointerDelta = Vector2.Zero;
        float now = GameTime.UnscaledTime;

        if (WatchAd(s)) return;
        if (Click(s, now)) return;
        // Between clicks the pointer rests on the crosshair.
        s.Pointer = new Vector2(engine.ScreenWidth * 0.5f, engine.ScreenHeight * 0.5f);
        if (!KitFight.Running) return;
        Fight(s, now);
    }

    // A full-screen ad holds the game: sit through a rewarded video, skip anything else once
    // its close button shows, clicking it as a person would (press, then let go).
    bool WatchAd(InputSnapshot s)
    {
        var ad = DemoAdNetwork.Of(engine)?.Showing;
        if (ad == null)
        {
            adPress = false;
            return false;
        }
        bool leave = ad.Kind == DemoAdKind.RewardedVideo ? ad.Ended && ad.CanClose : ad.CanClose;
        var close = new DemoAdLayout(engine.ScreenWidth, engine.ScreenHeight).Close;
        s.Pointer = close.Center;
        s.MouseButtons[(int)MouseButton.Left] = leave && !adPress;
        adPress = leave && !adPress;
        return true;
    }

    bool Click(InputSnapshot s, float now)
    {
        if (clickPhase == 0)
        {
            if (now < clickQuietUntil) return false;
            clicking = FindButton();
            if (clicking == null) return false;
            clickPhase = 1;
        }
        var button = clicking;
        if (button == null || !button.IsLive || !button.Interactable)
        {
            clickPhase = 0;
            clicking = null;
            return false;
        }
        var r = button.Rect.ScreenRect;
        s.Pointer = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        if (clickPhase == 1)
        {
            // Pointer over the button with the button up; pressed next frame, let go the one after.
            clickPhase = 2;
            return true;
        }
        if (clickPhase == 2)
        {
            s.MouseButtons[(int)MouseButton.Left] = true;
            clickPhase = 3;
            return true;
        }
        clickPhase = 0;
        clicking = null;
        Clicks++;
        clickQuietUntil = now + 0.25f;
        return true;
    }

    UiButton? FindButton()
    {
        var names = PressButtons;
        for (int i = 0; i < names.Length; i++)
        {
            var obj = Scenes.FindByName(names[i]);
            var b = obj?.GetComponent<UiButton>();
            if (b != null && b.IsLive && b.Interactable) return b;
        }
        return null;
    }

    void Fight(InputSnapshot s, float now)
    {
        var playerObject = Scenes.FindWithTag(Tags.Player);
        var pc = playerObject?.GetComponent<PlayerController>();
        if (pc == null || pc.IsDead || !pc.InputEnabled) return;
        var pos = pc.Transform.Position;
        var eye = pos + new Vector3(0, pc.EyeHeight, 0);
        Heal(s, pc);

        // An enemy being fought is kept until it falls or slips out of sight; swapping between
        // two in view costs every turn in between.
        bool fighting = Alive(target) && now - seenAt < KeepSight;
        if (!Alive(target) || (now >= retargetAt && !fighting))
        {
            var pick = Choose(pos, eye, playerObject!);
            if (pick != target)
            {
                target = pick;
                seenAt = float.NegativeInfinity;
                repathAt = 0;
            }
            retargetAt = now + 0.4f;
        }
        if (target == null) return;

        var chest = target.Transform.Position + new Vector3(0, ChestHeight, 0);
        if (Visible(eye, chest, playerObject!, target)) seenAt = now;
        // A target seen a moment ago is still fought: a sight line grazing a corner flickers,
        // and swinging round to the path at every flicker means never firing.
        bool engaged = now - seenAt < KeepSight;
        // The gun fires from the muzzle: what the eyes see over low cover, the shot may not reach.
        bool open = engaged && LineOfFire(pc, chest, playerObject!, target);

        Vector3 lookAt;
        Vector3 moveDir;
        var flat = target.Transform.Position - pos;
        flat.Y = 0;
        float dist = flat.Length();
        if (open)
        {
            lookAt = chest;
            if (dist > PreferredRange) moveDir = flat;
            else if (dist < TooClose) moveDir = -flat;
            else
            {
                // In range: sidestep now and then so return fire misses more.
                if (now >= strafeFlipAt)
                {
                    strafeFlipAt = now + GameRandom.Range(0.8f, 1.8f);
                    strafeSide = GameRandom.Range(-1, 2);
                }
                moveDir = pc.FlatRight * strafeSide;
            }
        }
        else
        {
            var next = PathStep(pos, now);
            moveDir = next - pos;
            moveDir.Y = 0;
            // Round the corner with the gun on the enemy when it was just in sight.
            lookAt = engaged ? chest : new Vector3(next.X, eye.Y, next.Z);
        }

        // Stuck against something: sidestep for a moment.
        if (!stuckArmed)
        {
            stuckArmed = true;
            lastPosition = pos;
            stuckCheckAt = now + 1f;
        }
        if (now >= stuckCheckAt)
        {
            bool meantToMove = moveDir.LengthSquared() > 0.01f;
            if (meantToMove && Vector3.Distance(lastPosition, pos) < 0.25f)
            {
                dodgeUntil = now + 0.7f;
                dodgeSide = GameRandom.Range(0, 2) == 0 ? -1 : 1;
            }
            lastPosition = pos;
            stuckCheckAt = now + 1f;
        }
        if (now < dodgeUntil) moveDir = pc.FlatRight * dodgeSide + (open ? Vector3.Zero : Vector3.Normalize(moveDir + Vector3.UnitY * 1e-4f) * 0.3f);

        Turn(s, pc, lookAt, engaged, out float aimError);
        Walk(s, pc, moveDir);

        // Only where the shot can land: into the cover in front of the gun it is wasted.
        if (open && aimError < FireCone)
        {
            pc.AimPoint(pc.Weapon?.Range ?? 80f, out var hit, out bool any);
            if (any)
            {
                var h = hit.Object.GetComponentInParent<CharacterHealth>();
                if (h != null && !h.IsDead && h.Object.CompareTag(Tags.Enemy)) PlayerController.Bindings[PlayerAction.Fire].Set(s, true);
            }
        }
    }

    /// <summary>The next corner of the navigation path to the target, the target itself when there is none.</summary>
    Vector3 PathStep(Vector3 pos, float now)
    {
        var goal = target!.Transform.Position;
        if (now >= repathAt || corners.Count == 0)
        {
            repathAt = now + 0.5f;
            engine.Physics.NavGrid.FindPath(pos, goal, corners);
        }
        for (int i = 1; i < corners.Count; i++)
        {
            var d = corners[i] - pos;
            d.Y = 0;
            if (d.Length() > 0.6f) return corners[i];
        }
        return goal;
    }

    // Low on health with a kit in stock: press the med-kit key, as a player would.
    void Heal(InputSnapshot s, PlayerController pc)
    {
        var health = pc.GetComponent<CharacterHealth>();
        if (health == null || health.Fraction > HealBelow) return;
        if (engine.Settings.GetInt(StoredKeys.TotalMedkits, 0) < 1) return;
        var kit = Scenes.FindByName(MedkitButton)?.GetComponent<UiButton>();
        if (kit == null || !kit.IsLive || !kit.Interactable) return;
        healPress = !healPress;
        PlayerController.Bindings[PlayerAction.MedKit].Set(s, healPress);
    }

    /// <summary>
    /// The enemy to fight: the nearest one in sight, else the nearest one; the current target
    /// keeps a small lead so the bot does not swap back and forth between two alike.
    /// </summary>
    SceneObject? Choose(Vector3 from, Vector3 eye, SceneObject player)
    {
        Scenes.FindAllWithTag(Tags.Enemy, enemies);
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!Alive(e)) continue;
            float score = Vector3.Distance(e.Transform.Position, from);
            if (!Visible(eye, e.Transform.Position + new Vector3(0, ChestHeight, 0), player, e)) score += HiddenPenalty;
            if (e == target) score -= 2f;
            if (score < bestScore) { bestScore = score; best = e; }
        }
        enemies.Clear();
        return best;
    }

    void Turn(InputSnapshot s, PlayerController pc, Vector3 lookAt, bool tracking, out float error)
    {
        var (origin, _) = pc.AimRay();
        var dir = lookAt - origin;
        if (dir.LengthSquared() < 1e-6f)
        {
            error = 180f;
            tracked = false;
            return;
        }
        dir = Vector3.Normalize(dir);
        float wantYaw = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        float wantPitch = Math.Clamp(-MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * MathUtil.Rad2Deg, pc.MinPitch, pc.MaxPitch);
        float dy = MathUtil.DeltaAngle(pc.Yaw, wantYaw);
        float dp = wantPitch - pc.Pitch;
        error = MathF.Sqrt(dy * dy + dp * dp);
        float dt = GameTime.UnscaledDelta;
        float k = MathUtil.Clamp01(AimGain * dt);
        float max = TurnRate * dt;
        // Following a target across the view: turn with it as well as towards it, or the aim
        // trails a strafing fight and slides off the enemy.
        float leadYaw = 0f, leadPitch = 0f;
        if (tracking && tracked && target == trackedTarget)
        {
            leadYaw = MathUtil.DeltaAngle(trackedYaw, wantYaw);
            leadPitch = wantPitch - trackedPitch;
        }
        tracked = tracking;
        trackedTarget = target;
        trackedYaw = wantYaw;
        trackedPitch = wantPitch;
        float stepYaw = Math.Clamp(dy * k + leadYaw, -max, max);
        float stepPitch = Math.Clamp(dp * k + leadPitch, -max, max);
        // Close enough: finish the turn this frame rather than creeping.
        if (MathF.Abs(dy) < 1.5f) stepYaw = dy + leadYaw;
        if (MathF.Abs(dp) < 1.5f) stepPitch = dp + leadPitch;
        float sens = pc.MouseSensitivity > 1e-4f ? pc.MouseSensitivity : 0.15f;
        s.PointerDelta = new Vector2(-stepYaw / sens, stepPitch / sens);
    }

    static void Walk(InputSnapshot s, PlayerController pc, Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-4f) return;
        dir = Vector3.Normalize(dir);
        float f = Vector3.Dot(dir, pc.FlatForward);
        float r = Vector3.Dot(dir, pc.FlatRight);
        var keys = PlayerController.Bindings;
        if (f > 0.38f) keys[PlayerAction.MoveForward].Set(s, true);
        if (f < -0.38f) keys[PlayerAction.MoveBack].Set(s, true);
        if (r > 0.38f) keys[PlayerAction.MoveRight].Set(s, true);
        if (r < -0.38f) keys[PlayerAction.MoveLeft].Set(s, true);
    }

    static bool Alive(SceneObject? e)
        => SceneObject.IsAlive(e) && e!.ActiveInHierarchy && !(e.GetComponent<CharacterHealth>()?.IsDead ?? false);

    /// <summary>
    /// Whether a shot from the raised gun towards the chest reaches the enemy before anything
    /// else. The muzzle swings low while walking, so it is taken where the firing pose holds it.
    /// </summary>
    bool LineOfFire(PlayerController pc, Vector3 chest, SceneObject player, SceneObject enemy)
    {
        var pos = pc.Transform.Position;
        var ahead = chest - pos;
        ahead.Y = 0;
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : pc.FlatForward;
        return Visible(pos + new Vector3(0, GunHeight, 0) + ahead * GunReach, chest, player, enemy);
    }

    static bool Visible(Vector3 eye, Vector3 chest, SceneObject player, SceneObject enemy)
    {
        var to = chest - eye;
        float d = to.Length();
        if (d < 1e-3f) return true;
        if (!Physics.Raycast(eye, to / d, d, out var hit, ignore: player)) return true;
        return hit.Object.Transform.IsChildOf(enemy.Transform) || hit.Object.GetComponentInParent<EnemyAI>() != null;
    }
}
