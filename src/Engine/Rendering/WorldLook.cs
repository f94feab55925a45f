namespace Blastline.Engine;

/// <summary>The look of the whole world: ambient light, fog and sky. One per engine.</summary>
public sealed class WorldLook
{
    public ColorF AmbientColor { get; set; } = new(0.38f, 0.40f, 0.46f);

    public bool Fog { get; set; }

    public ColorF FogColor { get; set; } = new(0.62f, 0.70f, 0.80f);

    /// <summary>Exponential-squared fog: at 1/density metres about 63% of the colour is fog.</summary>
    public float FogDensity { get; set; } = 0.01f;

    public ColorF SkyTop { get; set; } = new(0.30f, 0.52f, 0.85f);

    public ColorF SkyBottom { get; set; } = new(0.78f, 0.85f, 0.92f);

    /// <summary>Used when no light is live, so an unlit scene still reads.</summary>
    public ColorF DefaultLightColor { get; set; } = new(0.9f, 0.9f, 0.9f);
}
