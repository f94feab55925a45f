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
        });
        var gear = new Material(def.ModelName + " " + def.Gear, def.GearColour);
        if (def.Gear == CharacterGear.Visor) gear.Emission = def.GearColour * new ColorF(0.8f, 0.8f, 0.8f);
        FigureGear.Add(figure, def.Gear, gear, def.Bulk);
        FigureGear.AddGun(figure, new Material("Gun Metal", ColorF.Hex("#2B2E33")), new Material("Gun Stock", ColorF.Hex("#4A3424")));

        var materials = target.AddComponent<Player_Materials>();
        materials.body = skins.body;
        materials.head = skins.head;
        materials.legs = skins.legs;

        AddAnimator(target);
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

    /// <summary>Idle, Walk, Run, Shoot and Death come built in; these are the game's own names.</summary>
    public static Animator AddAnimator(SceneObject target)
    {
        var animator = target.AddComponent<Animator>();
        animator.AddState(VictoryState, AnimationClips.Victory);
        animator.AddState(SpecialAttackState, AnimationClips.Attack, loop: false);
        animator.AddState(ThrowState, AnimationClips.Throw, loop: false);
        animator.DefaultState = "Idle";
        return animator;
    }
}
