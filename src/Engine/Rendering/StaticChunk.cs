using System.Numerics;

namespace Blastline.Engine;

/// <summary>Shapes of one cell sharing a texture and whether they cast a shadow, drawn as one mesh; the sphere holding them, relative to the batch.</summary>
public sealed class StaticChunk
{
    readonly StaticShape[] shapes;

    internal StaticChunk(Texture? texture, StaticShape[] shapes, bool castShadow = true)
    {
        Texture = texture;
        CastShadow = castShadow;
        this.shapes = shapes;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in shapes)
        {
            var c = s.Place.Translation;
            float r = Frustum.BoundingRadius(s.Place, Frustum.HalfExtents(s.Primitive));
            min = Vector3.Min(min, c - new Vector3(r));
            max = Vector3.Max(max, c + new Vector3(r));
        }
        Centre = (min + max) * 0.5f;
        Radius = (max - min).Length() * 0.5f;
    }

    public Texture? Texture { get; }

    /// <summary>Whether the sun's view draws this chunk: the ground and its paint do not.</summary>
    public bool CastShadow { get; }

    public Vector3 Centre { get; }

    public float Radius { get; }

    public ReadOnlySpan<StaticShape> Shapes => shapes;
}
