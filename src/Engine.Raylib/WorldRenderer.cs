using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Engine.Raylib;

/// <summary>
/// Draws the world from <see cref="Camera.Main"/>: the sky gradient, every visible renderer
/// through our lit shader, then the particles as camera-facing quads (depth tested, not
/// written). Shapes outside the view or under a pixel are skipped, opaque ones go near to far,
/// and each draw sends only the state that changed: on a software renderer every draw counts.
/// Nothing is allocated per frame once the shader, meshes and draw lists exist.
/// </summary>
public sealed unsafe class WorldRenderer : IDrawPass, IDrawCounts, IDisposable
{
    readonly TextureCache textures;
    readonly PrimitiveMeshes meshes = new();
    Shader shader;
    Raylib_cs.Material material;
    Texture2D particleDot;
    bool ready;
    bool failed;
    int locLightDir, locLightColor, locAmbient, locEmission, locUnlit, locViewPos, locFogColor, locFogDensity;
    readonly Engine.Material fallback = new("Default", new ColorF(0.75f, 0.75f, 0.75f));

    public WorldRenderer(TextureCache textures) => this.textures = textures;

    /// <summary>Shapes drawn last frame (a part counts once).</summary>
    public int DrawnShapes { get; private set; }

    public int DrawnParticles { get; private set; }

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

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
        DrawCalls = Triangles = 0;
        var cam = engine.MainCamera;
        if (cam == null) return;
        if (!ready) Init();
        var world = engine.WorldLook;

        if (cam.Clear == CameraClear.Sky) RL.DrawRectangleGradientV(0, 0, width, height, ToColor(world.SkyTop), ToColor(world.SkyBottom));
        else RL.DrawRectangle(0, 0, width, height, ToColor(cam.ClearColor));
        DrawCalls++;
        Triangles += 2;

