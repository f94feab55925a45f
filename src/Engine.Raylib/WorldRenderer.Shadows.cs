using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Engine.Raylib;

// The sun's shadow map, the soft spots under figures and the short point lights.
public sealed unsafe partial class WorldRenderer
{
    /// <summary>Texels a side: about 6 cm each at the shadow distance, the filter softening them; twice
    /// that would cost a software rasteriser four times the depth to fill each frame.</summary>
    public const int ShadowMapSize = 1024;

    /// <summary>Metres from the camera that shadows reach; they fade out over the last fifth.</summary>
    public const float ShadowDistance = 40f;

    /// <summary>Metres beyond the view toward the sun still searched for casters (a tower behind the camera).</summary>
    const float CasterReach = 40f;

    const float SpotRadius = 0.5f;

    /// <summary>The texture unit the lit programs read the shadow map from (the shape's own texture is on 0).</summary>
    const int ShadowUnit = 1;

    Shader depthShader;
    int depthMvp;
    // Two maps, drawn by turns: while the rasteriser fills this frame's, the world can read the
    // one drawn last frame (see DrawShadowMap). With only one to be had every frame reads its own.
    readonly uint[] shadowFbos = new uint[2], shadowDepths = new uint[2], shadowColors = new uint[2];
    int shadowMaps, drawTo;
    bool shadowReady, shadowDrawn;
    uint shadowInstanceBuffer;
    int shadowInstanceCapacity;
    // The map drawn this frame and its box; the one the world reads this frame and its box.
    ShadowFit fit, readFit;
    uint readDepth;
    // Last frame's map: its box, the volume its casters were gathered for, and when it was drawn.
    ShadowFit lastFit;
    Frustum lastGathered;
    int lastMap = -1;
    long lastMapFrame;
    long lastMapTicks;
    readonly Vector3[] viewCorners = new Vector3[8];
    readonly Vector3[] pointPos = new Vector3[WorldShader.PointLights];
    readonly Vector4[] pointColor = new Vector4[WorldShader.PointLights];
    readonly float[] pointDistance = new float[WorldShader.PointLights];
    readonly Vector4[] spots = new Vector4[ContactSpots];
    readonly float[] spotDistance = new float[ContactSpots];

    /// <summary>Most soft spots under figures, the nearest the eye.</summary>
    const int ContactSpots = 8;

    /// <summary>Whether last frame's world was drawn with the sun's shadow map.</summary>
    public bool ShadowsDrawn => shadowDrawn;

    /// <summary>Draws issued for the shadow map last frame.</summary>
    public int ShadowDrawCalls { get; private set; }

    /// <summary>Frames drawn with a shadow map, and those of them that read the one drawn the frame before.</summary>
    public long FramesWithMap { get; private set; }

    public long FramesReadingLastMap { get; private set; }

    /// <summary>Triangles sent into the shadow map last frame.</summary>
    public int ShadowTriangles { get; private set; }

    void InitShadows()
    {
        depthShader = RL.LoadShaderFromMemory(WorldShader.DepthVertex, WorldShader.DepthFragment);
        if (!RL.IsShaderValid(depthShader) || depthShader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("world: the shadow shader did not compile; drawing without shadows");
            return;
        }
        if (RL.GetShaderLocationAttrib(depthShader, "instanceTransform") != WorldShader.Transform)
        {
            Log.Error("world: the shadow shader's instance inputs are not where we put them; drawing without shadows");
            RL.UnloadShader(depthShader);
            return;
        }
        depthMvp = RL.GetShaderLocation(depthShader, "mvp");
        shadowMaps = 0;
        while (shadowMaps < shadowFbos.Length && MakeShadowTarget(shadowMaps)) shadowMaps++;
        if (shadowMaps == 0)
        {
            Log.Error("world: no framebuffer for the shadow map; drawing without shadows");
            RL.UnloadShader(depthShader);
            return;
        }
        shadowReady = true;
    }

