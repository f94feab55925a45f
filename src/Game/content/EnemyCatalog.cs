using System.Numerics;
using Blastline.Engine;

namespace Blastline;

/// <summary>
/// The look of the enemies: soldiers in uniform with helmet, vest and rifle, and zombies,
/// green-grey and ragged, that shamble with their arms out. Only the figure and its animator:
/// the tag, health and brains are the scene assembler's and the shooter kit's.
/// </summary>
public static class EnemyCatalog
{
    public const int SoldierVariants = 4;
    public const int ZombieVariants = 3;

    static ColorF H(string hex) => ColorF.Hex(hex);

    readonly record struct Uniform(string Name, ColorF Jacket, ColorF Trousers, ColorF Skin, ColorF Helmet, ColorF Vest);

    static readonly Uniform[] Uniforms =
    {
        new("Desert", H("#A8925F"), H("#8C7A52"), H("#C68642"), H("#7D6B45"), H("#5E5236")),
        new("Woodland", H("#4E5E3A"), H("#3D4A2E"), H("#E0AC69"), H("#39452B"), H("#2E3625")),
        new("Urban", H("#6B7078"), H("#4B4F56"), H("#F1C27D"), H("#3A3E44"), H("#2B2E33")),
        new("Black Ops", H("#24262B"), H("#1B1C20"), H("#8D5524"), H("#151619"), H("#3B2A22")),
    };

    readonly record struct Rags(string Name, ColorF Shirt, ColorF Trousers, ColorF Skin);

    static readonly Rags[] ZombieLooks =
    {
        new("Farmhand", H("#6F6A4E"), H("#3F4A5A"), H("#8FA07A")),
        new("Office", H("#A9A79C"), H("#2E3138"), H("#9AA88C")),
        new("Worker", H("#8A5A3A"), H("#4A4436"), H("#7F9070")),
    };

    public static SceneObject BuildSoldier(SceneObject? parent, int variant)
    {
        var u = Uniforms[Wrap(variant, Uniforms.Length)];
        var root = new SceneObject("Soldier" + u.Name.Replace(" ", ""), parent);
        DressSoldier(root, variant);
        return root;
    }

    /// <summary>Builds a soldier's figure onto an existing object.</summary>
    public static Figure DressSoldier(SceneObject target, int variant)
    {
        var u = Uniforms[Wrap(variant, Uniforms.Length)];
        var figure = Figure.Build(target, new FigureStyle
        {
            Height = 1.8f + (variant % 3) * 0.03f,
            Bulk = 1.05f + (variant % 2) * 0.08f,
            Body = new Material(u.Name + " Jacket", u.Jacket),
            Legs = new Material(u.Name + " Trousers", u.Trousers),
            Head = new Material(u.Name + " Skin", u.Skin),
            Hands = new Material("Gloves", H("#1E1E1E")),
        });
        var helmet = new Material(u.Name + " Helmet", u.Helmet);
        FigureGear.AddParts(FigureGear.HeadRenderer(figure), helmet, FigureJoint.Neck,
            (Primitive.Sphere, new Vector3(0, 0.245f, -0.005f), new Vector3(0.31f, 0.21f, 0.32f), Quaternion.Identity),
            (Primitive.Box, new Vector3(0, 0.2f, 0.005f), new Vector3(0.3f, 0.02f, 0.31f), Quaternion.Identity));
        FigureGear.AddParts(figure.BodyRenderer!, new Material(u.Name + " Vest", u.Vest), FigureJoint.Spine,
            (Primitive.Box, new Vector3(0, 0.27f, 0), new Vector3(0.47f, 0.34f, 0.29f), Quaternion.Identity),
            (Primitive.Box, new Vector3(0.09f, 0.16f, 0.16f), new Vector3(0.12f, 0.1f, 0.06f), Quaternion.Identity));
        FigureGear.AddGun(figure, new Material("Rifle", H("#26282C")));
        var animator = target.AddComponent<Animator>();
        animator.DefaultState = "Idle";
        return figure;
    }

    public static SceneObject BuildZombie(SceneObject? parent, int variant)
    {
        var look = ZombieLooks[Wrap(variant, ZombieLooks.Length)];
        var root = new SceneObject("Zombie" + look.Name, parent);
        DressZombie(root, variant);
        return root;
    }

