namespace Blastline.Engine;

/// <summary>
/// A small light that shines all round from its object's position, fading to nothing at
/// <see cref="Range"/>: a muzzle's flash on the walls beside it, say. Only a few of them light a
/// frame (the ones nearest the camera), so they are meant to be short-lived: switch the
/// component on for the flash and off after it.
/// </summary>
public sealed class PointLight : Component
{
    public ColorF Color { get; set; } = new(1f, 0.8f, 0.45f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Metres at which its light has faded out.</summary>
    public float Range { get; set; } = 5f;

    internal override void Attach() => Object.Engine.pointLights.Add(this);

    internal override void Detach() => Object.Engine.pointLights.Remove(this);
}