    /// <summary>One shadow map's depth texture and framebuffer; false, with nothing left behind, where the driver has none to give.</summary>
    bool MakeShadowTarget(int i)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false), color = 0;
        // Sixteen bits step through the sun's depth far finer than the lookup's bias (a part of
        // a texel), and the map is half the memory every frame clears, fills and reads.
        GlTextures.TryDepth16(depth, ShadowMapSize, ShadowMapSize);
        if (fbo != 0 && depth != 0)
        {
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo))
            {
                // Some drivers want a colour target beside the depth; a small-format one, never written.
                color = Rlgl.LoadTexture(null, ShadowMapSize, ShadowMapSize, PixelFormat.UncompressedGrayscale, 1);
                Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            }
        }
        shadowFbos[i] = fbo;
        shadowDepths[i] = depth;
        shadowColors[i] = color;
        if (fbo != 0 && depth != 0 && Rlgl.FramebufferComplete(fbo)) return true;
        ReleaseShadowTarget(i);
        return false;
    }

    void ReleaseShadowTargets()
    {
        for (int i = 0; i < shadowFbos.Length; i++) ReleaseShadowTarget(i);
        shadowMaps = 0;
        lastMap = -1;
    }

    void ReleaseShadowTarget(int i)
    {
        if (shadowFbos[i] != 0) Rlgl.UnloadFramebuffer(shadowFbos[i]);
        if (shadowDepths[i] != 0) Rlgl.UnloadTexture(shadowDepths[i]);
        if (shadowColors[i] != 0) Rlgl.UnloadTexture(shadowColors[i]);
        shadowFbos[i] = shadowDepths[i] = shadowColors[i] = 0;
    }

    void DisposeShadows()
    {
        if (!shadowReady) return;
        shadowReady = false;
        ReleaseShadowTargets();
        if (shadowInstanceBuffer != 0) Rlgl.UnloadVertexBuffer(shadowInstanceBuffer);
        shadowInstanceBuffer = 0;
        RL.UnloadShader(depthShader);
    }

    static Vector3 SunDirection(GameEngine engine)
    {
        var dir = engine.MainLight?.Direction ?? new Vector3(-0.35f, -1f, 0.45f);
        return dir.LengthSquared() < 1e-8f ? -Vector3.UnitY : Vector3.Normalize(dir);
    }

    /// <summary>Renders the depth of everything casting a shadow, as the sun sees it, into the map.</summary>
    void DrawShadowMap(GameEngine engine, Camera cam, float aspect)
    {
        shadowDrawn = false;
        ShadowDrawCalls = ShadowTriangles = 0;
        if (!shadowReady || !engine.Display.Shadows)
        {
            lastMap = -1;
            return;
        }
        var ct = cam.Transform;
        float near = Math.Max(0.01f, cam.Near);
        float shadowReach = Math.Min(ShadowDistance, Math.Max(near + 0.1f, cam.Far));
        fit = ShadowFit.For(ct.Position, ct.Forward, cam.FieldOfView, aspect, near, shadowReach, SunDirection(engine), ShadowMapSize, CasterReach);
        // What the camera sees out to where shadows end, and a little more: only casters whose
        // shadow can fall in it are drawn, and a camera that has moved or turned a little by the
        // next frame still finds all of its casters in this map.
        float fov = Math.Clamp(cam.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad;
        var slice = Matrix4x4.CreateLookAt(ct.Position, ct.Position + ct.Forward, ct.Up)
            * Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, shadowReach);
        var back = ct.Position - ct.Forward * GatherBack;
        var gathered = Frustum.FromViewProjection(Matrix4x4.CreateLookAt(back, back + ct.Forward, ct.Up)
            * Matrix4x4.CreatePerspectiveFieldOfView(Math.Min(fov + GatherWiden, 179f * MathUtil.Deg2Rad), aspect, near, shadowReach + GatherBack + 1f));
        var cull = new Cull(Frustum.FromViewProjection(fit.ViewProjection), fit.Eye, fit.Direction, 0f, 0f, fit.Texel,
            gathered, fit.Direction * fit.Depth);
        ChooseMapToRead(slice);
        var d = sunList;
        Gather(d, engine, cull);
        SortOpaque(d);
        if (d.Instances.Length < d.OpaqueCount) Array.Resize(ref d.Instances, Math.Max(d.OpaqueCount, d.Instances.Length * 2));
        d.RunCount = 0;
        for (int i = 0; i < d.OpaqueCount; i++)
        {
            ref readonly var item = ref d.Opaque[d.Order[i]];
            ref readonly var previous = ref d.Opaque[d.Order[Math.Max(0, i - 1)]];
            bool join = i > 0 && item.Chunk == null && previous.Chunk == null && item.Mesh == previous.Mesh;
            if (join) d.Runs[d.RunCount - 1].Count++;
            else
            {
                if (d.RunCount == d.Runs.Length)
                {
                    Array.Resize(ref d.Runs, d.RunCount * 2);
                    Array.Resize(ref d.RunKeys, d.RunCount * 2);
                }
                d.Runs[d.RunCount++] = new Run { First = i, Count = 1, Chunk = item.Chunk, Texture = 0, Mesh = item.Mesh };
            }
            d.Instances[i].Model = item.World;
        }
        if (d.OpaqueCount > 0)
        {
            if (shadowInstanceBuffer == 0 || shadowInstanceCapacity < d.OpaqueCount)
            {
                if (shadowInstanceBuffer != 0) Rlgl.UnloadVertexBuffer(shadowInstanceBuffer);
                shadowInstanceCapacity = d.Instances.Length;
                shadowInstanceBuffer = Rlgl.LoadVertexBuffer(null, shadowInstanceCapacity * sizeof(Instance), true);
            }
            fixed (Instance* p = d.Instances) Rlgl.UpdateVertexBuffer(shadowInstanceBuffer, p, d.OpaqueCount * sizeof(Instance), 0);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbos[drawTo]);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        bool colour = shadowColors[drawTo] != 0;
        if (colour) Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        // The faces turned away from the sun go in: a lit face never meets its own depth.
        Rlgl.SetCullFace(0);
        int calls = drawCalls, tris = triangles;
        if (d.RunCount > 0)
        {
            Rlgl.EnableShader(depthShader.Id);
            Rlgl.SetUniformMatrix(depthMvp, Matrix4x4.Transpose(fit.ViewProjection));
            uint bound = uint.MaxValue;
            int handedOn = triangles;
            for (int i = 0; i < d.RunCount; i++)
            {
                DrawRun(d.Runs[i], ref bound, shadowInstanceBuffer);
                if (i < d.RunCount - 1) HandOn(ref handedOn);
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableShader();
        }
        ShadowDrawCalls = drawCalls - calls;
        ShadowTriangles = triangles - tris;
        drawCalls = calls;
        triangles = tris;
        Rlgl.SetCullFace(1);
        if (colour) Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        shadowDrawn = true;
        lastMap = drawTo;
        lastFit = fit;
        lastGathered = gathered;
        lastMapFrame = frame;
        lastMapTicks = Stopwatch.GetTimestamp();
        drawTo = (drawTo + 1) % shadowMaps;
    }

    /// <summary>Metres behind the camera and radians round it that the casters are gathered for beyond the view.</summary>
    const float GatherBack = 0.5f, GatherWiden = 4f * MathUtil.Deg2Rad;

    /// <summary>The slowest frame after which the world still reads the map drawn before it: the shadows of what moves then trail it by a thirtieth of a second at most.</summary>
    const double LastMapSeconds = 1.0 / 30.0;

    /// <summary>
    /// Which map the world reads this frame. Every frame draws one; reading it right away, the
    /// world's first lit draw waits for the rasteriser to finish it (a millisecond or two on a
    /// software one, even for an empty map). So the world reads last frame's map where that
    /// one still serves: drawn the frame before, no more than a thirtieth of a second ago, for
    /// the same sun, covering every corner of this frame's view, with its casters gathered for
    /// a volume that holds the view. The shadows of the world that stands still are the same
    /// either way; those of what moves trail it by that frame. Where it does not serve (the
    /// first frame, a cut, a fast turn, a slow frame) the world reads this frame's own.
    /// </summary>
    void ChooseMapToRead(in Matrix4x4 slice)
    {
        bool last = shadowMaps > 1 && lastMap >= 0 && lastMapFrame == frame - 1
            && Stopwatch.GetElapsedTime(lastMapTicks).TotalSeconds <= LastMapSeconds
            && Vector3.Dot(lastFit.Direction, fit.Direction) > 0.99999f;
        if (last)
        {
            Frustum.Corners(slice, viewCorners);
            last = lastFit.Holds(viewCorners, 3f);
            foreach (var c in viewCorners) last &= lastGathered.Intersects(c, 0f);
        }
        readFit = last ? lastFit : fit;
        readDepth = shadowDepths[last ? lastMap : drawTo];
        FramesWithMap++;
        if (last) FramesReadingLastMap++;
    }

    void BindShadowMap()
    {
        if (!shadowDrawn) return;
        Rlgl.ActiveTextureSlot(ShadowUnit);
        Rlgl.EnableTexture(readDepth);
    }

    void UnbindShadowMap()
    {
        if (!shadowDrawn) return;
        Rlgl.ActiveTextureSlot(ShadowUnit);
        Rlgl.DisableTexture();
    }

    /// <summary>The point lights nearest the eye, kept for the frame's uniforms; how many there are.</summary>
    int GatherPointLights(GameEngine engine, Vector3 eye)
    {
        if (!engine.Display.PointLights) return 0;
        int points = 0;
        var lights = engine.PointLights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!(l.Intensity > 0f) || !(l.Range > 0f)) continue;
            var at = l.Transform.Position;
            float d = Vector3.DistanceSquared(at, eye);
            var c = l.Color;
            points = Nearest(pointDistance, points, d, out int k);
            if (k < 0) continue;
            Shift(pointPos, k, points);
            Shift(pointColor, k, points);
            pointPos[k] = at;
            pointColor[k] = new Vector4(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity, l.Range);
        }
        return points;
    }

    /// <summary>The shadow map's place and sampling, and the point lights, for the variant drawing this frame.</summary>
    void SetShadowUniforms(in LitVariant v, int points)
    {
        if (v.ShadowMap >= 0)
        {
            if (v.LightVP >= 0) Rlgl.SetUniformMatrix(v.LightVP, Matrix4x4.Transpose(readFit.ViewProjection));
            var p = new Vector4(1f / ShadowMapSize, readFit.Texel, ShadowDistance, 0.5f / Math.Max(0.01f, readFit.Depth));
            if (v.ShadowParams >= 0) Rlgl.SetUniform(v.ShadowParams, &p, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (v.PointPos < 0) return;
        // The variant may take more lights than there are: the spare ones give no light.
        int slots = v.Points;
        for (int i = points; i < slots; i++)
        {
            pointPos[i] = default;
            pointColor[i] = new Vector4(0f, 0f, 0f, 1f);
        }
        fixed (Vector3* pp = pointPos)
        fixed (Vector4* pc = pointColor)
        {
            Rlgl.SetUniform(v.PointPos, pp, (int)ShaderUniformDataType.Vec3, slots);
            if (v.PointColor >= 0) Rlgl.SetUniform(v.PointColor, pc, (int)ShaderUniformDataType.Vec4, slots);
        }
    }

    /// <summary>
    /// Soft dark spots on the ground under the nearest figures, where the shadow map is too
    /// coarse to seat their feet: a flat quad each, blended over what is drawn, so only the
    /// pixels under a spot pay for it.
    /// </summary>
    void DrawContactSpots(GameEngine engine, Vector3 eye)
    {
        if (!engine.Display.Shadows) return;
        int count = 0;
        var figures = engine.Figures;
        float reach = ShadowDistance * ShadowDistance;
        for (int i = 0; i < figures.Count; i++)
        {
            var t = figures[i].Transform;
            var feet = t.Position;
            float d = Vector3.DistanceSquared(feet, eye);
            if (d > reach) continue;
            count = Nearest(spotDistance, count, d, out int k);
            if (k < 0) continue;
            Shift(spots, k, count);
            float scale = MathF.Max(0.2f, MathF.Abs(t.LossyScale.X));
            spots[k] = new Vector4(feet, SpotRadius * scale);
        }
        if (count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(particleDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < count; i++)
        {
            var s = spots[i];
            // A little above the ground so it never fights the floor's depth; fainter far off.
            var c = new Vector3(s.X, s.Y + 0.02f, s.Z);
            float r = s.W * 1.2f;
            float fade = 1f - MathUtil.Clamp01((MathF.Sqrt(spotDistance[i]) - ShadowDistance * 0.8f) / (ShadowDistance * 0.2f));
            Rlgl.Color4ub(0, 0, 0, B(0.42f * fade));
            Vertex(c + new Vector3(-r, 0f, -r), 0, 0);
            Vertex(c + new Vector3(-r, 0f, r), 0, 1);
            Vertex(c + new Vector3(r, 0f, r), 1, 1);
            Vertex(c + new Vector3(r, 0f, -r), 1, 0);
            triangles += 2;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        drawCalls++;
        Rlgl.SetTexture(0);
        RL.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Keeps the nearest few: where a new entry at distance d goes in the sorted distances (k, or
    /// -1 when it is farther than all of a full list), with the distances shifted to make room.
    /// Returns the new count; the caller shifts its own arrays alike and writes slot k.
    /// </summary>
    static int Nearest(float[] distances, int count, float d, out int k)
    {
        k = count;
        while (k > 0 && distances[k - 1] > d) k--;
        if (k >= distances.Length)
        {
            k = -1;
            return count;
        }
        int last = Math.Min(count, distances.Length - 1);
        for (int j = last; j > k; j--) distances[j] = distances[j - 1];
        distances[k] = d;
        return Math.Min(count + 1, distances.Length);
    }

    /// <summary>Moves the entries from k on one place along, up to the new count.</summary>
    static void Shift<T>(T[] items, int k, int count)
    {
        for (int j = count - 1; j > k; j--) items[j] = items[j - 1];
    }

    static void SetInt(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }
}