        var ct = cam.Transform;
        var eye = ct.Position;
        var forward = ct.Forward;
        var up = ct.Up;
        var camera = new Camera3D(eye, eye + forward, up, cam.FieldOfView, CameraProjection.Perspective);
        RL.BeginMode3D(camera);
        // Our own near and far planes instead of raylib's defaults.
        float aspect = width / (float)Math.Max(1, height);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.FieldOfView * MathUtil.Deg2Rad, aspect, Math.Max(0.01f, cam.Near), Math.Max(cam.Near + 0.01f, cam.Far)));

        SetFrameUniforms(engine, world, eye);
        DrawRenderers(engine, eye, forward, cam, width, height);
        DrawParticles(engine, ct);

        RL.EndMode3D();
    }

    void SetFrameUniforms(GameEngine engine, WorldLook world, Vector3 eye)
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
            var c = world.DefaultLightColor;
            color = new Vector3(c.R, c.G, c.B);
        }
        if (dir.LengthSquared() < 1e-8f) dir = -Vector3.UnitY;
        dir = Vector3.Normalize(dir);
        var amb = world.AmbientColor;
        Rlgl.EnableShader(material.Shader.Id);
        var fog = world.FogColor;
        SetVec3(locLightDir, dir);
        SetVec3(locLightColor, color);
        SetVec3(locAmbient, new Vector3(amb.R, amb.G, amb.B));
        SetVec3(locViewPos, eye);
        SetVec3(locFogColor, new Vector3(fog.R, fog.G, fog.B));
        SetFloat(locFogDensity, world.Fog ? Math.Max(0f, world.FogDensity) : 0f);
    }

    /// <summary>One shape that passed the cull, waiting for its turn.</summary>
    struct DrawItem
    {
        public Matrix4x4 World;
        public Engine.Material? Material;
        public byte Mesh;
    }

    // Grown on demand and kept, so steady frames allocate nothing.
    DrawItem[] opaque = new DrawItem[256];
    long[] opaqueKeys = new long[256];
    int[] opaqueOrder = new int[256];
    DrawItem[] blended = new DrawItem[64];
    int opaqueCount, blendedCount;
    readonly Dictionary<Engine.Texture, (int Version, bool Opaque)> textureOpacity = new(ReferenceEqualityComparer.Instance);

    void DrawRenderers(GameEngine engine, Vector3 eye, Vector3 forward, Camera cam, int width, int height)
    {
        float aspect = width / (float)Math.Max(1, height);
        float near = Math.Max(0.01f, cam.Near), far = Math.Max(cam.Near + 0.01f, cam.Far);
        float fov = Math.Clamp(cam.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad;
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, cam.Transform.Up);
        var frustum = Frustum.FromViewProjection(view * Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far));
        // A shape whose bounds span under a pixel at its distance is not worth a draw.
        float pixelsPerUnitAtOne = height * 0.5f / MathF.Tan(fov * 0.5f);
        var cull = new Cull(frustum, eye, forward, pixelsPerUnitAtOne);

        opaqueCount = blendedCount = 0;
        var list = engine.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible) continue;
            var world = r.Transform.LocalToWorld;
            if (r.DrawPrimitive) Add(r.Primitive, world, r.SlotMaterial(0), cull);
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
                Add(part.Primitive, part.LocalMatrix * boneWorld, r.SlotMaterial(part.Slot), cull);
            }
        }

        // Opaque shapes near to far, so the software rasteriser rejects hidden pixels before
        // shading them; the sequence number keeps ties in a steady order. Blended shapes go
        // after, in the order they were met.
        for (int i = 0; i < opaqueCount; i++) opaqueOrder[i] = i;
        Array.Sort(opaqueKeys, opaqueOrder, 0, opaqueCount);

        var viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        BeginMeshes();
        for (int i = 0; i < opaqueCount; i++) DrawItemNow(opaque[opaqueOrder[i]], viewProjection);
        for (int i = 0; i < blendedCount; i++) DrawItemNow(blended[i], viewProjection);
        EndMeshes();
        DrawnShapes = opaqueCount + blendedCount;
    }

    readonly struct Cull(Frustum frustum, Vector3 eye, Vector3 forward, float pixelsPerUnitAtOne)
    {
        public readonly Frustum Frustum = frustum;
        public readonly Vector3 Eye = eye, Forward = forward;
        public readonly float PixelsPerUnitAtOne = pixelsPerUnitAtOne;
    }

    void Add(Primitive primitive, in Matrix4x4 shape, Engine.Material? m, in Cull cull)
    {
        float radius = Frustum.BoundingRadius(shape, Frustum.HalfExtents(primitive));
        var centre = shape.Translation;
        if (!cull.Frustum.Intersects(centre, radius)) return;
        float along = Vector3.Dot(centre - cull.Eye, cull.Forward);
        if (along > radius && radius * cull.PixelsPerUnitAtOne < 0.5f * (along - radius)) return;

        int mesh;
        Matrix4x4 world;
        switch (primitive)
        {
            case Primitive.Sphere: mesh = 1; world = shape; break;
            case Primitive.Cylinder: mesh = 2; world = meshes.CenterY * shape; break;
            case Primitive.Cone: mesh = 3; world = meshes.CenterY * shape; break;
            case Primitive.Plane: mesh = 4; world = shape; break;
            case Primitive.Capsule: mesh = 5; world = shape; break;
            default: mesh = 0; world = shape; break;
        }
        var item = new DrawItem { World = world, Material = m, Mesh = (byte)mesh };
        if (IsOpaque(m))
        {
            if (opaqueCount == opaque.Length)
            {
                Array.Resize(ref opaque, opaqueCount * 2);
                Array.Resize(ref opaqueKeys, opaqueCount * 2);
                Array.Resize(ref opaqueOrder, opaqueCount * 2);
            }
            // Millimetres of depth above, arrival order below: a total order, so the sort is steady.
            long depth = (long)Math.Clamp(along * 1000f, -1e9f, 1e9f) + 1_000_000_000L;
            opaqueKeys[opaqueCount] = (depth << 20) | (uint)(opaqueCount & 0xFFFFF);
            opaque[opaqueCount++] = item;
        }
        else
        {
            if (blendedCount == blended.Length) Array.Resize(ref blended, blendedCount * 2);
            blended[blendedCount++] = item;
        }
    }

    bool IsOpaque(Engine.Material? m)
    {
        if (m == null) return true;
        if (m.Color.A < 1f) return false;
        var tex = m.Texture;
        if (tex == null) return true;
        if (textureOpacity.TryGetValue(tex, out var known) && known.Version == tex.Version) return known.Opaque;
        bool opaqueTex = true;
        var px = tex.Pixels;
        for (int i = 3; i < px.Length; i += 4)
            if (px[i] != 255) { opaqueTex = false; break; }
        textureOpacity[tex] = (tex.Version, opaqueTex);
        return opaqueTex;
    }

    // What is bound now, so each draw only sends what changed.
    Engine.Material? boundMaterial;
    bool materialBound;
    uint boundTexture;
    int boundMesh;

    void BeginMeshes()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(material.Shader.Id);
        int sampler = 0;
        int locTexture = material.Shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (locTexture >= 0) Rlgl.SetUniform(locTexture, &sampler, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        materialBound = false;
        boundMaterial = null;
        boundTexture = uint.MaxValue;
        boundMesh = -1;
    }

    static void EndMeshes()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    void DrawItemNow(in DrawItem item, in Matrix4x4 viewProjection)
    {
        var m = item.Material ?? fallback;
        if (!materialBound || !ReferenceEquals(m, boundMaterial))
        {
            materialBound = true;
            boundMaterial = m;
            var c = ToColor(m.Color);
            var diffuse = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            int locColor = material.Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
            if (locColor >= 0) Rlgl.SetUniform(locColor, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
            var e = m.Emission;
            SetVec3(locEmission, new Vector3(e.R, e.G, e.B));
            SetFloat(locUnlit, m.Unlit ? 1f : 0f);
            uint tex = (m.Texture != null ? textures.Get(m.Texture) : textures.White).Id;
            if (tex != boundTexture)
            {
                boundTexture = tex;
                Rlgl.EnableTexture(tex);
            }
        }
        ref readonly var mesh = ref MeshOf(item.Mesh);
        if (item.Mesh != boundMesh)
        {
            boundMesh = item.Mesh;
            Rlgl.EnableVertexArray(mesh.VaoId);
        }
        // System.Numerics is row-vector; the shader reads its matrices the other way round.
        var world = item.World;
        Rlgl.SetUniformMatrix(material.Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(world * viewProjection));
        int locModel = material.Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (locModel >= 0) Rlgl.SetUniformMatrix(locModel, Matrix4x4.Transpose(world));
        int locNormal = material.Shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        if (locNormal >= 0)
        {
            // The inverse transpose, transposed back for the shader: just the inverse.
            Matrix4x4.Invert(world, out var inverse);
            Rlgl.SetUniformMatrix(locNormal, inverse);
        }
        int indices = PrimitiveMeshes.IndexCount(mesh);
        if (indices > 0) Rlgl.DrawVertexArrayElements(0, indices, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
        DrawCalls++;
        Triangles += (indices > 0 ? indices : mesh.VertexCount) / 3;
    }

    ref Raylib_cs.Mesh MeshOf(int index)
    {
        switch (index)
        {
            case 1: return ref meshes.Sphere;
            case 2: return ref meshes.Cylinder;
            case 3: return ref meshes.Cone;
            case 4: return ref meshes.Plane;
            case 5: return ref meshes.Capsule;
            default: return ref meshes.Cube;
        }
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
            var buffer = sys.Particles;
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
                    DrawCalls++;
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
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawnParticles = drawn;
        Triangles += 2 * drawn;
    }

    static void Vertex(Vector3 v, float u, float w)
    {
        Rlgl.TexCoord2f(u, w);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static Color ToColor(ColorF c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    // Both expect our shader bound.
    static void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    static void SetFloat(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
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
