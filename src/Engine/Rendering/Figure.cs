using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// A humanoid of primitives. <see cref="Build"/> gives the parent these children, in order:
/// 0 "Body", 1 "Legs", 2 "Head" (each with a <see cref="MeshRenderer"/> whose parts ride on the
/// joints; see <see cref="FigureLayout"/>), then 3 "Hips", the root of the joints: Hips, Spine,
/// Neck, ShoulderL/R, ElbowL/R, HipL/R, KneeL/R. The feet stand at the parent's origin, facing +Z.
/// An <see cref="Animator"/> on the same object poses the joints.
/// </summary>
public sealed class Figure : Component
{
    public const int JointCount = 11;

    /// <summary>Joint transforms by <see cref="FigureJoint"/>.</summary>
    public Transform?[] Joints = new Transform?[JointCount];

    /// <summary>The joints' local positions when built; poses move relative to them.</summary>
    public Vector3[] RestPositions = new Vector3[JointCount];

    public MeshRenderer? BodyRenderer;
    public MeshRenderer? LegsRenderer;
    public MeshRenderer? HeadRenderer;

    public Transform? Joint(FigureJoint joint) => Joints[(int)joint];

    internal override void Attach() => Object.Engine.figures.Add(this);

    internal override void Detach() => Object.Engine.figures.Remove(this);

