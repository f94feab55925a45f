using System.Numerics;
using Blastline.Engine;

namespace Blastline;

/// <summary>Sky, fog, ambient and sun of a level; <see cref="Apply"/> hands them to the engine.</summary>
public sealed record LevelLook(
    ColorF SkyTop,
    ColorF SkyBottom,
    ColorF Ambient,
    ColorF FogColor,
    float FogDensity,
    ColorF SunColor,
    float SunIntensity,
    Vector3 SunEuler)
{
    public void Apply(RenderSettings settings, Light? sun = null)
    {
        settings.SkyTop = SkyTop;
        settings.SkyBottom = SkyBottom;
        settings.AmbientColor = Ambient;
        settings.Fog = FogDensity > 0f;
        settings.FogColor = FogColor;
        settings.FogDensity = FogDensity;
        if (sun == null) return;
        sun.Color = SunColor;
        sun.Intensity = SunIntensity;
        sun.Transform.EulerAngles = SunEuler;
    }
}
