using Blastline.Engine;
using Blastline.Mission;

namespace Blastline;

public static partial class CharacterCatalog
{
    /// <summary>
    /// Builds character <paramref name="index"/> (carousel order) as a new object named by its
    /// model name under the parent: the figure in skin 1, its gear and rifle, the three skins in
    /// a <see cref="Player_Materials"/>, the "Player" tag and an animator with the game's states.
    /// The shooter kit's components are the scene assembler's to add.
    /// </summary>
    public static SceneObject Build(int index, SceneObject? parent = null)
    {
        var root = new SceneObject(All[index].ModelName, parent) { Tag = Tags.Player };
        Dress(index, root);
        return root;
    }

    /// <summary>Builds character <paramref name="index"/> onto an existing object.</summary>
    public static Figure Dress(int index, SceneObject target)
    {
        var def = All[index];
        var skins = SkinMaterials(index);
        var gloves = new Material(def.ModelName + " Gloves", def.Gloves);
        var figure = Figure.Build(target, new FigureStyle
        {
            Layout = def.Layout,
            Height = def.Height,
            Bulk = def.Bulk,
            Body = skins.body[0],
            Legs = skins.legs[0],
            Head = skins.head[0],
            Hands = def.Layout == FigureLayout.TwoSlot ? null : gloves,
            // Boots match the gloves; the armour suit's are a dark alloy.
            Boots = def.Layout == FigureLayout.TwoSlot ? new Material(def.ModelName + " Boots", ColorF.Hex("#3A3F47")) : new Material(def.ModelName + " Boots", def.Gloves),
        });
        var gear = new Material(def.ModelName + " " + def.Gear, def.GearColour);
        if (def.Gear == CharacterGear.Visor) gear.Emission = def.GearColour * new ColorF(0.8f, 0.8f, 0.8f);
        FigureGear.Add(figure, def.Gear, gear, def.Bulk);
        FigureGear.AddGun(figure, new Material("Gun Metal", ColorF.Hex("#2B2E33")), new Material("Gun Stock", ColorF.Hex("#4A3424")));

        var materials = target.AddComponent<Player_Materials>();
        materials.body = skins.body;
        materials.head = skins.head;
        materials.legs = skins.legs;

        AddAnimator(target, Stances[index]);
        return figure;
    }

    /// <summary>
    /// The three skins' materials of a character. Where a skin leaves a mesh alone (legs and
    /// head of the single-mesh characters, legs of the two-slot one) its entries are the
    /// character's own materials, so dressing any skin is always safe.
    /// </summary>
    public static (Material[] body, Material[] head, Material[] legs) SkinMaterials(int index)
    {
        var def = All[index];
        var body = new Material[SkinCount];
        var head = new Material[SkinCount];
        var legs = new Material[SkinCount];
        var ownLegs = new Material(def.ModelName + " Legs", def.Skins[0].Legs);
        var ownHead = new Material(def.ModelName + " Head", def.Skins[0].Head);
        for (int s = 0; s < SkinCount; s++)
        {
            var skin = def.Skins[s];
            body[s] = new Material(def.ModelName + " " + skin.Name, skin.Body);
            switch (index)
            {
                case 4:
                    legs[s] = new Material(def.ModelName + " " + skin.Name + " Legs", skin.Legs);
                    head[s] = new Material(def.ModelName + " " + skin.Name + " Head", skin.Head);
                    break;
                case 5:
                    head[s] = new Material(def.ModelName + " " + skin.Name + " Helmet", skin.Head);
                    legs[s] = body[s];
                    break;
                default:
                    legs[s] = ownLegs;
                    head[s] = ownHead;
                    break;
            }
        }
        return (body, head, legs);
    }

    /// <summary>
    /// Shoot and Death come built in; Idle, Walk and Run carry the rifle the fighter's way when a
    /// stance is given (the built-in ones swing empty arms). The rest are the game's own names.
    /// </summary>
    public static Animator AddAnimator(SceneObject target, FighterStance? stance = null)
    {
        var animator = target.AddComponent<Animator>();
        if (stance != null)
        {
            animator.AddState("Idle", Carry(stance, AnimationClips.Idle, 0.5f));
            animator.AddState("Walk", Carry(stance, AnimationClips.Walk, 0.9f));
            animator.AddState("Run", Carry(stance, AnimationClips.Run, 1.5f));
        }
        animator.AddState(VictoryState, AnimationClips.Victory);
        animator.AddState(SpecialAttackState, AnimationClips.Attack, loop: false);
        animator.AddState(ThrowState, AnimationClips.Throw, loop: false);
        animator.DefaultState = "Idle";
        return animator;
    }

    /// <summary>The legs and body of a built-in clip, with the arms holding the rifle and bobbing a little on each beat.</summary>
    static AnimationClip Carry(FighterStance stance, AnimationClip legs, float rate)
        => (t, p) =>
        {
            legs(t, p);
            float bob = MathF.Sin(t * MathF.PI * 2f * rate * 2f) * (rate > 0.6f ? 2.5f : 1f);
            p[FigureJoint.ShoulderR] = stance.ShoulderR + new System.Numerics.Vector3(bob, 0, 0);
            p[FigureJoint.ElbowR] = stance.ElbowR;
            p[FigureJoint.ShoulderL] = stance.ShoulderL + new System.Numerics.Vector3(bob, 0, 0);
            p[FigureJoint.ElbowL] = stance.ElbowL;
            p[FigureJoint.Spine].X += stance.Lean;
            // Knees give a little under the weight of the gun; the hips drop to keep the feet down.
            p[FigureJoint.KneeL].X += stance.Crouch;
            p[FigureJoint.KneeR].X += stance.Crouch;
            p[FigureJoint.HipL].X -= stance.Crouch * 0.5f;
            p[FigureJoint.HipR].X -= stance.Crouch * 0.5f;
            p.HipsOffset.Y -= stance.Crouch * 0.0012f;
        };
}
