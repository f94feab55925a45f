using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// One extra shape drawn by a renderer: placed relative to one of the renderer's bones (or the
/// renderer's own object when <see cref="Bone"/> is -1) and painted with material slot
/// <see cref="Slot"/>. A figure's limbs are parts on its joints, so posing the joints moves them.
/// </summary>
public struct MeshPart
{
    public MeshPart(Primitive primitive, int slot, int bone, Vector3 offset, Vector3 scale, Quaternion? rotation = null)
    {
        Primitive = primitive;
        Slot = slot;
        Bone = bone;
        Offset = offset;
        Scale = scale;
        Rotation = rotation ?? Quaternion.Identity;
    }

    public Primitive Primitive;
    /// <summary>Material slot; slots past the end of the list use the last one.</summary>
    public int Slot;
    /// <summary>Index into the renderer's bones, -1 for the renderer's own object.</summary>
    public int Bone;
    public Vector3 Offset;
    public Vector3 Scale;
    public Quaternion Rotation;

    /// <summary>The part's placement relative to its bone.</summary>
    public readonly Matrix4x4 LocalMatrix
        => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset);
}
