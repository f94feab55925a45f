using System.Numerics;

namespace Blastline;

/// <summary>
/// How a fighter carries the rifle when not shooting (Euler degrees on the rest pose): the
/// right forearm points the gun forward and across the body, the left hand reaches its fore-end,
/// both clear of the chest. <see cref="Lean"/> tips the spine, <see cref="Crouch"/> bends the knees.
/// </summary>
public sealed record FighterStance(Vector3 ShoulderR, Vector3 ElbowR, Vector3 ShoulderL, Vector3 ElbowL, float Lean, float Crouch);
