using Blastline.Engine;

namespace Blastline;

/// <summary>Gives the scene the sky, fog and sun of its level when the level is switched on.</summary>
public sealed class LevelAtmosphere : Component
{
    public LevelLook? Look;
    public Light? Sun;

    protected override void OnEnabled()
    {
        var engine = GameEngine.Current;
        if (Look != null && engine != null) Look.Apply(engine.WorldLook, Sun);
    }
}