    /// <summary>Builds a figure under the parent and returns its <see cref="Figure"/> component.</summary>
    public static Figure Build(SceneObject parent, FigureStyle? style = null)
    {
        style ??= new FigureStyle();
        float s = style.Height / 1.8f;
        float w = style.Bulk;

        var bodyObj = new SceneObject("Body", parent);
        var legsObj = new SceneObject("Legs", parent);
        var headObj = new SceneObject("Head", parent);

        var joints = new Transform?[JointCount];
        var rest = new Vector3[JointCount];
        Transform J(FigureJoint j, Transform? under, SceneObject? root, float x, float y)
        {
            var o = new SceneObject(j.ToString(), under?.Object ?? root);
            var p = new Vector3(x, y, 0) * s;
            o.Transform.LocalPosition = p;
            joints[(int)j] = o.Transform;
            rest[(int)j] = p;
            return o.Transform;
        }
        // Left is +X: our Right is -X.
        var hips = J(FigureJoint.Hips, null, parent, 0, 0.95f);
        var spine = J(FigureJoint.Spine, hips, null, 0, 0.04f);
        J(FigureJoint.Neck, spine, null, 0, 0.52f);
        var shL = J(FigureJoint.ShoulderL, spine, null, 0.23f * w, 0.46f);
        J(FigureJoint.ElbowL, shL, null, 0, -0.29f);
        var shR = J(FigureJoint.ShoulderR, spine, null, -0.23f * w, 0.46f);
        J(FigureJoint.ElbowR, shR, null, 0, -0.29f);
        var hipL = J(FigureJoint.HipL, hips, null, 0.1f * w, -0.02f);
        J(FigureJoint.KneeL, hipL, null, 0, -0.45f);
        var hipR = J(FigureJoint.HipR, hips, null, -0.1f * w, -0.02f);
        J(FigureJoint.KneeR, hipR, null, 0, -0.45f);

        MeshPart P(Primitive prim, FigureJoint bone, float x, float y, float z, float sx, float sy, float sz, int slot = 0)
            => new(prim, slot, (int)bone, new Vector3(x, y, z) * s, new Vector3(sx, sy, sz) * s);

        // Limbs are capsules: 1 across and 2 high before scaling.
        var body = new[]
        {
            P(Primitive.Box, FigureJoint.Spine, 0, 0.25f, 0, 0.42f * w, 0.5f, 0.24f * w),
            P(Primitive.Sphere, FigureJoint.ShoulderL, 0, 0, 0, 0.15f * w, 0.15f, 0.15f * w),
            P(Primitive.Sphere, FigureJoint.ShoulderR, 0, 0, 0, 0.15f * w, 0.15f, 0.15f * w),
            P(Primitive.Capsule, FigureJoint.ShoulderL, 0, -0.14f, 0, 0.12f * w, 0.15f, 0.12f * w),
            P(Primitive.Capsule, FigureJoint.ShoulderR, 0, -0.14f, 0, 0.12f * w, 0.15f, 0.12f * w),
            P(Primitive.Capsule, FigureJoint.ElbowL, 0, -0.13f, 0, 0.1f * w, 0.14f, 0.1f * w),
            P(Primitive.Capsule, FigureJoint.ElbowR, 0, -0.13f, 0, 0.1f * w, 0.14f, 0.1f * w),
        };
        var hands = new[]
        {
            P(Primitive.Sphere, FigureJoint.ElbowL, 0, -0.29f, 0, 0.1f, 0.11f, 0.1f),
            P(Primitive.Sphere, FigureJoint.ElbowR, 0, -0.29f, 0, 0.1f, 0.11f, 0.1f),
        };
        var legs = new[]
        {
            P(Primitive.Box, FigureJoint.Hips, 0, -0.01f, 0, 0.38f * w, 0.16f, 0.22f * w),
            P(Primitive.Capsule, FigureJoint.HipL, 0, -0.22f, 0, 0.16f * w, 0.2f, 0.16f * w),
            P(Primitive.Capsule, FigureJoint.HipR, 0, -0.22f, 0, 0.16f * w, 0.2f, 0.16f * w),
            P(Primitive.Capsule, FigureJoint.KneeL, 0, -0.22f, 0, 0.13f * w, 0.2f, 0.13f * w),
            P(Primitive.Capsule, FigureJoint.KneeR, 0, -0.22f, 0, 0.13f * w, 0.2f, 0.13f * w),
            P(Primitive.Box, FigureJoint.KneeL, 0, -0.44f, 0.05f, 0.13f * w, 0.08f, 0.26f),
            P(Primitive.Box, FigureJoint.KneeR, 0, -0.44f, 0.05f, 0.13f * w, 0.08f, 0.26f),
        };
        var head = new[]
        {
            P(Primitive.Cylinder, FigureJoint.Neck, 0, 0.03f, 0, 0.11f, 0.1f, 0.11f),
            P(Primitive.Sphere, FigureJoint.Neck, 0, 0.17f, 0.01f, 0.25f, 0.28f, 0.26f),
        };

        var bodyR = bodyObj.AddComponent<MeshRenderer>();
        var legsR = legsObj.AddComponent<MeshRenderer>();
        var headR = headObj.AddComponent<MeshRenderer>();
        foreach (var r in new[] { bodyR, legsR, headR })
        {
            r.DrawPrimitive = false;
            r.Bones = joints;
        }

        var bodyMat = style.Body ?? new Material("Body", new ColorF(0.25f, 0.4f, 0.6f));
        var legsMat = style.Legs ?? new Material("Legs", new ColorF(0.22f, 0.22f, 0.26f));
        var headMat = style.Head ?? new Material("Head", new ColorF(0.93f, 0.76f, 0.62f));
        bool separateHands = style.Hands != null;

        switch (style.Layout)
        {
            case FigureLayout.Split:
                bodyR.SharedMaterials = separateHands ? new[] { bodyMat, style.Hands } : new[] { bodyMat, headMat };
                bodyR.Parts = Concat(body, WithSlot(hands, 1));
                legsR.Material = legsMat;
                legsR.Parts = legs;
                headR.Material = headMat;
                headR.Parts = head;
                break;
            case FigureLayout.Single:
                bodyR.Material = bodyMat;
                bodyR.Parts = Concat(Concat(body, hands), Concat(legs, head));
                legsR.Visible = headR.Visible = false;
                break;
            default:
                bodyR.SharedMaterials = new[] { headMat, bodyMat };
                bodyR.Parts = Concat(Concat(WithSlot(body, 1), WithSlot(legs, 1)), Concat(WithSlot(hands, 0), WithSlot(head, 0)));
                legsR.Visible = headR.Visible = false;
                break;
        }

        var figure = parent.AddComponent<Figure>();
        figure.Joints = joints;
        figure.RestPositions = rest;
        figure.BodyRenderer = bodyR;
        figure.LegsRenderer = legsR;
        figure.HeadRenderer = headR;
        return figure;
    }

    static MeshPart[] WithSlot(MeshPart[] parts, int slot)
    {
        var copy = (MeshPart[])parts.Clone();
        for (int i = 0; i < copy.Length; i++) copy[i].Slot = slot;
        return copy;
    }

    static MeshPart[] Concat(MeshPart[] a, MeshPart[] b)
    {
        var r = new MeshPart[a.Length + b.Length];
        a.CopyTo(r, 0);
        b.CopyTo(r, a.Length);
        return r;
    }
}
