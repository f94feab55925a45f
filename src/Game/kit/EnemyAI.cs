using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

public enum EnemyKind { Soldier, Zombie }

public enum EnemyState { Patrol, Chase, Attack, Search, Idle, Dead }

/// <summary>
/// An enemy's mind. It walks its patrol until it sees the player (in range, nothing solid in
/// between), then takes the navigation agent over from the patrol, closes in and fights:
/// soldiers stop at range and shoot with some scatter, zombies walk right up and strike. A
/// player lost from sight is searched for at the last place seen, then the patrol gets the
/// agent back. The dead drop, let shots through and stop; while the fight is held or over everyone idles.
/// </summary>
public sealed class EnemyAI : Component
{
    public EnemyKind Kind = EnemyKind.Soldier;
    /// <summary>Shown over the health bar when the player aims at this enemy.</summary>
    public string DisplayName = "";
    public float SightRange = 22f;
    /// <summary>Soldiers stop and shoot within this distance; zombies strike within it.</summary>
    public float AttackRange = 12f;
    public float ChaseSpeed = 3.6f;
    /// <summary>Seconds without sight before the enemy goes to look where the player was last seen.</summary>
    public float LoseSightTime = 3f;
    /// <summary>Seconds spent searching before going back to the patrol.</summary>
    public float SearchTime = 4f;
    public float EyeHeight = 1.6f;
    /// <summary>Height on the player that is aimed at.</summary>
    public float ChestHeight = 1.25f;
    /// <summary>Extra scatter of the enemy's aim in degrees, on top of its gun's spread.</summary>
    public float AimError = 4f;
    public float TurnSpeed = 540f;
    /// <summary>Seconds between a soldier's bursts and their length.</summary>
    public float BurstLength = 0.8f;
    public float BurstPause = 0.9f;
    public float MeleeDamage = 12f;
    public float MeleeCooldown = 1.3f;
    /// <summary>Seconds from the start of the swing until the blow lands.</summary>
    public float MeleeWindup = 0.35f;
    public float SenseInterval = 0.15f;

    public Weapon? Weapon;
    public NavAgent? Agent;
    public Animator? Animator;
    public CharacterHealth? Health;
    /// <summary>The object's patrol; found on the object at the first frame when empty.</summary>
    public IAgentPatrol? Patrol;

    public string IdleState = "Idle";
    public string WalkState = "Walk";
    public string RunState = "Run";
    public string ShootState = "Shoot";
    public string AttackState = "Attack";
    public string DeathState = "Death";

    public EnemyState State { get; private set; } = EnemyState.Patrol;
    /// <summary>The player being fought (null while patrolling).</summary>
    public SceneObject? Target { get; private set; }
    public bool CanSeeTarget { get; private set; }
    public bool HasNavigation => holdingAgent;

    SceneObject? player;
    Vector3 lastSeen;
    float lastSeenTime = float.NegativeInfinity;
    float nextSense;
    float nextRepath;
    float searchUntil;
    float nextStrike;
    float strikeAt = -1f;
    float burstUntil, pauseUntil;
    string playing = "";
    // What the patrol had the agent doing when we took it over.
    bool holdingAgent;
    Vector3 patrolDestination;
    bool patrolHadPath;
    float patrolSpeed;
    bool patrolStopped;
    float patrolStoppingDistance;
    bool subscribed;
    // Filled at death; made with the enemy, so the killing shot allocates nothing.
    List<Collider> fallen = new(4);

    public bool IsDead => Health != null && Health.IsDead;

    public string ShownName => string.IsNullOrEmpty(DisplayName) ? Name : DisplayName;

    protected override void OnCreated()
    {
        Bind();
        // Spread the sight checks of a crowd over frames.
        nextSense = GameRandom.Range(0f, SenseInterval);
    }

    /// <summary>Finds the enemy's parts; again at the first frame, for parts added after this.</summary>
    void Bind()
    {
        Weapon ??= GetComponentInChildren<Weapon>(true);
        Agent ??= GetComponent<NavAgent>();
        Animator ??= GetComponentInChildren<Animator>(true);
        Health ??= GetComponent<CharacterHealth>();
        if (Health != null && !subscribed)
        {
            Health.Died += OnDied;
            Health.Damaged += OnDamaged;
            subscribed = true;
        }
    }

    protected override void OnFirstFrame()
    {
        Bind();
        Patrol ??= GetComponent<IAgentPatrol>();
        // Every enemy shows its hits, whatever built it.
        if (GetComponent<HitReaction>() == null) Object.AddComponent<HitReaction>();
        if (Kind == EnemyKind.Zombie && Weapon != null) Weapon.Enabled = false;
        nextSense += GameTime.Time;
    }

