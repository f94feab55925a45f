/*
 * Builds a small running game world for the kit's tests, with a floor, scripted input and
 * ready-made characters, and steps it at a fixed 60 frames a second. The constructor clears the
 * static game state, seeds the random numbers and makes a new engine current before it places
 * objects, since those are created without being handed an engine. Tests then add a player,
 * camera, enemies or walls, change them before the first frame where needed, and advance time with
 * Frames, Seconds or RunUntil. Disposing clears the static state again for the next test.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>A small yard for the shooter kit's tests: floor, walls, a player and enemies.</summary>
internal sealed class KitScene : IDisposable
{
    public readonly GameEngine Engine;
    public readonly ScriptedInput Input = new();

    public KitScene()
    {
        ResetStatics();
        // A fixed seed makes random choices repeat from run to run.
        GameRandom.Seed(7);
        Engine = new GameEngine();
        Engine.MakeCurrent();
        Engine.InputSource = Input;
        // The slab is 0.1 thick and centred at -0.05, so its top is at height 0, where characters
        // are placed. It reaches 40 units each way from the origin.
        Block("Floor", new Vector3(0, -0.05f, 0), new Vector3(80, 0.1f, 80));
    }

    public void Dispose() => ResetStatics();

    /// <summary>
    /// These values are static and outlive an engine, so a finished or held fight would leak into
    /// the next test if they were not put back both before and after each scene.
    /// </summary>
    static void ResetStatics()
    {
        GameAllFunctions.result = false;
        GameAllFunctions.time_run = false;
        GameAllFunctions.MissionCompleteBool = false;
        GameAllFunctions.MissionFailedBool = false;
        GameHandler.NumberOfEnemiesKilled = 0;
        KitFight.State = FightState.Running;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(1f / 60f);
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: 0.51 seconds is 30.6 frames
    /// and runs 31.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Runs frames until the condition holds or the time is up; true if it held.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Engine.RunFrame(1f / 60f);
        }
        // The condition is tested before each frame and once more after the last, so a change made
        // by the final frame still counts.
        return done();
    }

    /// <summary>
    /// The position is the centre of the block and the size is applied as its scale, so a wall 3
    /// high needs its centre at 1.5 to stand on the floor.
    /// </summary>
    public static SceneObject Block(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = size;
        o.AddComponent<BoxCollider>();
        o.AddComponent<MeshRenderer>().Material = new Material(name, new ColorF(0.6f, 0.6f, 0.6f));
        return o;
    }

    /// <summary>A character body: figure, animator, capsule, health and a gun in the right hand.</summary>
    static SceneObject Character(string name, string tag, Vector3 position, float yawDegrees, out Weapon weapon)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = position;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        var figure = Figure.Build(o);
        o.AddComponent<Animator>().DefaultState = "Idle";
        var capsule = o.AddComponent<CapsuleCollider>();
        // A centre at half the height puts the bottom of the capsule at the object's origin, so a
        // character placed at height 0 stands on the floor.
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        o.AddComponent<CharacterHealth>();
        // Hung from the right elbow joint, so the gun and its muzzle follow the arm as the figure
        // is animated.
        var gun = new SceneObject("Gun", figure.Joint(FigureJoint.ElbowR)!.Object);
        gun.Transform.LocalPosition = new Vector3(0, -0.3f, 0.05f);
        gun.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        gun.Transform.LocalScale = new Vector3(0.08f, 0.1f, 0.4f);
        gun.AddComponent<MeshRenderer>().Material = new Material("Gun", new ColorF(0.1f, 0.1f, 0.12f));
        var muzzle = new SceneObject("Muzzle", gun);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        weapon = gun.AddComponent<Weapon>();
        weapon.Muzzle = muzzle.Transform;
        return o;
    }

    public PlayerController Player(Vector3 position, float yawDegrees = 0)
    {
        var o = Character("Hero", Tags.Player, position, yawDegrees, out var weapon);
        // The motor has the same size as the capsule, so what stops the player's walk matches what
        // shots can hit.
        var motor = o.AddComponent<CharacterMotor>();
        motor.Radius = 0.35f;
        motor.Height = 1.8f;
        motor.Center = new Vector3(0, 0.9f, 0);
        // Without spread a shot goes just where it is aimed, which the hit tests depend on.
        weapon.Spread = 0;
        weapon.Damage = 25;
        var pc = o.AddComponent<PlayerController>();
        return pc;
    }

    public ThirdPersonCamera CameraFor(PlayerController pc)
    {
        var cam = new SceneObject("Camera").AddComponent<ThirdPersonCamera>();
        cam.Target = pc;
        return cam;
    }

    /// <summary>
    /// The default yaw of 180 faces -Z, towards a player at the origin when the enemy is placed at
    /// positive Z.
    /// </summary>
    public EnemyAI Enemy(Vector3 position, float yawDegrees = 180, EnemyKind kind = EnemyKind.Soldier, string name = "Soldier")
    {
        var o = Character(name, Tags.Enemy, position, yawDegrees, out var weapon);
        o.AddComponent<NavAgent>();
        weapon.FireRate = 4;
        weapon.Damage = 5;
        var ai = o.AddComponent<EnemyAI>();
        ai.Kind = kind;
        return ai;
    }

    /// <summary>
    /// Only for characters built by this scene, which have health; on any other object, the result
    /// would be null despite the return type.
    /// </summary>
    public static CharacterHealth Health(Component c) => c.Object.GetComponent<CharacterHealth>()!;
}
