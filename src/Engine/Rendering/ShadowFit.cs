using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// Where the sun's shadow map looks: an orthographic box along the light around the sphere that
/// holds the camera's view from its near plane out to the shadow distance. The sphere's size
/// depends only on the lens, so turning the camera never rescales the map, and its centre is
/// moved in whole texels of the map, so moving the camera never slides the texels across the
/// ground: the shadow's edges stay put instead of crawling.
/// </summary>
public readonly struct ShadowFit
{
    /// <summary>World to the light's clip space, in System.Numerics' conventions (row vectors, depth 0..w).</summary>
    public Matrix4x4 ViewProjection { get; init; }

    /// <summary>The view's bounding sphere, snapped: the map covers twice the radius across.</summary>
    public Vector3 Centre { get; init; }

    public float Radius { get; init; }

    /// <summary>One texel of the map, in metres.</summary>
    public float Texel { get; init; }

    /// <summary>The box's length along the light, metres.</summary>
    public float Depth { get; init; }

    /// <summary>Where the box starts, toward the sun, and the way it looks.</summary>
    public Vector3 Eye { get; init; }

    public Vector3 Direction { get; init; }

    /// <summary>
    /// The box for a camera at eye looking along forward with a vertical field of view in degrees,
    /// out to distance; casters up to reach metres beyond the sphere toward the sun are kept.
    /// </summary>
    public static ShadowFit For(Vector3 eye, Vector3 forward, float fieldOfView, float aspect, float near, float distance,
        Vector3 lightDirection, int mapSize, float reach)
    {
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        if (lightDirection.LengthSquared() < 1e-8f) lightDirection = -Vector3.UnitY;
        var dir = Vector3.Normalize(lightDirection);
        mapSize = Math.Max(16, mapSize);
        float far = Math.Max(near + 0.1f, distance);
        float tanY = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        float tanX = tanY * Math.Max(0.01f, aspect);
        float k = tanX * tanX + tanY * tanY;
        // The sphere through the slice's near and far corners; past the far plane it stops there.
        float along = Math.Min(far, 0.5f * (near + far) * (1f + k));
        float radius = MathF.Sqrt((far - along) * (far - along) + far * far * k);
        radius = MathF.Ceiling(radius * 4f) / 4f; // a steady size, not one that breathes with rounding
        float texel = 2f * radius / mapSize;

        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);
        var centre = Vector3.Transform(eye + forward * along, view);
        centre.X = MathF.Floor(centre.X / texel) * texel;
        centre.Y = MathF.Floor(centre.Y / texel) * texel;
        // The view looks down its -Z: distances in front are -z.
        float nearPlane = -centre.Z - radius - reach, farPlane = -centre.Z + radius;
        var projection = Matrix4x4.CreateOrthographicOffCenter(centre.X - radius, centre.X + radius,
            centre.Y - radius, centre.Y + radius, nearPlane, farPlane);
        Matrix4x4.Invert(view, out var toWorld);
        var worldCentre = Vector3.Transform(centre, toWorld);
        return new ShadowFit
        {
            ViewProjection = view * projection,
            Centre = worldCentre,
            Radius = radius,
            Texel = texel,
            Depth = farPlane - nearPlane,
            Eye = worldCentre - dir * (radius + reach),
            Direction = dir,
        };
    }

    /// <summary>
    /// Whether every point lies in the map at least marginTexels in from its sides, and within
    /// its depth: a view whose corners all do finds every point it shows inside this map.
    /// </summary>
    public bool Holds(ReadOnlySpan<Vector3> points, float marginTexels)
    {
        float edge = 1f - marginTexels * Texel / Math.Max(1e-6f, Radius);
        foreach (var p in points)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), ViewProjection);
            if (!(MathF.Abs(c.X) <= edge && MathF.Abs(c.Y) <= edge && c.Z >= 0f && c.Z <= 1f)) return false;
        }
        return true;
    }
}