    protected override void OnCopied(Component original)
    {
        subscribed = false;
        holdingAgent = false;
        player = null;
        Target = null;
        playing = "";
        State = EnemyState.Patrol;
        fallen = new List<Collider>(4);
    }

    protected override void OnDestroyed()
    {
        if (Health != null && subscribed && !Health.GoesWithIt)
        {
            Health.Died -= OnDied;
            Health.Damaged -= OnDamaged;
        }
    }

    void OnDamaged(CharacterHealth _, float amount, SceneObject? attacker)
    {
        // Being shot gives the shooter away.
        if (attacker != null && attacker.CompareTag(Tags.Player) && State != EnemyState.Dead && KitFight.Running)
        {
            player = attacker;
            Notice(attacker);
        }
    }

    void OnDied(CharacterHealth _)
    {
        State = EnemyState.Dead;
        Target = null;
        if (Agent != null)
        {
            Agent.Stop();
            Agent.ResetPath();
        }
        if (Patrol != null) Patrol.Enabled = false;
        holdingAgent = false;
        if (Weapon != null) Weapon.Enabled = false;
        // Shots pass through the fallen.
        fallen.Clear();
        Object.GetComponentsInChildren(fallen, true);
        foreach (var c in fallen) c.Enabled = false;
        fallen.Clear();
        Play(DeathState);
    }

    protected override void OnFrame()
    {
        if (State == EnemyState.Dead || IsDead) return;
        float now = GameTime.Time;

        if (!KitFight.Running)
        {
            // The fight has not begun or is over: stand still.
            if (State != EnemyState.Idle)
            {
                State = EnemyState.Idle;
                Target = null;
                TakeAgent();
                Agent?.Stop();
                strikeAt = -1f;
            }
            Play(IdleState);
            return;
        }
        if (State == EnemyState.Idle)
        {
            GiveBackAgent();
            State = EnemyState.Patrol;
        }

        if (now >= nextSense)
        {
            nextSense = now + SenseInterval;
            Sense(now);
        }

        switch (State)
        {
            case EnemyState.Patrol:
                Play(Agent != null && Agent.Velocity.LengthSquared() > 0.01f ? WalkState : IdleState);
                break;
            case EnemyState.Chase:
            case EnemyState.Attack:
                Fight(now);
                break;
            case EnemyState.Search:
                if (now >= searchUntil || (Agent != null && Agent.HasArrived)) BackToPatrol();
                else Play(WalkState);
                break;
        }
    }

    void Sense(float now)
    {
        if (!SceneObject.IsAlive(player) || !player!.ActiveInHierarchy || !player.CompareTag(Tags.Player))
            player = Scenes.FindWithTag(Tags.Player);
        var p = player;
        bool alive = p != null && !(p.GetComponent<CharacterHealth>()?.IsDead ?? false);
        CanSeeTarget = alive && Sees(p!);
        if (CanSeeTarget)
        {
            if (State is EnemyState.Patrol or EnemyState.Search) Notice(p!);
            lastSeen = p!.Transform.Position;
            lastSeenTime = now;
            return;
        }
        if (State is EnemyState.Chase or EnemyState.Attack)
        {
            if (!alive)
            {
                BackToPatrol();
                return;
            }
            if (now - lastSeenTime > LoseSightTime)
            {
                // Go and look where the player was.
                State = EnemyState.Search;
                Target = null;
                searchUntil = now + SearchTime;
                if (Agent != null)
                {
                    Agent.Resume();
                    Agent.StoppingDistance = 0.5f;
                    Agent.SetDestination(lastSeen);
                }
            }
        }
    }

    void Notice(SceneObject p)
    {
        Target = p;
        lastSeen = p.Transform.Position;
        lastSeenTime = GameTime.Time;
        if (State is EnemyState.Patrol or EnemyState.Search or EnemyState.Idle) State = EnemyState.Chase;
        TakeAgent();
        nextRepath = 0;
    }

    /// <summary>In range and nothing solid between our eyes and the player's chest.</summary>
    bool Sees(SceneObject p)
    {
        var eye = Transform.Position + new Vector3(0, EyeHeight, 0);
        var chest = p.Transform.Position + new Vector3(0, ChestHeight, 0);
        var to = chest - eye;
        float d = to.Length();
        if (d > SightRange) return false;
        if (d < 1e-3f) return true;
        if (!Physics.Raycast(eye, to / d, d, out var hit, ignore: Object)) return true;
        if (hit.Object.Transform.IsChildOf(p.Transform)) return true;
        // Another character in the way does not hide the player, a wall does.
        return hit.Object.GetComponentInParent<CharacterHealth>() != null && !hit.Collider.IsTrigger
            && hit.Object.GetComponentInParent<EnemyAI>() != null;
    }

