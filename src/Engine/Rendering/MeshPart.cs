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
        this.offset = offset;
        this.scale = scale;
        this.rotation = rotation ?? Quaternion.Identity;
        Place();
    }

    public Primitive Primitive;
    /// <summary>Material slot; slots past the end of the list use the last one.</summary>
    public int Slot;
    /// <summary>Index into the renderer's bones, -1 for the renderer's own object.</summary>
    public int Bone;

    /// <summary>
    /// A small shape set on a bigger one (a face's eyes, a thumb, a toe cap): its shadow falls
    /// within its neighbours', so it casts none of its own, and it is left out once it is under
    /// two pixels or so across on screen.
    /// </summary>
    public bool Detail;

    Vector3 offset, scale;
    Quaternion rotation;
    Matrix4x4 local;

    public Vector3 Offset
    {
        readonly get => offset;
        set { offset = value; Place(); }
    }

    public Vector3 Scale
    {
        readonly get => scale;
        set { scale = value; Place(); }
    }

    public Quaternion Rotation
    {
        readonly get => rotation;
        set { rotation = value; Place(); }
    }

    /// <summary>The part's placement relative to its bone, worked out when it is placed: every frame reads it.</summary>
    public readonly Matrix4x4 LocalMatrix => local;

    void Place() => local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(offset);
}
