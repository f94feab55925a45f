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

    /// <summary>
    /// The shapes that make the figure read (chest, shoulders, hands, boots, face): each names
    /// its child and its index among that renderer's parts. Gear added later only appends parts,
    /// so these stay put.
    /// </summary>
    public FigurePart[] Features = Array.Empty<FigurePart>();

    /// <summary>The featured parts of one kind.</summary>
    public IEnumerable<(MeshRenderer Renderer, MeshPart Part)> FeatureParts(FigureFeature feature)
    {
        var renderers = new[] { BodyRenderer, LegsRenderer, HeadRenderer };
        foreach (var f in Features)
            if (f.Feature == feature && renderers[f.Child] is { } r && f.Part < r.Parts.Length)
                yield return (r, r.Parts[f.Part]);
    }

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

        var groups = new List<(MeshPart Part, FigureFeature? Feature)>[GroupCount];
        for (int g = 0; g < GroupCount; g++) groups[g] = new();
        void P(int group, Primitive prim, FigureJoint bone, float x, float y, float z, float sx, float sy, float sz, FigureFeature? feature = null, float roll = 0f, float pitch = 0f)
        {
            var turn = roll == 0f && pitch == 0f ? (Quaternion?)null : Quaternion.CreateFromYawPitchRoll(0, pitch, roll);
            // The face's features, the thumb and the boot's toe and sole sit on bigger shapes.
            bool detail = feature is FigureFeature.EyeWhite or FigureFeature.Pupil or FigureFeature.Brow or FigureFeature.Mouth
                or FigureFeature.Thumb or FigureFeature.Toe or FigureFeature.Sole;
            groups[group].Add((new MeshPart(prim, 0, (int)bone, new Vector3(x, y, z) * s, new Vector3(sx, sy, sz) * s, turn) { Detail = detail }, feature));
        }

        // A chest wider than the waist; limbs are capsules, 1 across and 2 high before scaling.
        P(BodyGroup, Primitive.Box, FigureJoint.Spine, 0, 0.33f, 0, 0.45f * w, 0.34f, 0.24f * w, FigureFeature.Chest);
        P(BodyGroup, Primitive.Box, FigureJoint.Spine, 0, 0.09f, 0, 0.35f * w, 0.2f, 0.2f * w, FigureFeature.Waist);
        foreach (var (side, upper, lower) in new[] { (1f, FigureJoint.ShoulderL, FigureJoint.ElbowL), (-1f, FigureJoint.ShoulderR, FigureJoint.ElbowR) })
        {
            // The deltoid rounds the shoulder; a flat pad on top gives it an edge the light catches.
            P(BodyGroup, Primitive.Sphere, upper, side * 0.015f * w, -0.01f, 0, 0.18f * w, 0.17f, 0.17f * w, FigureFeature.Shoulder);
            P(BodyGroup, Primitive.Box, upper, side * 0.025f * w, 0.04f, 0, 0.14f * w, 0.04f, 0.16f * w, FigureFeature.ShoulderPad, -side * 0.32f);
            P(BodyGroup, Primitive.Capsule, upper, 0, -0.14f, 0, 0.12f * w, 0.15f, 0.12f * w);
            P(BodyGroup, Primitive.Capsule, lower, 0, -0.13f, 0, 0.1f * w, 0.14f, 0.1f * w);
            // A flat hand, palm inward, with the thumb forward of it.
            P(HandsGroup, Primitive.Box, lower, side * 0.005f, -0.29f, 0, 0.06f, 0.11f, 0.095f, FigureFeature.Hand);
            P(HandsGroup, Primitive.Box, lower, -side * 0.02f, -0.27f, 0.055f, 0.035f, 0.065f, 0.035f, FigureFeature.Thumb, side * 0.3f);
        }

        P(LegsGroup, Primitive.Box, FigureJoint.Hips, 0, -0.01f, 0, 0.38f * w, 0.16f, 0.22f * w);
        foreach (var (upper, lower) in new[] { (FigureJoint.HipL, FigureJoint.KneeL), (FigureJoint.HipR, FigureJoint.KneeR) })
        {
            // Thigh and shin overlap at the knee, so a bent leg shows no gap.
            P(LegsGroup, Primitive.Capsule, upper, 0, -0.23f, 0, 0.16f * w, 0.22f, 0.16f * w);
            P(LegsGroup, Primitive.Capsule, lower, 0, -0.19f, 0, 0.13f * w, 0.2f, 0.13f * w);
            // A boot: the foot up over the ankle, a bevelled toe cap and a sole a little proud of it all.
            P(BootsGroup, Primitive.Box, lower, 0, -0.405f, 0.04f, 0.14f * w, 0.11f, 0.23f, FigureFeature.Boot);
            P(BootsGroup, Primitive.Box, lower, 0, -0.43f, 0.16f, 0.13f * w, 0.07f, 0.07f, FigureFeature.Toe, 0f, 0.5f);
            P(BootsGroup, Primitive.Box, lower, 0, -0.465f, 0.06f, 0.15f * w, 0.025f, 0.29f, FigureFeature.Sole);
        }

        P(HeadGroup, Primitive.Cylinder, FigureJoint.Neck, 0, 0.03f, 0, 0.11f, 0.1f, 0.11f);
        P(HeadGroup, Primitive.Sphere, FigureJoint.Neck, 0, 0.17f, 0.01f, 0.25f, 0.28f, 0.26f);
        foreach (float side in new[] { 1f, -1f })
        {
            // Eyes are boxes (cheap to shade) just proud of the head's curve; brows tilt down toward the nose.
            P(EyesGroup, Primitive.Box, FigureJoint.Neck, side * 0.047f, 0.185f, 0.122f, 0.05f, 0.034f, 0.03f, FigureFeature.EyeWhite);
            P(PupilsGroup, Primitive.Box, FigureJoint.Neck, side * 0.043f, 0.184f, 0.134f, 0.022f, 0.028f, 0.012f, FigureFeature.Pupil);
            P(BrowsGroup, Primitive.Box, FigureJoint.Neck, side * 0.05f, 0.222f, 0.127f, 0.062f, 0.015f, 0.022f, FigureFeature.Brow, side * 0.16f, -0.3f);
        }
        P(BrowsGroup, Primitive.Box, FigureJoint.Neck, 0, 0.105f, 0.127f, 0.055f, 0.011f, 0.014f, FigureFeature.Mouth, 0f, 0.35f);

        var bodyR = bodyObj.AddComponent<MeshRenderer>();
        var legsR = legsObj.AddComponent<MeshRenderer>();
        var headR = headObj.AddComponent<MeshRenderer>();
        var renderers = new[] { bodyR, legsR, headR };
        foreach (var r in renderers)
        {
            r.DrawPrimitive = false;
            r.Bones = joints;
        }

        var bodyMat = style.Body ?? new Material("Body", new ColorF(0.25f, 0.4f, 0.6f));
        var legsMat = style.Legs ?? new Material("Legs", new ColorF(0.22f, 0.22f, 0.26f));
        var headMat = style.Head ?? new Material("Head", new ColorF(0.93f, 0.76f, 0.62f));
        var bootsMat = style.Boots ?? new Material("Boots", new ColorF(0.16f, 0.15f, 0.14f));
        var eyesMat = style.Eyes ?? new Material("Eyes", new ColorF(0.95f, 0.94f, 0.91f));
        var pupilsMat = style.Pupils ?? new Material("Pupils", new ColorF(0.1f, 0.1f, 0.12f));
        var browsMat = style.Brows ?? new Material("Brows", new ColorF(0.2f, 0.15f, 0.12f));
        bool separateHands = style.Hands != null;

        // Which renderer (child) and slot each group of shapes goes to.
        var child = new int[GroupCount];
        var slot = new int[GroupCount];
        void Put(int group, int c, int sl)
        {
            child[group] = c;
            slot[group] = sl;
        }
        switch (style.Layout)
        {
            case FigureLayout.Split:
                bodyR.SharedMaterials = separateHands ? new[] { bodyMat, style.Hands } : new[] { bodyMat, headMat };
                legsR.SharedMaterials = new[] { legsMat, bootsMat };
                headR.SharedMaterials = new[] { headMat, eyesMat, pupilsMat, browsMat };
                Put(BodyGroup, 0, 0);
                Put(HandsGroup, 0, 1);
                Put(LegsGroup, 1, 0);
                Put(BootsGroup, 1, 1);
                Put(HeadGroup, 2, 0);
                Put(EyesGroup, 2, 1);
                Put(PupilsGroup, 2, 2);
                Put(BrowsGroup, 2, 3);
                break;
            case FigureLayout.Single:
                bodyR.SharedMaterials = new[] { bodyMat, bootsMat, eyesMat, pupilsMat, browsMat };
                Put(BootsGroup, 0, 1);
                Put(EyesGroup, 0, 2);
                Put(PupilsGroup, 0, 3);
                Put(BrowsGroup, 0, 4);
                legsR.Visible = headR.Visible = false;
                break;
            default:
                bodyR.SharedMaterials = new[] { headMat, bodyMat, bootsMat, eyesMat, pupilsMat, browsMat };
                Put(BodyGroup, 0, 1);
                Put(LegsGroup, 0, 1);
                Put(BootsGroup, 0, 2);
                Put(EyesGroup, 0, 3);
                Put(PupilsGroup, 0, 4);
                Put(BrowsGroup, 0, 5);
                legsR.Visible = headR.Visible = false;
                break;
        }

        var lists = new[] { new List<MeshPart>(), new List<MeshPart>(), new List<MeshPart>() };
        var features = new List<FigurePart>();
        for (int g = 0; g < GroupCount; g++)
        {
            var into = lists[child[g]];
            foreach (var (part, feature) in groups[g])
            {
                var placed = part;
                placed.Slot = slot[g];
                if (feature is { } f) features.Add(new FigurePart(f, child[g], into.Count));
                into.Add(placed);
            }
        }
        for (int c = 0; c < 3; c++)
            if (lists[c].Count > 0) renderers[c].Parts = lists[c].ToArray();

        var figure = parent.AddComponent<Figure>();
        figure.Joints = joints;
        figure.RestPositions = rest;
        figure.BodyRenderer = bodyR;
        figure.LegsRenderer = legsR;
        figure.HeadRenderer = headR;
        figure.Features = features.ToArray();
        return figure;
    }

    // Shapes are built in groups, each drawn by one renderer slot the layout picks.
    const int BodyGroup = 0, HandsGroup = 1, LegsGroup = 2, BootsGroup = 3, HeadGroup = 4, EyesGroup = 5, PupilsGroup = 6, BrowsGroup = 7, GroupCount = 8;
}
