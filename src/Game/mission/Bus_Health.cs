using System.Globalization;
using Blastline.Engine;

namespace Blastline.Mission;

/// <summary>
/// A burning vehicle that is put out by particle hits (the player's shots report as such):
/// the first fire dies at 80 hits, the second at 150, the smoke at 219, and the final effect
/// plays on the 220th.
/// </summary>
public sealed class Bus_Health : Component
{
    public int Current_Health;
    public int particleCount;
    public ParticleSystem? Smoke_Particle;
    public ParticleSystem? Fire_Particle;
    public ParticleSystem? Fire_Particle1;
    /// <summary>The final effect, played when the count reaches <see cref="Current_Health"/>.</summary>
    public ParticleSystem? Snow_Particles;

    protected override void OnFirstFrame()
    {
        Current_Health = 220;
    }

    protected override void OnParticleHit(SceneObject source)
    {
        Log.Info("Particle Hit");
        particleCount++;
        Log.Info(particleCount.ToString(CultureInfo.InvariantCulture));
        // Each stop is made again on every later hit; stopping a stopped effect is harmless.
        if (particleCount >= 80)
        {
            Fire_Particle!.Stop();
            if (particleCount >= 150)
            {
                Fire_Particle1!.Stop();
                if (particleCount >= 219) Smoke_Particle!.Stop();
            }
        }
        if (particleCount == Current_Health) Snow_Particles!.Play();
    }
}
