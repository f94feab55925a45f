using System.Numerics;
using Blastline.Engine;

namespace Blastline;

/// <summary>
/// Extra shapes on a built figure: hats, helmets, packs, visors and a rifle. Gear goes into a
/// material slot of its own on the renderer it rides on, so dressing a skin (which sets slot 0,
/// or slots 0 and 1 of a two-slot figure) never repaints it.
/// </summary>
public static class FigureGear
{
    public const string GunName = "Gun";
    public const string MuzzleName = "Muzzle";

    /// <summary>The figure's height over the standard 1.8 m, read back from where its neck was put.</summary>
    static float Scale(Figure f) => MathF.Max(f.RestPositions[(int)FigureJoint.Neck].Y / 0.52f, 0.01f);

    /// <summary>Adds parts on one joint to a renderer, in a new slot painted with the material.</summary>
    public static void AddParts(MeshRenderer renderer, Material material, FigureJoint joint, params (Primitive Shape, Vector3 Offset, Vector3 Size, Quaternion Rotation)[] shapes)
    {
        var slots = renderer.SharedMaterials;
        int slot = Array.IndexOf(slots, material);
        if (slot < 0)
        {
            var grown = new Material?[slots.Length + 1];
            slots.CopyTo(grown, 0);
            grown[^1] = material;
            renderer.SharedMaterials = grown;
            slot = grown.Length - 1;
        }
        var parts = renderer.Parts;
        var more = new MeshPart[parts.Length + shapes.Length];
        parts.CopyTo(more, 0);
        for (int i = 0; i < shapes.Length; i++)
            more[parts.Length + i] = new MeshPart(shapes[i].Shape, slot, (int)joint, shapes[i].Offset, shapes[i].Size, shapes[i].Rotation);
        renderer.Parts = more;
    }

    /// <summary>The renderer that draws the head: child 2 on a split figure, child 0 otherwise.</summary>
    public static MeshRenderer HeadRenderer(Figure f) => f.HeadRenderer is { Visible: true } h ? h : f.BodyRenderer!;

    public static void Add(Figure f, CharacterGear gear, Material material, float bulk)
    {
        float s = Scale(f);
        var none = Quaternion.Identity;
        (Primitive, Vector3, Vector3, Quaternion) P(Primitive p, float x, float y, float z, float sx, float sy, float sz, Quaternion? r = null)
            => (p, new Vector3(x, y, z) * s, new Vector3(sx, sy, sz) * s, r ?? none);
        var head = HeadRenderer(f);
        switch (gear)
        {
            case CharacterGear.Cap:
                AddParts(head, material, FigureJoint.Neck,
                    P(Primitive.Sphere, 0, 0.25f, 0, 0.27f, 0.15f, 0.28f),
                    P(Primitive.Box, 0, 0.255f, 0.14f, 0.2f, 0.025f, 0.13f));
                break;
            case CharacterGear.Helmet:
                // Sat high and back, with the rim over the brows, so the face shows under it.
                AddParts(head, material, FigureJoint.Neck,
                    P(Primitive.Sphere, 0, 0.262f, -0.02f, 0.31f, 0.2f, 0.31f),
                    P(Primitive.Box, 0, 0.247f, -0.01f, 0.33f, 0.026f, 0.33f));
                // A strap across the chest, so the skin still shows on the jacket.
                AddParts(f.BodyRenderer!, material, FigureJoint.Spine,
                    P(Primitive.Box, 0, 0.27f, 0.125f * bulk, 0.07f, 0.6f, 0.025f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.62f)));
                break;
            case CharacterGear.Backpack:
                AddParts(f.BodyRenderer!, material, FigureJoint.Spine,
                    P(Primitive.Box, 0, 0.28f, -0.19f * bulk, 0.32f * bulk, 0.38f, 0.16f),
                    P(Primitive.Cylinder, 0, 0.5f, -0.19f * bulk, 0.13f, 0.36f, 0.13f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)));
                break;
            case CharacterGear.Shades:
                AddParts(head, material, FigureJoint.Neck,
                    P(Primitive.Box, 0, 0.19f, 0.125f, 0.21f, 0.045f, 0.04f));
                AddParts(f.BodyRenderer!, material, FigureJoint.Spine,
                    P(Primitive.Box, 0, 0.33f, 0.125f * bulk, 0.05f, 0.26f, 0.02f));
                break;
            case CharacterGear.Beret:
                AddParts(head, material, FigureJoint.Neck,
                    P(Primitive.Sphere, 0.025f, 0.29f, -0.01f, 0.29f, 0.09f, 0.29f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.22f)));
                break;
            case CharacterGear.Visor:
                AddParts(head, material, FigureJoint.Neck,
                    P(Primitive.Box, 0, 0.19f, 0.118f, 0.22f, 0.06f, 0.06f));
                break;
        }
    }

    /// <summary>A rifle in the right hand, as its own object under the forearm, with a "Muzzle" point at the barrel's end.</summary>
    public static SceneObject AddGun(Figure f, Material metal, Material? furniture = null)
    {
        float s = Scale(f);
        var forearm = f.Joint(FigureJoint.ElbowR)!;
        var gun = new SceneObject(GunName, forearm.Object);
        var r = gun.AddComponent<MeshRenderer>();
        r.DrawPrimitive = false;
        r.SharedMaterials = new Material?[] { metal, furniture ?? metal };
        // Along the forearm (-Y); +Z of the forearm is up when the arm aims forward.
        MeshPart M(Primitive p, int slot, float x, float y, float z, float sx, float sy, float sz)
            => new(p, slot, -1, new Vector3(x, y, z) * s, new Vector3(sx, sy, sz) * s);
        r.Parts = new[]
        {
            M(Primitive.Box, 1, 0, -0.2f, 0.0f, 0.05f, 0.17f, 0.09f),
            M(Primitive.Box, 0, 0, -0.4f, 0.02f, 0.065f, 0.25f, 0.1f),
            M(Primitive.Cylinder, 0, 0, -0.64f, 0.04f, 0.035f, 0.26f, 0.035f),
            M(Primitive.Box, 0, 0, -0.37f, -0.075f, 0.045f, 0.07f, 0.13f),
        };
        var muzzle = new SceneObject(MuzzleName, gun);
        muzzle.Transform.LocalPosition = new Vector3(0, -0.78f, 0.04f) * s;
        muzzle.Transform.LocalEulerAngles = new Vector3(90f, 0, 0); // forward (+Z) along the barrel
        return gun;
    }
}
