namespace Blastline.Engine;

/// <summary>
/// The shapes the world is built of. Each fits a unit size centred on its object, so the
/// object's scale is the shape's size: a box of 1 x 1 x 1, a sphere, cylinder and cone of
/// diameter 1 (cylinder and cone 1 high, the cone's tip at +Y), a capsule of diameter 1 and
/// height 2, a plane of 1 x 1 lying in XZ and facing +Y.
/// </summary>
public enum Primitive
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}
