namespace Blastline.Engine;

public sealed partial class GameEngine
{
    internal readonly ComponentRegistry<MeshRenderer> renderers = new();
    internal readonly ComponentRegistry<Camera> cameras = new();
    internal readonly ComponentRegistry<Light> lights = new();
    internal readonly ComponentRegistry<PointLight> pointLights = new();
    internal readonly ComponentRegistry<Figure> figures = new();
    internal readonly ComponentRegistry<ParticleSystem> particleSystems = new();
    internal readonly ComponentRegistry<StaticBatch> staticBatches = new();

    /// <summary>Ambient light, fog and sky of the world.</summary>
    public WorldLook WorldLook { get; } = new();

    /// <summary>Fullscreen, vsync, frame cap and world scale, as the window layer is to show them.</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>The physics seen by colliding particles (wired to the physics world by the game).</summary>
    public IParticleCollisionWorld? ParticleCollisions { get; set; }

    public int RendererCount => renderers.Count;

    public int ParticleSystemCount => particleSystems.Count;

    // ---- what a backend draws the world from, with WorldLook: views, nothing copied ----

    /// <summary>The live renderers, in no particular order.</summary>
    public ComponentList<MeshRenderer> Renderers => new(renderers);

    /// <summary>The live batches of merged scenery, in no particular order.</summary>
    public ComponentList<StaticBatch> StaticBatches => new(staticBatches);

    /// <summary>The live point lights, in no particular order.</summary>
    public ComponentList<PointLight> PointLights => new(pointLights);

    /// <summary>The live figures, in no particular order (the renderer puts a soft shadow under each).</summary>
    public ComponentList<Figure> Figures => new(figures);

    /// <summary>The live particle systems, in no particular order.</summary>
    public ComponentList<ParticleSystem> ParticleSystems => new(particleSystems);

    /// <summary>The camera the world is drawn from; how it is chosen: <see cref="Camera.Main"/>.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            bool bestTagged = false;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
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
    public Light? MainLight => lights.Count > 0 ? lights[0] : null;
}
