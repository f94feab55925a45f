using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Engine.Raylib;

/// <summary>
/// Draws the world from <see cref="Camera.Main"/>: the sky gradient, every visible renderer
/// through our lit shader, then the particles as camera-facing quads (depth tested, not
/// written). Nothing is allocated per frame once the shader and meshes exist.
/// </summary>
public sealed unsafe class WorldRenderer : IDrawPass, IDisposable
{
    readonly TextureCache textures;
    readonly PrimitiveMeshes meshes = new();
    Shader shader;
    Raylib_cs.Material material;
    Texture2D particleDot;
    bool ready;
    bool failed;
    int locLightDir, locLightColor, locAmbient, locEmission, locUnlit, locViewPos, locFogColor, locFogDensity;
    Engine.Material? lastMaterial;
    bool lastWasDefault;
    readonly Engine.Material fallback = new("Default", new ColorF(0.75f, 0.75f, 0.75f));

    public WorldRenderer(TextureCache textures) => this.textures = textures;

    /// <summary>Shapes drawn last frame (a part counts once).</summary>
    public int DrawnShapes { get; private set; }

    public int DrawnParticles { get; private set; }

    void Init()
    {
        ready = true;
        shader = RL.LoadShaderFromMemory(WorldShader.Vertex, WorldShader.Fragment);
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("world: our shader did not compile; drawing with raylib's default");
            failed = true;
        }
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(shader, "matNormal");
        locLightDir = RL.GetShaderLocation(shader, "lightDir");
        locLightColor = RL.GetShaderLocation(shader, "lightColor");
        locAmbient = RL.GetShaderLocation(shader, "ambient");
        locEmission = RL.GetShaderLocation(shader, "emission");
        locUnlit = RL.GetShaderLocation(shader, "unlit");
        locViewPos = RL.GetShaderLocation(shader, "viewPos");
        locFogColor = RL.GetShaderLocation(shader, "fogColor");
        locFogDensity = RL.GetShaderLocation(shader, "fogDensity");
        material = RL.LoadMaterialDefault();
        if (!failed) material.Shader = shader;
        meshes.Make();
        particleDot = MakeParticleDot(64);
    }

    /// <summary>A soft round dot: bright middle fading smoothly to nothing at the rim.</summary>
    static Texture2D MakeParticleDot(int size)
    {
        var img = RL.GenImageColor(size, size, new Color(255, 255, 255, 0));
        var pixels = (Color*)img.Data;
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathUtil.Clamp01(1f - d);
                a = a * a * (3f - 2f * a);
                pixels[y * size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Draw(GameEngine engine, int width, int height)
    {
        var cam = engine.MainCamera;
        if (cam == null) return;
        if (!ready) Init();
        var settings = engine.RenderSettings;

        if (cam.Clear == CameraClear.Sky) RL.DrawRectangleGradientV(0, 0, width, height, ToColor(settings.SkyTop), ToColor(settings.SkyBottom));
        else RL.DrawRectangle(0, 0, width, height, ToColor(cam.ClearColor));

        var ct = cam.Transform;
        var eye = ct.Position;
        var forward = ct.Forward;
        var up = ct.Up;
        var camera = new Camera3D(eye, eye + forward, up, cam.FieldOfView, CameraProjection.Perspective);
        RL.BeginMode3D(camera);
        // Our own near and far planes instead of raylib's defaults.
        float aspect = width / (float)Math.Max(1, height);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.FieldOfView * MathUtil.Deg2Rad, aspect, Math.Max(0.01f, cam.Near), Math.Max(cam.Near + 0.01f, cam.Far)));

        SetFrameUniforms(engine, settings, eye);
        DrawRenderers(engine, eye, forward, cam);
        DrawParticles(engine, ct);

        RL.EndMode3D();
    }

    void SetFrameUniforms(GameEngine engine, RenderSettings settings, Vector3 eye)
    {
        var light = engine.MainLight;
        Vector3 dir, color;
        if (light != null)
        {
            dir = light.Direction;
            var c = light.Color;
            color = new Vector3(c.R, c.G, c.B) * light.Intensity;
        }
        else
        {
            dir = new Vector3(-0.35f, -1f, 0.45f);
            var c = settings.DefaultLightColor;
            color = new Vector3(c.R, c.G, c.B);
        }
        if (dir.LengthSquared() < 1e-8f) dir = -Vector3.UnitY;
        dir = Vector3.Normalize(dir);
        var amb = settings.AmbientColor;
        var fog = settings.FogColor;
        SetVec3(locLightDir, dir);
        SetVec3(locLightColor, color);
        SetVec3(locAmbient, new Vector3(amb.R, amb.G, amb.B));
        SetVec3(locViewPos, eye);
        SetVec3(locFogColor, new Vector3(fog.R, fog.G, fog.B));
        SetFloat(locFogDensity, settings.Fog ? Math.Max(0f, settings.FogDensity) : 0f);
        lastMaterial = null;
        lastWasDefault = false;
    }

    void DrawRenderers(GameEngine engine, Vector3 eye, Vector3 forward, Camera cam)
    {
        int drawn = 0;
        var list = engine.Renderers;
        float far = cam.Far;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible) continue;
            var t = r.Transform;
            var world = t.LocalToWorld;
            if (r.DrawPrimitive && InView(world, eye, forward, far))
            {
                Use(r.SlotMaterial(0));
                DrawShape(r.Primitive, world);
                drawn++;
            }
            var parts = r.Parts;
            if (parts.Length == 0) continue;
            var bones = r.Bones;
            for (int p = 0; p < parts.Length; p++)
            {
                ref readonly var part = ref parts[p];
                var boneWorld = world;
                if (part.Bone >= 0 && part.Bone < bones.Length)
                {
                    var b = bones[part.Bone];
                    if (b == null || !b.Object.ActiveInHierarchy) continue;
                    boneWorld = b.LocalToWorld;
                }
                var m = part.LocalMatrix * boneWorld;
                if (!InView(m, eye, forward, far)) continue;
                Use(r.SlotMaterial(part.Slot));
                DrawShape(part.Primitive, m);
                drawn++;
            }
        }
        DrawnShapes = drawn;
    }

    /// <summary>A cheap cull: shapes wholly behind the camera or past the far plane are skipped.</summary>
    static bool InView(in Matrix4x4 m, Vector3 eye, Vector3 forward, float far)
    {
        var centre = m.Translation;
        float radius = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()))) * 1.8f;
        float along = Vector3.Dot(centre - eye, forward);
        return along > -radius && along < far + radius;
    }

    void Use(Engine.Material? m)
    {
        if (m == null)
        {
            if (lastWasDefault) return;
            m = fallback;
        }
        else if (ReferenceEquals(m, lastMaterial)) return;
        lastWasDefault = ReferenceEquals(m, fallback);
        lastMaterial = m;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(m.Color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture != null ? textures.Get(m.Texture) : textures.White;
        var e = m.Emission;
        SetVec3(locEmission, new Vector3(e.R, e.G, e.B));
        SetFloat(locUnlit, m.Unlit ? 1f : 0f);
    }

    void DrawShape(Primitive primitive, in Matrix4x4 world)
    {
        switch (primitive)
        {
            case Primitive.Box: Mesh(meshes.Cube, world); break;
            case Primitive.Sphere: Mesh(meshes.Sphere, world); break;
            case Primitive.Cylinder: Mesh(meshes.Cylinder, meshes.CenterY * world); break;
            case Primitive.Cone: Mesh(meshes.Cone, meshes.CenterY * world); break;
            case Primitive.Plane: Mesh(meshes.Plane, world); break;
            case Primitive.Capsule: Mesh(meshes.Capsule, world); break;
        }
    }

    void Mesh(Raylib_cs.Mesh mesh, in Matrix4x4 world)
    {
        // System.Numerics is row-vector; raylib reads its matrices the other way round.
        RL.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
    }

    void DrawParticles(GameEngine engine, Transform camera)
    {
        var systems = engine.ParticleSystems;
        int drawn = 0;
        if (systems.Count == 0)
        {
            DrawnParticles = 0;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = camera.Right;
        var up = camera.Up;
        for (int s = 0; s < systems.Count; s++)
        {
            var sys = systems[s];
            int n = sys.ParticleCount;
            if (n == 0) continue;
            var tex = sys.Texture != null ? textures.Get(sys.Texture) : particleDot;
            RL.BeginBlendMode(sys.Additive ? BlendMode.Additive : BlendMode.Alpha);
            bool local = sys.SimulationSpace == SimulationSpace.Local;
            var toWorld = sys.Transform.LocalToWorld;
            var buffer = sys.Buffer;
            var sizeOver = sys.SizeOverLife;
            var colorOver = sys.ColorOverLife;
            var start = sys.StartColor;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < n; i++)
            {
                if ((i & 1023) == 1023)
                {
                    // Keep well inside one batch.
                    Rlgl.End();
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetTexture(tex.Id);
                    Rlgl.Begin(DrawMode.Quads);
                }
                ref readonly var p = ref buffer[i];
                float life = p.Lifetime > 0 ? MathUtil.Clamp01(p.Age / p.Lifetime) : 1f;
                float half = p.Size * sizeOver.At(life) * 0.5f;
                if (half <= 0) continue;
                var c = start * colorOver.At(life);
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float rad = p.Rotation * MathUtil.Deg2Rad;
                float cs = MathF.Cos(rad) * half, sn = MathF.Sin(rad) * half;
                var r = right * cs + up * sn;
                var u = up * cs - right * sn;
                Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
                Vertex(pos - r + u, 0, 0);
                Vertex(pos - r - u, 0, 1);
                Vertex(pos + r - u, 1, 1);
                Vertex(pos + r + u, 1, 0);
                drawn++;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            RL.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawnParticles = drawn;
    }

    static void Vertex(Vector3 v, float u, float w)
    {
        Rlgl.TexCoord2f(u, w);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static Color ToColor(ColorF c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) RL.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    }

    void SetFloat(int loc, float v)
    {
        if (loc >= 0) RL.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (!ready) return;
        ready = false;
        meshes.Dispose();
        RL.UnloadTexture(particleDot);
        if (!failed) RL.UnloadShader(shader);
    }
}
