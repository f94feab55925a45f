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
    public void Apply(WorldLook world, Light? sun = null)
    {
        world.SkyTop = SkyTop;
        world.SkyBottom = SkyBottom;
        world.AmbientColor = Ambient;
        world.Fog = FogDensity > 0f;
        world.FogColor = FogColor;
        world.FogDensity = FogDensity;
        if (sun == null) return;
        sun.Color = SunColor;
        sun.Intensity = SunIntensity;
        sun.Transform.EulerAngles = SunEuler;
    }
}
