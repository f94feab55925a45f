using System.Numerics;

namespace Blastline.Engine;

/// <summary>One shape of merged scenery: a primitive, its placement relative to the batch, its material, whether it casts a shadow.</summary>
public readonly struct StaticShape(Primitive primitive, Matrix4x4 place, Material? material, bool castShadow = true)
{
    public readonly bool CastShadow = castShadow;
    public readonly Primitive Primitive = primitive;
    public readonly Matrix4x4 Place = place;
    public readonly Material? Material = material;
}
