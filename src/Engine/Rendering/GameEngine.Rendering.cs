namespace Blastline.Engine;

public sealed partial class GameEngine
{
    internal readonly ComponentRegistry<MeshRenderer> Renderers = new();
    internal readonly ComponentRegistry<Camera> Cameras = new();
    internal readonly ComponentRegistry<Light> Lights = new();
    internal readonly ComponentRegistry<ParticleSystem> ParticleSystems = new();

    /// <summary>Ambient light, fog and sky of the world.</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>The physics seen by colliding particles (wired to the physics world by the game).</summary>
    public IParticleCollisionWorld? ParticleCollisions { get; set; }

    public int RendererCount => Renderers.Count;

    public int ParticleSystemCount => ParticleSystems.Count;

    internal Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            bool bestTagged = false;
            for (int i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                bool tagged = c.Object.CompareTag(Camera.MainCameraTag);
                if (best == null || Better(c, tagged, best, bestTagged))
                {
                    best = c;
                    bestTagged = tagged;
                }
            }
            return best;
        }
    }

    static bool Better(Camera c, bool tagged, Camera best, bool bestTagged)
    {
        if (tagged != bestTagged) return tagged;
        if (c.Depth != best.Depth) return c.Depth > best.Depth;
        return c.sequence < best.sequence;
    }

    /// <summary>The light the world is drawn with: the first live one.</summary>
    internal Light? MainLight => Lights.Count > 0 ? Lights[0] : null;
}
