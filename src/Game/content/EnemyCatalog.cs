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
        float bulk = 1.05f + (variant % 2) * 0.08f;
        var figure = Figure.Build(target, new FigureStyle
        {
            Height = 1.8f + (variant % 3) * 0.03f,
            Bulk = bulk,
            Body = new Material(u.Name + " Jacket", u.Jacket),
            Legs = new Material(u.Name + " Trousers", u.Trousers),
            Head = new Material(u.Name + " Skin", u.Skin),
            Hands = new Material("Gloves", H("#1E1E1E")),
            Boots = new Material("Combat Boots", H("#2A2520")),
        });
        var helmet = new Material(u.Name + " Helmet", u.Helmet);
        FigureGear.AddParts(FigureGear.HeadRenderer(figure), helmet, FigureJoint.Neck,
            (Primitive.Sphere, new Vector3(0, 0.262f, -0.02f), new Vector3(0.31f, 0.2f, 0.31f), Quaternion.Identity),
            (Primitive.Box, new Vector3(0, 0.247f, -0.01f), new Vector3(0.3f, 0.02f, 0.31f), Quaternion.Identity));
        // The vest sits over the chest, so it widens with the build.
        FigureGear.AddParts(figure.BodyRenderer!, new Material(u.Name + " Vest", u.Vest), FigureJoint.Spine,
            (Primitive.Box, new Vector3(0, 0.3f, 0), new Vector3(0.47f * bulk, 0.3f, 0.29f * bulk), Quaternion.Identity),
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
        float bulk = 0.95f + (variant % 2) * 0.12f;
        var figure = Figure.Build(target, new FigureStyle
        {
            Height = 1.74f + variant * 0.05f,
            Bulk = bulk,
            Body = shirt,
            Legs = new Material(look.Name + " Trousers", look.Trousers),
            Head = skin,
            Hands = skin,
            Boots = new Material(look.Name + " Shoes", H("#3A3028")),
            // A dull glow where the eyes were, a dark pinprick in each, heavy brows.
            Eyes = new Material("Eyes", H("#D8E27A")) { Emission = H("#6E7A1A") },
            Pupils = new Material("Zombie Pupils", H("#3A0E0C")),
            Brows = new Material("Zombie Brows", H("#3A4032")),
        });
        // Torn flaps hanging off the shirt and a dark stain: the rags.
        var rag = new Material(look.Name + " Rags", new ColorF(look.Shirt.R * 0.72f, look.Shirt.G * 0.72f, look.Shirt.B * 0.72f));
        Quaternion Tilt(float x, float z) => Quaternion.CreateFromYawPitchRoll(0, x, z);
        FigureGear.AddParts(figure.BodyRenderer!, rag, FigureJoint.Spine,
            (Primitive.Box, new Vector3(0.12f, -0.02f, 0.1f), new Vector3(0.14f, 0.16f, 0.03f), Tilt(0.25f, 0.3f)),
            (Primitive.Box, new Vector3(-0.1f, -0.04f, -0.1f), new Vector3(0.16f, 0.2f, 0.03f), Tilt(-0.2f, -0.25f)),
            (Primitive.Box, new Vector3(-0.2f, 0.05f, 0.02f), new Vector3(0.03f, 0.18f, 0.12f), Tilt(0.1f, -0.35f)));
        FigureGear.AddParts(figure.BodyRenderer!, new Material("Stain", H("#4A1C18")), FigureJoint.Spine,
            (Primitive.Box, new Vector3(-0.05f, 0.33f, 0.126f * bulk), new Vector3(0.16f, 0.12f, 0.01f), Tilt(0, 0.4f)));

        var animator = target.AddComponent<Animator>();
        animator.AddState(new AnimatorState("Idle", ZombieIdle));
        animator.AddState(new AnimatorState("Walk", ZombieWalk, true, 0.75f));
        animator.AddState(new AnimatorState("Run", ZombieRun, true, 0.8f));
        animator.AddState(new AnimatorState("Shoot", ZombieClaw));
        animator.DefaultState = "Idle";
        return figure;
    }

    static int Wrap(int v, int n) => ((v % n) + n) % n;

    /// <summary>Both arms reaching forward, the left a little higher, bobbing out of step with each other.</summary>
    static void ArmsOut(float t, FigurePose p)
    {
        float sway = MathF.Sin(t * 2.7f) * 7f;
        p[FigureJoint.ShoulderL].X = -90f + sway;
        p[FigureJoint.ShoulderR].X = -86f - sway * 0.5f;
        p[FigureJoint.ShoulderL].Z = -6f;
        p[FigureJoint.ShoulderR].Z = 8f;
        p[FigureJoint.ElbowL].X = -10f;
        p[FigureJoint.ElbowR].X = -22f + sway * 0.5f;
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

    /// <summary>
    /// The lurch: a long step on the left, a short dragged one on the right taking more of the
    /// beat, the body rolling over onto each foot and dropping hard onto the bad leg, the head
    /// lolling against the roll.
    /// </summary>
    static void Lurch(float t, FigurePose p, float rate, float stride, float lean, float drop)
    {
        const float Tau = MathF.PI * 2f;
        float ph = t * Tau * rate;
        // Uneven beat: the phase runs slow through the dragged step and fast through the good one.
        float w = ph - 0.45f * MathF.Sin(ph);
        float s = MathF.Sin(w);
        float c = MathF.Cos(w);
        p[FigureJoint.HipL].X = -s * stride;
        p[FigureJoint.HipR].X = s * stride * 0.45f;
        p[FigureJoint.KneeL].X = MathF.Max(0, MathF.Sin(w - 1.2f)) * stride * 1.4f;
        p[FigureJoint.KneeR].X = MathF.Max(0, -MathF.Sin(w - 1.2f)) * stride * 0.35f;
        // The dragged foot turns out and swings wide.
        p[FigureJoint.HipR].Z = -6f - MathF.Max(0, -s) * 6f;
        p[FigureJoint.HipR].Y = -12f;
        p[FigureJoint.Spine].X = lean + MathF.Abs(s) * 4f;
        p[FigureJoint.Spine].Z = s * 9f;
        p[FigureJoint.Spine].Y = -s * 7f;
        p[FigureJoint.Hips].Z = -s * 4f;
        p.HipsOffset.Y = -MathF.Abs(c) * drop * (s > 0 ? 0.5f : 1.4f);
        p.HipsOffset.X = s * 0.03f;
        ArmsOut(t, p);
        // The head lags the roll and tips the other way.
        p[FigureJoint.Neck].Z = 14f - MathF.Sin(w - 0.6f) * 10f;
        p[FigureJoint.Neck].X = 14f + MathF.Abs(c) * 6f;
    }

    public static void ZombieWalk(float t, FigurePose p) => Lurch(t, p, 0.8f, 26f, 14f, 0.05f);

    public static void ZombieRun(float t, FigurePose p)
    {
        Lurch(t * 1.6f, p, 0.95f, 40f, 22f, 0.07f);
        p[FigureJoint.ShoulderL].X -= 8f;
        p[FigureJoint.ShoulderR].X -= 8f;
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