    /// <summary>Builds a zombie's figure onto an existing object, with its shambling states.</summary>
    public static Figure DressZombie(SceneObject target, int variant)
    {
        var look = ZombieLooks[Wrap(variant, ZombieLooks.Length)];
        var skin = new Material("Zombie Skin", look.Skin);
        var shirt = new Material(look.Name + " Shirt", look.Shirt);
        var figure = Figure.Build(target, new FigureStyle
        {
            Height = 1.74f + variant * 0.05f,
            Bulk = 0.95f + (variant % 2) * 0.12f,
            Body = shirt,
            Legs = new Material(look.Name + " Trousers", look.Trousers),
            Head = skin,
            Hands = skin,
        });
        // Torn flaps hanging off the shirt and a dark stain: the rags.
        var rag = new Material(look.Name + " Rags", new ColorF(look.Shirt.R * 0.72f, look.Shirt.G * 0.72f, look.Shirt.B * 0.72f));
        Quaternion Tilt(float x, float z) => Quaternion.CreateFromYawPitchRoll(0, x, z);
        FigureGear.AddParts(figure.BodyRenderer!, rag, FigureJoint.Spine,
            (Primitive.Box, new Vector3(0.12f, -0.02f, 0.1f), new Vector3(0.14f, 0.16f, 0.03f), Tilt(0.25f, 0.3f)),
            (Primitive.Box, new Vector3(-0.1f, -0.04f, -0.1f), new Vector3(0.16f, 0.2f, 0.03f), Tilt(-0.2f, -0.25f)),
            (Primitive.Box, new Vector3(-0.2f, 0.05f, 0.02f), new Vector3(0.03f, 0.18f, 0.12f), Tilt(0.1f, -0.35f)));
        FigureGear.AddParts(figure.BodyRenderer!, new Material("Stain", H("#4A1C18")), FigureJoint.Spine,
            (Primitive.Box, new Vector3(-0.05f, 0.33f, 0.122f), new Vector3(0.16f, 0.12f, 0.01f), Tilt(0, 0.4f)));
        FigureGear.AddParts(FigureGear.HeadRenderer(figure), new Material("Eyes", H("#D8E27A")) { Emission = H("#6E7A1A") }, FigureJoint.Neck,
            (Primitive.Sphere, new Vector3(0.045f, 0.19f, 0.125f), new Vector3(0.04f, 0.03f, 0.02f), Quaternion.Identity),
            (Primitive.Sphere, new Vector3(-0.045f, 0.19f, 0.125f), new Vector3(0.04f, 0.03f, 0.02f), Quaternion.Identity));

        var animator = target.AddComponent<Animator>();
        animator.AddState(new AnimatorState("Idle", ZombieIdle));
        animator.AddState(new AnimatorState("Walk", ZombieWalk, true, 0.75f));
        animator.AddState(new AnimatorState("Run", ZombieRun, true, 0.8f));
        animator.AddState(new AnimatorState("Shoot", ZombieClaw));
        animator.DefaultState = "Idle";
        return figure;
    }

    static int Wrap(int v, int n) => ((v % n) + n) % n;

    static void ArmsOut(float t, FigurePose p)
    {
        float sway = MathF.Sin(t * 2.7f) * 7f;
        p[FigureJoint.ShoulderL].X = -78f + sway;
        p[FigureJoint.ShoulderR].X = -86f - sway;
        p[FigureJoint.ShoulderL].Z = -6f;
        p[FigureJoint.ShoulderR].Z = 6f;
        p[FigureJoint.ElbowL].X = -10f;
        p[FigureJoint.ElbowR].X = -16f;
        p[FigureJoint.Neck].Z = 14f;
        p[FigureJoint.Neck].X = 10f;
    }

    public static void ZombieIdle(float t, FigurePose p)
    {
        AnimationClips.Idle(t * 0.6f, p);
        ArmsOut(t, p);
        p[FigureJoint.Spine].X = 10f;
        p[FigureJoint.Spine].Z = MathF.Sin(t * 1.3f) * 4f;
    }

    public static void ZombieWalk(float t, FigurePose p)
    {
        AnimationClips.Walk(t, p);
        ArmsOut(t, p);
        p[FigureJoint.Spine].X = 12f;
        // A dragging right leg.
        p[FigureJoint.HipR].X *= 0.5f;
        p[FigureJoint.KneeR].X *= 0.4f;
    }

    public static void ZombieRun(float t, FigurePose p)
    {
        AnimationClips.Run(t, p);
        ArmsOut(t * 1.6f, p);
        p[FigureJoint.Spine].X = 20f;
    }

    /// <summary>Clawing at arm's length, both arms in turn.</summary>
    public static void ZombieClaw(float t, FigurePose p)
    {
        AnimationClips.Idle(t, p);
        float a = MathF.Sin(t * 7f);
        p[FigureJoint.ShoulderL].X = -95f + a * 30f;
        p[FigureJoint.ShoulderR].X = -95f - a * 30f;
        p[FigureJoint.Spine].X = 14f;
        p[FigureJoint.Neck].X = 12f;
    }
}