    void Fight(float now)
    {
        var target = Target;
        if (target == null || !target.ActiveInHierarchy)
        {
            BackToPatrol();
            return;
        }
        var pos = Transform.Position;
        var tp = target.Transform.Position;
        var flat = tp - pos;
        flat.Y = 0;
        float dist = flat.Length();
        bool zombie = Kind == EnemyKind.Zombie;
        float range = zombie ? MathF.Min(AttackRange, 1.6f) : AttackRange;

        if (dist <= range && (zombie || CanSeeTarget))
        {
            State = EnemyState.Attack;
            if (Agent != null)
            {
                Agent.Stop();
            }
            Face(flat);
            if (zombie) Strike(now, dist, range);
            else Shoot(now, target);
        }
        else
        {
            State = EnemyState.Chase;
            strikeAt = -1f;
            if (Agent != null)
            {
                Agent.Resume();
                Agent.Speed = ChaseSpeed;
                Agent.StoppingDistance = zombie ? range * 0.6f : MathF.Max(0.5f, range * 0.7f);
                if (now >= nextRepath)
                {
                    nextRepath = now + 0.3f;
                    Agent.SetDestination(CanSeeTarget ? tp : lastSeen);
                }
            }
            Play(zombie ? WalkState : RunState);
        }
    }

    void Shoot(float now, SceneObject target)
    {
        var w = Weapon;
        if (w == null || !w.Enabled)
        {
            Play(IdleState);
            return;
        }
        Play(ShootState);
        // Short bursts with pauses, so a soldier is dangerous but not a laser.
        if (now >= burstUntil && now >= pauseUntil)
        {
            burstUntil = now + BurstLength;
            pauseUntil = burstUntil + BurstPause;
        }
        if (now > burstUntil) return;
        var chest = target.Transform.Position + new Vector3(0, ChestHeight, 0);
        var from = (w.Muzzle ?? w.Transform).Position;
        var dir = Weapon.Scatter(Vector3.Normalize(chest - from), AimError);
        w.TryFireDirection(dir);
    }

    void Strike(float now, float dist, float range)
    {
        if (strikeAt >= 0f)
        {
            if (now < strikeAt) return;
            strikeAt = -1f;
            // The blow lands only on someone still within arm's length.
            if (dist <= range * 1.15f && Target != null)
                Target.GetComponentInParent<CharacterHealth>()?.Damage(MeleeDamage, Object);
            return;
        }
        if (now < nextStrike)
        {
            if (playing != AttackState || Animator == null || Animator.StateTime > 0.8f) Play(IdleState);
            return;
        }
        nextStrike = now + MeleeCooldown;
        strikeAt = now + MeleeWindup;
        Restart(AttackState);
    }

    void Face(Vector3 flat)
    {
        if (flat.LengthSquared() < 1e-6f) return;
        var f = Transform.Forward;
        float current = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        float wanted = MathF.Atan2(flat.X, flat.Z) * MathUtil.Rad2Deg;
        float step = TurnSpeed * GameTime.Delta;
        float yaw = current + Math.Clamp(MathUtil.DeltaAngle(current, wanted), -step, step);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
    }

    /// <summary>Takes the agent from the patrol, remembering what it was doing.</summary>
    void TakeAgent()
    {
        if (holdingAgent) return;
        holdingAgent = true;
        if (Patrol != null) Patrol.Enabled = false;
        if (Agent == null) return;
        patrolDestination = Agent.Destination;
        patrolHadPath = Agent.HasPath;
        patrolSpeed = Agent.Speed;
        patrolStopped = Agent.IsStopped;
        patrolStoppingDistance = Agent.StoppingDistance;
    }

    /// <summary>Hands the agent back to the patrol, heading where it was heading.</summary>
    void GiveBackAgent()
    {
        if (!holdingAgent) return;
        holdingAgent = false;
        if (Agent != null)
        {
            Agent.Speed = patrolSpeed;
            Agent.StoppingDistance = patrolStoppingDistance;
            Agent.IsStopped = patrolStopped;
            if (patrolHadPath) Agent.SetDestination(patrolDestination);
            else Agent.ResetPath();
        }
        if (Patrol != null) Patrol.Enabled = true;
    }

    void BackToPatrol()
    {
        State = EnemyState.Patrol;
        Target = null;
        strikeAt = -1f;
        GiveBackAgent();
    }

    void Play(string state)
    {
        if (Animator == null || playing == state || string.IsNullOrEmpty(state)) return;
        playing = state;
        Animator.Play(state);
    }

    void Restart(string state)
    {
        if (Animator == null || string.IsNullOrEmpty(state)) return;
        playing = state;
        Animator.Play(state);
    }
}
