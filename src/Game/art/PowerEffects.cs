using System.Numerics;
using Blastline.Engine;
using Blastline.Mission;

namespace Blastline;

/// <summary>
/// The special powers' effect templates. The powers copy the slam and the cracks turned 90
/// degrees about x, so their visible parts turn back by the same amount to lie on the ground.
/// </summary>
public static class PowerEffects
{
    static readonly Quaternion Upright = MathUtil.FromEuler(-90f, 0f, 0f);
    static readonly ColorF SlamGlow = ColorF.Hex("#FF9A2E");
    static readonly ColorF BoltGlow = ColorF.Hex("#38E8FF");

    /// <summary>Power 1: a shock ring racing along the ground, dust and sparks thrown up.</summary>
    public static SceneObject GroundSlam()
    {
        var root = new SceneObject("GroundSlam", Scenes.TemplateRoot);
        var wave = root.AddComponent<ShockWave>();
        var level = new SceneObject("Level", root);
        level.Transform.LocalRotation = Upright;

        var ring = new SceneObject("Ring", level);
        ring.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        var glow = new Material("Shock Ring", SlamGlow) { Unlit = true };
        for (int i = 0; i < 28; i++)
        {
            var segment = new SceneObject("Segment", ring);
            segment.Transform.LocalScale = Vector3.Zero; // laid out by the wave from its first frame
            var r = segment.AddComponent<MeshRenderer>();
            r.Primitive = Primitive.Box;
            r.Material = glow;
            r.CastShadow = false;
        }
        wave.Ring = ring.Transform;

        var dust = new SceneObject("Dust", level).AddComponent<ParticleSystem>();
        EffectRecipes.SlamDust(dust);

        var sparks = new SceneObject("Sparks", level).AddComponent<ParticleSystem>();
        EffectRecipes.SlamSparks(sparks, SlamGlow);
        return root;
    }

    /// <summary>The cracks the slam leaves around the player's feet: dark seams running out from the centre.</summary>
    public static SceneObject GroundCracks()
    {
        var root = new SceneObject("GroundCracks", Scenes.TemplateRoot);
        var level = new SceneObject("Level", root);
        level.Transform.LocalRotation = Upright;
        var dark = new Material("Ground Crack", new ColorF(0.06f, 0.05f, 0.05f)) { Unlit = true };
        var hot = new Material("Ground Crack Glow", SlamGlow * new ColorF(0.9f, 0.55f, 0.3f)) { Emission = SlamGlow * new ColorF(0.6f, 0.3f, 0.1f), Unlit = true };
        for (int i = 0; i < 9; i++)
        {
            float yaw = i * 40f + (i % 3) * 9f;
            float length = 0.8f + (i * 37 % 10) * 0.09f;
            var seam = new SceneObject("Seam" + i, level);
            seam.Transform.LocalRotation = MathUtil.FromEuler(0f, yaw, 0f);
            for (int k = 0; k < 2; k++)
            {
                // Two pieces with a kink, the outer one thinner.
                var piece = new SceneObject("Piece", seam);
                float start = k == 0 ? 0.25f : length * 0.55f;
                float len = k == 0 ? length * 0.55f : length * 0.5f;
                piece.Transform.LocalRotation = MathUtil.FromEuler(0f, k == 0 ? 0f : 14f - (i % 2) * 28f, 0f);
                piece.Transform.LocalPosition = new Vector3(k == 0 ? 0f : (i % 2 == 0 ? 0.1f : -0.1f), 0f, start + len / 2f);
                piece.Transform.LocalScale = new Vector3(k == 0 ? 0.07f : 0.045f, 0.015f, len);
                var r = piece.AddComponent<MeshRenderer>();
                r.Primitive = Primitive.Box;
                r.Material = k == 0 ? hot : dark;
                r.CastShadow = false;
            }
        }
        var pit = new SceneObject("Pit", level);
        pit.Transform.LocalScale = new Vector3(0.55f, 0.012f, 0.55f);
        var pr = pit.AddComponent<MeshRenderer>();
        pr.Primitive = Primitive.Cylinder;
        pr.Material = dark;
        pr.CastShadow = false;
        return root;
    }

    /// <summary>Power 2: glowing bolts that fan out ahead of the thrower and seek the nearest enemies.</summary>
    public static SceneObject ProjectileBurst()
    {
        var root = new SceneObject("ProjectileBurst", Scenes.TemplateRoot);
        var glow = new Material("Bolt", BoltGlow) { Unlit = true };
        const int bolts = 10;
        for (int i = 0; i < bolts; i++)
        {
            float a = (i - (bolts - 1) / 2f) * (150f / (bolts - 1)) * MathUtil.Deg2Rad; // a fan of 150 degrees
            var bolt = new SceneObject("Bolt" + i, root);
            bolt.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 0.35f, 0f, MathF.Cos(a) * 0.35f);
            bolt.AddComponent<PowerProjectile>().Speed = 13f; // slow enough to watch them find their marks
            var core = new SceneObject("Core", bolt);
            core.Transform.LocalScale = new Vector3(0.22f);
            var r = core.AddComponent<MeshRenderer>();
            r.Primitive = Primitive.Sphere;
            r.Material = glow;
            r.CastShadow = false;

            var trail = new SceneObject("Trail", bolt).AddComponent<ParticleSystem>();
            EffectRecipes.BoltTrail(trail, BoltGlow);
        }
        var flash = new SceneObject("Flash", root).AddComponent<ParticleSystem>();
        EffectRecipes.BoltFlash(flash, BoltGlow);
        return root;
    }
}
