using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Engine.Raylib;

/// <summary>
/// Draws the world from <see cref="Camera.Main"/>: the sky gradient, every visible renderer
/// and batch of merged scenery through our lit shader, then the particles as camera-facing
/// quads (depth tested, not written). Shapes outside the view or under a pixel are skipped and
/// round ones small on screen take a coarser mesh. Opaque shapes of one mesh and texture go in
/// one instanced draw, nearest first, and the draws go nearest first too, so the software
/// rasteriser rejects most hidden pixels before shading them; blended shapes follow one by one
/// in the order they were met. On a software renderer every draw counts. Nothing is allocated
/// per frame once the shader, meshes and draw lists exist.
/// </summary>
public sealed unsafe partial class WorldRenderer : IDrawPass, IDrawCounts, IDisposable
{
    readonly TextureCache textures;
    readonly PrimitiveMeshes meshes = new();
    Shader active; // the plain lit variant, or raylib's default shader when ours will not build
    Texture2D particleDot;
    bool ready;
    bool failed;
    int locMvp, locColor; // raylib's default shader, when ours will not build
    readonly Engine.Material fallback = new("Default", new ColorF(0.75f, 0.75f, 0.75f));
    uint instanceBuffer;
    int instanceCapacity;

    public WorldRenderer(TextureCache textures) => this.textures = textures;

    /// <summary>Shapes drawn last frame (a part counts once, merged ones too).</summary>
    public int DrawnShapes { get; private set; }

    public int DrawnParticles { get; private set; }

    /// <summary>Draws issued by the world pass last frame: meshes and particle batches.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted by the world pass last frame, particles' quads included.</summary>
    public int Triangles { get; private set; }

    int drawCalls, triangles;

    void Init()
    {
        ready = true;
        // The plain variant first: if that will not build, none will.
        if (!BuildLit(0, out var plain)) failed = true;
        if (!failed)
        {
            lit[0] = plain;
            active = plain.Shader;
        }
        else active = RL.LoadMaterialDefault().Shader;
        locMvp = active.Locs[(int)ShaderLocationIndex.MatrixMvp];
        locColor = active.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        meshes.Make();
        if (!failed)
        {
            for (int id = 0; id < PrimitiveMeshes.Count; id++)
            {
                Rlgl.EnableVertexArray(meshes[id].VaoId);
                EnableInstanceInputs(look: true);
            }
            Rlgl.DisableVertexArray();
        }
        particleDot = MakeParticleDot(64);
        if (!failed) InitShadows();
    }

    /// <summary>One build of the lit shader with the places of its inputs.</summary>
    struct LitVariant
    {
        public Shader Shader;
        public bool Built, Tried;
        public int Mvp, Texture, LightDir, LightColor, Ambient, ViewPos, FogColor, FogDensity;
        public int ShadowMap, LightVP, ShadowParams, PointPos, PointColor;
        public int Points; // the point lights it was built for
    }

    // Indexed by VariantIndex: textured or not, with or without the shadow map, times the steps
    // of point lights. The textured ones come first, the plainest of them the one built at start.
    readonly LitVariant[] lit = new LitVariant[4 * WorldShader.PointSteps.Length];
    // This frame's variants for textured shapes and for shapes without a texture (the same one
    // when the one without will not build).
    int current, currentBlank;

    static int VariantIndex(bool shadows, int pointStep, bool textured = true)
        => ((textured ? 0 : 2) + (shadows ? 1 : 0)) * WorldShader.PointSteps.Length + pointStep;

    bool BuildLit(int index, out LitVariant v)
    {
        v = default;
        v.Tried = true;
        int steps = WorldShader.PointSteps.Length;
        bool shadows = index / steps % 2 == 1, textured = index < 2 * steps;
        int points = WorldShader.PointSteps[index % steps];
        var s = RL.LoadShaderFromMemory(WorldShader.VertexFor(shadows), WorldShader.FragmentFor(shadows, points, textured));
        string which = (shadows ? "with shadows" : "without shadows") + ", " + points + " point lights" + (textured ? "" : ", untextured");
        if (!RL.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error(index == 0
                ? "world: our shader did not compile; drawing with raylib's default"
                : "world: our shader " + which + " did not compile; drawing with a plainer one");
            return false;
        }
        if (RL.GetShaderLocationAttrib(s, "instanceTransform") != WorldShader.Transform)
        {
            Log.Error(index == 0
                ? "world: the shader's instance inputs are not where we put them; drawing with raylib's default"
                : "world: our shader " + which + " has its instance inputs out of place; drawing with a plainer one");
            RL.UnloadShader(s);
            return false;
        }
        // What raylib's own instanced drawing would look for; we feed the attribute ourselves.
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = WorldShader.Transform;
        v.Shader = s;
        v.Built = true;
        v.Points = points;
        v.Mvp = s.Locs[(int)ShaderLocationIndex.MatrixMvp];
        v.Texture = s.Locs[(int)ShaderLocationIndex.MapAlbedo];
        v.LightDir = RL.GetShaderLocation(s, "lightDir");
        v.LightColor = RL.GetShaderLocation(s, "lightColor");
        v.Ambient = RL.GetShaderLocation(s, "ambient");
        v.ViewPos = RL.GetShaderLocation(s, "viewPos");
        v.FogColor = RL.GetShaderLocation(s, "fogColor");
        v.FogDensity = RL.GetShaderLocation(s, "fogDensity");
        v.ShadowMap = RL.GetShaderLocation(s, "shadowMap");
        v.LightVP = RL.GetShaderLocation(s, "lightVP");
        v.ShadowParams = RL.GetShaderLocation(s, "shadowParams");
        v.PointPos = RL.GetShaderLocation(s, "pointPos");
        v.PointColor = RL.GetShaderLocation(s, "pointColor");
        // The unit each sampler reads is the program's own state, set once here: a sampler set
        // again, even to the unit it had, makes the driver bind the program's textures afresh,
        // which a software rasteriser pays for at the next draw (a millisecond with the
        // shadow map in a frame).
        Rlgl.EnableShader(s.Id);
        SetInt(v.Texture, 0);
        SetInt(v.ShadowMap, ShadowUnit);
        Rlgl.DisableShader();
        return true;
    }

    /// <summary>
    /// The variant for this frame, built the first time it is wanted; one that will not build
    /// gives way to the one with fewer point lights, and in the end to the plain one.
    /// </summary>
    int Pick(bool shadows, int points)
    {
        int step = 0;
        while (WorldShader.PointSteps[step] < points) step++;
        for (; step >= 0; step--)
        {
            int i = VariantIndex(shadows, step);
            if (!lit[i].Tried && BuildLit(i, out var v)) lit[i] = v;
            else lit[i].Tried = true;
            if (lit[i].Built) return i;
        }
        return shadows ? Pick(false, points) : 0;
    }

    /// <summary>
    /// The untextured twin of a textured variant once it is built (see <see cref="BuildOneMore"/>);
    /// until then, or if it will not build, the textured one draws those shapes too.
    /// </summary>
    int BlankOf(int textured)
    {
        int i = textured + 2 * WorldShader.PointSteps.Length;
        return textured >= 0 && lit[i].Built ? i : textured;
    }

    /// <summary>
    /// Builds one variant not yet built, after a frame is shown, so that the first muzzle flash
    /// or the shadows switched on do not stall a frame with a compile. Those for the shadow
    /// setting in use come first.
    /// </summary>
    void BuildOneMore(bool shadows)
    {
        if (failed) return;
        for (int pass = 0; pass < 4; pass++)
        {
            bool withShadows = pass < 2 ? shadows : !shadows;
            bool textured = pass % 2 == 0;
            if (withShadows && !shadowReady) continue;
            for (int step = 0; step < WorldShader.PointSteps.Length; step++)
            {
                int i = VariantIndex(withShadows, step, textured);
                if (lit[i].Tried) continue;
                if (BuildLit(i, out var v)) lit[i] = v;
                else lit[i].Tried = true;
                return;
            }
        }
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

    /// <summary>The size the world was last drawn at: the window's, or less under a render scale.</summary>
    public (int Width, int Height) DrawnSize { get; private set; }

    // The smaller picture of a render scale under 1, drawn up to the window afterwards.
    RenderTexture2D target;
    bool hasTarget;

    public void Draw(GameEngine engine, int width, int height)
    {
        var cam = engine.MainCamera;
        if (cam == null) return;
        if (!ready) Init();
        else if (frame > 0) BuildOneMore(engine.Display.Shadows);
        white = textures.White.Id;
        PlaceParts(engine);
        float scale = engine.Display.RenderScale;
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        bool full = w >= width && h >= height;
        // While the sun's view is sent, the world's list is gathered beside it.
        if (!failed && shadowReady && engine.Display.Shadows) GatherAhead(engine, cam, full ? width : w, full ? height : h);
        try
        {
            DrawScene(engine, cam, width, height, w, h, full);
        }
        finally
        {
            JoinHelper();
        }
    }

    void DrawScene(GameEngine engine, Camera cam, int width, int height, int w, int h, bool full)
    {
        // The sun's view first, into its own framebuffer; the world pass then reads it.
        DrawShadowMap(engine, cam, width / (float)Math.Max(1, height));
        if (full)
        {
            ReleaseTarget();
            DrawWorld(engine, cam, width, height);
            return;
        }
        if (!hasTarget || target.Texture.Width != w || target.Texture.Height != h)
        {
            ReleaseTarget();
            target = RL.LoadRenderTexture(w, h);
            hasTarget = RL.IsRenderTextureValid(target);
            if (!hasTarget)
            {
                // No framebuffer to spare: the full-size world is slower but still a picture.
                DrawWorld(engine, cam, width, height);
                return;
            }
            RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        RL.BeginTextureMode(target);
        RL.ClearBackground(Color.Black);
        DrawWorld(engine, cam, w, h);
        RL.EndTextureMode();
        // Copied over as it is: the world's own alpha (left below 1 by blended particles) must not
        // let the background through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A render texture is upside down to the screen.
        RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void ReleaseTarget()
    {
        if (!hasTarget) return;
        RL.UnloadRenderTexture(target);
        hasTarget = false;
    }

    void DrawWorld(GameEngine engine, Camera cam, int width, int height)
    {
        DrawnSize = (width, height);
        var world = engine.WorldLook;

        // The sky is painted behind the opaque world once that is drawn (see DrawSky): only the
        // pixels nothing covers pay for it. A plain clear colour costs nothing extra up front.
        skyPending = cam.Clear == CameraClear.Sky;
        skyTop = ToColor(world.SkyTop);
        skyBottom = ToColor(world.SkyBottom);
        if (!skyPending) RL.DrawRectangle(0, 0, width, height, ToColor(cam.ClearColor));

        var ct = cam.Transform;
        var eye = ct.Position;
        var forward = ct.Forward;
        var up = ct.Up;
        var camera = new Camera3D(eye, eye + forward, up, cam.FieldOfView, CameraProjection.Perspective);
        RL.BeginMode3D(camera);
        // Our own near and far planes instead of raylib's defaults.
        float aspect = width / (float)Math.Max(1, height);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.FieldOfView * MathUtil.Deg2Rad, aspect, Math.Max(0.01f, cam.Near), Math.Max(cam.Near + 0.01f, cam.Far)));

        drawCalls = triangles = 0;
        SetFrameUniforms(engine, world, eye);
        DrawRenderers(engine, cam, width, height);
        DrawSky();
        DrawContactSpots(engine, eye);
        DrawParticles(engine, ct);

        RL.EndMode3D();
        DrawCalls = drawCalls;
        Triangles = triangles;
    }

    bool skyPending;
    Color skyTop, skyBottom;

    /// <summary>
    /// The sky's gradient, top to bottom of the view, on the far plane: the depth test keeps it
    /// to the pixels the opaque world left empty. Once a frame.
    /// </summary>
    void DrawSky()
    {
        if (!skyPending) return;
        skyPending = false;
        Rlgl.DrawRenderBatchActive();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Just inside the far plane, so rounding never puts it beyond the cleared depth.
        const float far = 0.99999f;
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(skyTop.R, skyTop.G, skyTop.B, skyTop.A);
        Rlgl.Vertex3f(-1f, 1f, far);
        Rlgl.Color4ub(skyBottom.R, skyBottom.G, skyBottom.B, skyBottom.A);
        Rlgl.Vertex3f(-1f, -1f, far);
        Rlgl.Vertex3f(1f, -1f, far);
        Rlgl.Color4ub(skyTop.R, skyTop.G, skyTop.B, skyTop.A);
        Rlgl.Vertex3f(1f, 1f, far);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        drawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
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
        var fog = world.FogColor;
        int points = GatherPointLights(engine, eye);
        if (failed)
        {
            current = -1;
            return;
        }
        current = Pick(shadowDrawn, points);
        currentBlank = BlankOf(current);
        var ambient = new Vector3(amb.R, amb.G, amb.B);
        var fogColor = new Vector3(fog.R, fog.G, fog.B);
        float density = world.Fog ? Math.Max(0f, world.FogDensity) : 0f;
        SetLitUniforms(lit[current], dir, color, ambient, eye, fogColor, density, points);
        if (currentBlank != current) SetLitUniforms(lit[currentBlank], dir, color, ambient, eye, fogColor, density, points);
    }

    void SetLitUniforms(in LitVariant v, Vector3 dir, Vector3 color, Vector3 ambient, Vector3 eye, Vector3 fogColor, float fogDensity, int points)
    {
        Rlgl.EnableShader(v.Shader.Id);
        SetVec3(v.LightDir, dir);
        SetVec3(v.LightColor, color);
        SetVec3(v.Ambient, ambient);
        SetVec3(v.ViewPos, eye);
        SetVec3(v.FogColor, fogColor);
        SetFloat(v.FogDensity, fogDensity);
        SetShadowUniforms(v, points);
    }

    /// <summary>One shape (or one merged chunk) that passed the cull, waiting for its turn.</summary>
    struct DrawItem
    {
        public Matrix4x4 World;
        public Engine.Material Material;
        public ChunkMesh? Chunk;
        public uint Texture;
        public sbyte Mesh;
    }

    /// <summary>One draw: a run of opaque items of one mesh and texture, or a chunk, or a blended item.</summary>
    struct Run
    {
        public int First;     // its first instance in the instance buffer
        public int Count;
        public ChunkMesh? Chunk;
        public uint Texture;
        public sbyte Mesh;
    }

    /// <summary>What the shader takes per instance; the layout is the shader's (see <see cref="WorldShader"/>).</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    struct Instance
    {
        public Matrix4x4 Model;
        public uint Tint;
        public Vector4 Glow;
    }

    // Where Tint and Glow sit in an Instance, packed in their order.
    const int TintAt = 64, GlowAt = TintAt + sizeof(uint);

    /// <summary>A vertex of merged scenery, with its colour and glow baked in.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    struct BakedVertex
    {
        public Vector3 Position, Normal;
        public Vector2 Uv;
        public uint Tint;
        public Vector4 Glow;
    }

    /// <summary>One merged chunk on the card.</summary>
    sealed class ChunkMesh
    {
        public uint Vao, Vbo, Ebo;
        public int Indices, Shapes;
        public Engine.Texture? Texture;
        public Engine.Material Look = null!; // for opacity: any of its materials
    }

    sealed class BatchMeshes
    {
        public int Version = -1;
        public ChunkMesh[][] Chunks = Array.Empty<ChunkMesh[]>();
        public long Seen;
    }

    /// <summary>
    /// One pass's draw lists: what its cull let through, then its runs and instances. Grown on
    /// demand and kept, so steady frames allocate nothing; made big enough for a busy level's
    /// view at the start, so turning to face the crowd the first time does not grow them.
    /// </summary>
    sealed class DrawList
    {
        public DrawItem[] Opaque = new DrawItem[1024];
        public ulong[] Keys = new ulong[1024];
        public int[] Order = new int[1024];
        public DrawItem[] Blended = new DrawItem[256];
        public Run[] Runs = new Run[256];
        public long[] RunKeys = new long[256];
        public Instance[] Instances = new Instance[1024];
        public readonly KeySort Sorter = new();
        public readonly uint[] Textures = new uint[TextureSlots];
        public int OpaqueCount, BlendedCount, RunCount, OpaqueRuns, FirstBlended, InstanceCount, TextureCount, DrawnShapes;

        // The material met last, with what was looked up for it this frame.
        public Engine.Material? LastMaterial;
        public uint LastTexture;
        public bool LastOpaque;

        // A renderer's slots looked up once for all its parts.
        public readonly Engine.Material[] SlotMaterial = new Engine.Material[SlotLooks];
        public readonly uint[] SlotTexture = new uint[SlotLooks];
        public readonly bool[] SlotOpaque = new bool[SlotLooks];

        /// <summary>
        /// Gathered on the helper thread, which makes nothing on the card: a texture not yet
        /// uploaded or scenery not yet baked marks the list missed, to be gathered again on the
        /// window's thread. The textures it met are kept to be marked in use there.
        /// </summary>
        public bool OffMain, Missed;
        public Engine.Texture[] Met = new Engine.Texture[32];
        public int MetCount;
    }

    // A renderer with more slots than this looks up the rest part by part.
    const int SlotLooks = 8;

    readonly DrawList worldList = new(), sunList = new();
    readonly Dictionary<Engine.Texture, (int Version, bool Opaque)> textureOpacity = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<StaticBatch, BatchMeshes> batchMeshes = new(ReferenceEqualityComparer.Instance);
    readonly List<StaticBatch> goneBatches = new();
    long frame;

    // Held while a material or a batch is looked up: the sun's pass and the world's helper
    // may look at once.
    readonly object looks = new();

    // The blank texture every untextured shape is drawn with, looked up once a frame.
    uint white;

    const int TextureSlots = 2047;

    /// <summary>
    /// Triangles sent between hand-ons to the rasteriser (<see cref="GlQueue.Flush"/>), in the
    /// world's pass and the sun's: a frame of a few enemies goes in one or two parts, a crowd in
    /// a part per few enemies.
    /// </summary>
    const int FlushEveryTriangles = 6000;

    /// <summary>Hands what is queued on to the rasteriser once a part's worth has been sent since handedOn, so it starts on that while the rest follows.</summary>
    void HandOn(ref int handedOn)
    {
        if (triangles - handedOn < FlushEveryTriangles) return;
        GlQueue.Flush();
        handedOn = triangles;
    }

    /// <summary>The draw order's group for merged chunks: after every primitive mesh's.</summary>
    const int ChunkGroup = PrimitiveMeshes.Count;

    /// <summary>Metres added to the ground's depth in the draw order: farther than anything in view.</summary>
    const float GroundLast = 100_000f;

    /// <summary>The world pass's cull: the camera's view at this size.</summary>
    static Cull WorldCull(Camera cam, int width, int height)
    {
        var ct = cam.Transform;
        var eye = ct.Position;
        var forward = ct.Forward;
        float aspect = width / (float)Math.Max(1, height);
        float near = Math.Max(0.01f, cam.Near), far = Math.Max(cam.Near + 0.01f, cam.Far);
        float fov = Math.Clamp(cam.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad;
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, ct.Up);
        var frustum = Frustum.FromViewProjection(view * Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far));
        // A shape whose bounds span under a pixel at its distance is not worth a draw.
        float pixelsPerUnitAtOne = height * 0.5f / MathF.Tan(fov * 0.5f);
        return new Cull(frustum, eye, forward, pixelsPerUnitAtOne, near);
    }

    void DrawRenderers(GameEngine engine, Camera cam, int width, int height)
    {
        frame++;
        if (!TakeAhead(width, height))
        {
            Gather(worldList, engine, WorldCull(cam, width, height), frame);
            if (!failed) PrepareRuns(worldList);
        }
        if (!failed) SweepBatches();

        var viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        if (failed) DrawOneByOne(worldList, viewProjection);
        else DrawInstanced(worldList, viewProjection);
        DrawnShapes = worldList.DrawnShapes;
    }

    /// <summary>Every shape the cull lets through into the draw lists (for the sun's view: only those casting shadows).</summary>
    void Gather(DrawList d, GameEngine engine, in Cull cull, long seenFrame = 0)
    {
        d.OpaqueCount = d.BlendedCount = d.TextureCount = d.DrawnShapes = d.MetCount = 0;
        d.LastMaterial = null;
        d.Missed = false;
        bool batches = !failed;
        var list = engine.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible) continue;
            if (cull.Shadow && !r.CastShadow) continue;
            if (batches && r.DrawnByBatch) continue;
            if (r.DrawPrimitive) Add(d, r.Primitive, r.Transform.LocalToWorld, r.SlotMaterial(0), cull);
            var parts = r.Parts;
            int first = i < placedCount ? partStart[i] : -1;
            if (first < 0 || parts.Length != partStart[i + 1] - first || parts.Length == 0) continue;
            // The whole figure first: out of view, none of its parts is; wholly in view, each
            // part is without testing it against the planes.
            var seen = cull.SeesAll(boundCentre[i], boundRadius[i]);
            if (seen == Seen.None) continue;
            bool inside = seen == Seen.All;
            var slots = r.SharedMaterials;
            int slotCount = Math.Min(slots.Length, SlotLooks);
            for (int s = 0; s < slotCount; s++)
            {
                var m = slots[s] ?? fallback;
                Look(d, m);
                d.SlotMaterial[s] = m;
                d.SlotTexture[s] = d.LastTexture;
                d.SlotOpaque[s] = d.LastOpaque;
            }
            for (int p = 0; p < parts.Length; p++)
            {
                ref readonly var part = ref parts[p];
                // A detail's shadow falls within its neighbours': the sun's view leaves it out.
                if (cull.Shadow && part.Detail) continue;
                int at = first + p;
                if (partOff[at]) continue;
                int slot = r.SlotOf(part.Slot);
                if (slot < slotCount)
                    AddShape(d, part.Primitive, partWorld[at], partRadius[at], partRound[at], d.SlotMaterial[slot], d.SlotTexture[slot], d.SlotOpaque[slot], cull, part.Detail, inside);
                else
                {
                    var m = slots[slot] ?? fallback;
                    Look(d, m);
                    AddShape(d, part.Primitive, partWorld[at], partRadius[at], partRound[at], m, d.LastTexture, d.LastOpaque, cull, part.Detail, inside);
                }
            }
        }
        if (batches) AddBatches(d, engine, cull, seenFrame);
    }

    // Each drawn renderer's parts placed in the world, worked out once a frame for the sun's
    // pass and the world's both: a part's place is its bone's, and a crowd has thousands. With
    // each part its bounding radius and the radius of its roundest side (below 0 for a shape
    // that is not round), and with each renderer a sphere holding all its parts.
    Matrix4x4[] partWorld = new Matrix4x4[1024];
    bool[] partOff = new bool[1024];
    float[] partRadius = new float[1024];
    float[] partRound = new float[1024];
    int[] partStart = new int[257];
    Vector3[] boundCentre = new Vector3[256];
    float[] boundRadius = new float[256];
    int placedCount;

    /// <summary>
    /// Places the parts of every renderer that may be drawn this frame, in the order of the
    /// engine's list: renderer i's parts from partStart[i] to partStart[i + 1], each off when its
    /// bone is gone or switched off.
    /// </summary>
    void PlaceParts(GameEngine engine)
    {
        var list = engine.Renderers;
        if (partStart.Length < list.Count + 1)
        {
            partStart = new int[list.Count * 2 + 1];
            boundCentre = new Vector3[list.Count * 2];
            boundRadius = new float[list.Count * 2];
        }
        bool batches = !failed;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            partStart[i] = n;
            var r = list[i];
            if (!r.Visible || (batches && r.DrawnByBatch)) continue;
            var parts = r.Parts;
            if (parts.Length == 0) continue;
            if (partWorld.Length < n + parts.Length)
            {
                Array.Resize(ref partWorld, Math.Max(partWorld.Length * 2, n + parts.Length));
                Array.Resize(ref partOff, partWorld.Length);
                Array.Resize(ref partRadius, partWorld.Length);
                Array.Resize(ref partRound, partWorld.Length);
            }
            var world = r.Transform.LocalToWorld;
            var bones = r.Bones;
            int start = n;
            var low = new Vector3(float.MaxValue);
            var high = new Vector3(float.MinValue);
            for (int p = 0; p < parts.Length; p++, n++)
            {
                ref readonly var part = ref parts[p];
                var boneWorld = world;
                if (part.Bone >= 0 && part.Bone < bones.Length)
                {
                    var b = bones[part.Bone];
                    if (b == null || !b.Object.ActiveInHierarchy)
                    {
                        partOff[n] = true;
                        continue;
                    }
                    boneWorld = b.LocalToWorld;
                }
                partOff[n] = false;
                ref var shape = ref partWorld[n];
                shape = part.LocalMatrix * boneWorld;
                float radius = Frustum.BoundingRadius(shape, Frustum.HalfExtents(part.Primitive));
                partRadius[n] = radius;
                partRound[n] = RoundRadius(part.Primitive, shape);
                var centre = shape.Translation;
                low = Vector3.Min(low, centre - new Vector3(radius));
                high = Vector3.Max(high, centre + new Vector3(radius));
            }
            boundCentre[i] = (low + high) * 0.5f;
            boundRadius[i] = Enclosing(boundCentre[i], start, n);
        }
        partStart[list.Count] = n;
        placedCount = list.Count;
    }

    /// <summary>
    /// The radius about centre of a sphere holding the spheres of the parts placed from first to
    /// end, a little over so that rounding never leaves a part's edge outside it; not a number
    /// when a part's bounds are not numbers (the parts are then tested one by one), and below 0
    /// when none is placed.
    /// </summary>
    float Enclosing(Vector3 centre, int first, int end)
    {
        float reach = -1f;
        for (int k = first; k < end; k++)
        {
            if (partOff[k]) continue;
            float r = Vector3.Distance(partWorld[k].Translation, centre) + partRadius[k];
            if (!(r >= 0f)) return float.NaN;
            reach = MathF.Max(reach, r);
        }
        return reach < 0f ? reach : reach * (1f + 1e-5f) + 1e-4f;
    }

    /// <summary>The radius of a round shape's roundest side: round the axis for a capsule or a cylinder, whose length is straight, any way for a sphere; -1 for a shape that is not round.</summary>
    static float RoundRadius(Primitive primitive, in Matrix4x4 shape)
    {
        if (!PrimitiveMeshes.IsRound(primitive)) return -1f;
        float x = new Vector3(shape.M11, shape.M12, shape.M13).LengthSquared();
        float z = new Vector3(shape.M31, shape.M32, shape.M33).LengthSquared();
        float r2 = MathF.Max(x, z);
        if (primitive == Primitive.Sphere) r2 = MathF.Max(r2, new Vector3(shape.M21, shape.M22, shape.M23).LengthSquared());
        return 0.5f * MathF.Sqrt(r2);
    }

    enum Seen { None, Some, All }

    readonly struct Cull(Frustum frustum, Vector3 eye, Vector3 forward, float pixelsPerUnitAtOne, float near,
        float shadowTexel = 0f, Frustum shadowed = default, Vector3 sunSweep = default)
    {
        public readonly Frustum Frustum = frustum;
        public readonly Vector3 Eye = eye, Forward = forward;
        public readonly float PixelsPerUnitAtOne = pixelsPerUnitAtOne, Near = near;
        /// <summary>Above 0 for the sun's view: its texel in metres, the same at any distance.</summary>
        public readonly float ShadowTexel = shadowTexel;
        /// <summary>For the sun's view: the camera's view as far as shadows reach, and the way and length a shadow is cast.</summary>
        readonly Frustum Shadowed = shadowed;
        readonly Vector3 SunSweep = sunSweep;

        public bool Shadow => ShadowTexel > 0f;

        /// <summary>In view and at least a pixel across (a detail: two); the distance along the view when so.</summary>
        public bool Sees(Vector3 centre, float radius, bool detail, out float along, bool inView = false)
        {
            along = Vector3.Dot(centre - Eye, Forward);
            if (!inView && !Frustum.Intersects(centre, radius)) return false;
            // A caster counts when its shadow can fall on something the camera sees.
            if (Shadow) return radius >= ShadowTexel * 0.5f && (inView || Shadowed.IntersectsSwept(centre, radius, SunSweep));
            return along <= radius || radius * PixelsPerUnitAtOne >= (detail ? 1f : 0.5f) * (along - radius);
        }

        /// <summary>
        /// For a sphere holding several shapes: whether none of them can pass the planes of
        /// <see cref="Sees"/>, all of them do, or some may.
        /// </summary>
        public Seen SeesAll(Vector3 centre, float radius)
        {
            if (!(radius >= 0f)) return Seen.Some;
            if (!Frustum.Intersects(centre, radius)) return Seen.None;
            if (Shadow && !Shadowed.IntersectsSwept(centre, radius, SunSweep)) return Seen.None;
            return Frustum.Contains(centre, radius) && (!Shadow || Shadowed.Contains(centre, radius)) ? Seen.All : Seen.Some;
        }
    }

    void Add(DrawList d, Primitive primitive, in Matrix4x4 shape, Engine.Material? m, in Cull cull, bool isDetail = false)
    {
        var material = m ?? fallback;
        Look(d, material);
        AddShape(d, primitive, shape, Frustum.BoundingRadius(shape, Frustum.HalfExtents(primitive)), RoundRadius(primitive, shape),
            material, d.LastTexture, d.LastOpaque, cull, isDetail, false);
    }

    /// <summary>
    /// One shape into the draw lists if the cull lets it through, with its bounding radius, the
    /// radius of its roundest side (below 0 when not round) and its material's texture and
    /// opacity; inView when it is known to be within the planes.
    /// </summary>
    static void AddShape(DrawList d, Primitive primitive, in Matrix4x4 shape, float radius, float round, Engine.Material material, uint texture, bool isOpaque,
        in Cull cull, bool isDetail, bool inView)
    {
        var centre = shape.Translation;
        if (!cull.Sees(centre, radius, isDetail, out float along, inView)) return;

        int detail = 0;
        if (round >= 0f)
        {
            // In the sun's view a texel is the pixel: a limb a couple of texels across needs few sides.
            if (cull.Shadow) detail = MeshDetail.For(round / cull.ShadowTexel);
            else if (along > cull.Near) detail = MeshDetail.For(round * cull.PixelsPerUnitAtOne / along);
        }
        int mesh = PrimitiveMeshes.IdOf(primitive, detail);
        if (cull.Shadow)
        {
            // Glass and smoke let the sun through; the rest goes in by mesh alone.
            if (!isOpaque) return;
            var cast = shape;
            if (detail == PrimitiveMeshes.Levels - 1 && primitive is Primitive.Cylinder or Primitive.Capsule)
            {
                cast = SunCasterBox(primitive) * shape;
                mesh = PrimitiveMeshes.Cube;
            }
            if (mesh == PrimitiveMeshes.Cube) mesh = BoxFacing(cast, cull.Forward);
            AddOpaque(d, new DrawItem { World = PrimitiveMeshes.NeedsFix(mesh) ? PrimitiveMeshes.Fix * cast : cast, Material = material, Mesh = (sbyte)mesh }, along, mesh);
            return;
        }
        if (mesh == PrimitiveMeshes.Cube) mesh = BoxFacing(shape, cull.Eye - centre);
        var item = new DrawItem
        {
            World = PrimitiveMeshes.NeedsFix(mesh) ? PrimitiveMeshes.Fix * shape : shape,
            Material = material,
            Texture = texture,
            Mesh = (sbyte)mesh,
        };
        if (isOpaque) AddOpaque(d, item, along, mesh);
        else AddBlended(d, item);
        d.DrawnShapes++;
    }

    // The roughest cylinder is a square prism turned 45 degrees on its axis (its rim's four
    // corners out at MeshDetail.Reach(4)): in the sun's view, where only depth counts, the box of
    // that prism casts the same shadow from three faces instead of the cylinder's sixteen
    // triangles. A capsule as thin casts as the same prism over its straight part and as far
    // again into each rounded end as keeps the end's area (pi/4 of its radius): the ends' corners
    // and tips stray by under 0.3 of the radius, under half a texel at the sizes that take the
    // roughest level, inside the lookup's two-texel blur.
    static readonly float RoughSide = MathF.Sqrt(2f) * 0.5f * MeshDetail.Reach(4);
    static readonly Matrix4x4 CylinderCast = Matrix4x4.CreateScale(RoughSide, 1f, RoughSide) * Matrix4x4.CreateRotationY(MathF.PI / 4f);
    static readonly Matrix4x4 CapsuleCast = Matrix4x4.CreateScale(RoughSide, 1f + MathF.PI / 4f, RoughSide) * Matrix4x4.CreateRotationY(MathF.PI / 4f);

    /// <summary>The unit box's placement, before the shape's own, that casts for a roughest cylinder or capsule.</summary>
    internal static Matrix4x4 SunCasterBox(Primitive primitive) => primitive == Primitive.Capsule ? CapsuleCast : CylinderCast;

    /// <summary>
    /// The three faces of a box turned towards toward (from the box to the eye, or the way the
    /// sun shines for its view, which keeps the faces turned away from it): on each axis the face
    /// on that side, the other one being culled whichever way. A mirrored box keeps the whole cube.
    /// </summary>
    internal static int BoxFacing(in Matrix4x4 shape, Vector3 toward)
    {
        var x = new Vector3(shape.M11, shape.M12, shape.M13);
        var y = new Vector3(shape.M21, shape.M22, shape.M23);
        var z = new Vector3(shape.M31, shape.M32, shape.M33);
        // Each face's outward normal, as the box's own axes place it: across the other two.
        var nx = Vector3.Cross(y, z);
        if (!(Vector3.Dot(x, nx) > 0f)) return PrimitiveMeshes.Cube;
        return PrimitiveMeshes.BoxFacing(Vector3.Dot(toward, nx) > 0f, Vector3.Dot(toward, Vector3.Cross(z, x)) > 0f, Vector3.Dot(toward, Vector3.Cross(x, y)) > 0f);
    }

    /// <summary>Looks up the texture and opacity of a material, once a frame per run of the same material.</summary>
    void Look(DrawList d, Engine.Material m)
    {
        if (ReferenceEquals(m, d.LastMaterial)) return;
        d.LastMaterial = m;
        var tex = m.Texture;
        lock (looks)
        {
            if (tex == null) d.LastTexture = white;
            else if (!d.OffMain) d.LastTexture = textures.Get(tex).Id;
            else if (textures.Peek(tex, out var id))
            {
                d.LastTexture = id;
                Met(d, tex);
            }
            else
            {
                d.Missed = true;
                d.LastTexture = white;
            }
            d.LastOpaque = IsOpaque(m);
        }
    }

    static void Met(DrawList d, Engine.Texture tex)
    {
        for (int i = 0; i < d.MetCount; i++)
            if (ReferenceEquals(d.Met[i], tex)) return;
        if (d.MetCount == d.Met.Length) Array.Resize(ref d.Met, d.MetCount * 2);
        d.Met[d.MetCount++] = tex;
    }

    static void AddOpaque(DrawList d, in DrawItem item, float along, int group)
    {
        if (d.OpaqueCount == d.Opaque.Length)
        {
            Array.Resize(ref d.Opaque, d.OpaqueCount * 2);
            Array.Resize(ref d.Keys, d.OpaqueCount * 2);
            Array.Resize(ref d.Order, d.OpaqueCount * 2);
        }
        // The mesh and the texture's slot this frame above, then millimetres of depth, then
        // arrival: a total order, so the sort is steady, each run of one mesh and texture is
        // together and nearest first. Items whose texture has no slot of its own share the last
        // one; runs still split where the texture changes.
        int slot = TextureSlot(d, item.Texture);
        ulong key = ((ulong)(uint)((group << 11) | slot) << 48) | ((ulong)Depth(along) << ArrivalBits) | ((ulong)d.OpaqueCount & ArrivalMask);
        d.Keys[d.OpaqueCount] = key;
        d.Opaque[d.OpaqueCount++] = item;
    }

    /// <summary>Puts the opaque items' order by their keys into opaqueOrder; the items themselves stay where they are.</summary>
    static void SortOpaque(DrawList d)
    {
        if ((ulong)d.OpaqueCount > ArrivalMask + 1)
        {
            // Too many for the key's arrival bits to tell them apart: sorted with their places.
            for (int i = 0; i < d.OpaqueCount; i++) d.Order[i] = i;
            Array.Sort(d.Keys, d.Order, 0, d.OpaqueCount);
            return;
        }
        // The keys alone, each ending in its item's place.
        d.Sorter.Sort(d.Keys, d.OpaqueCount, ArrivalBits);
        for (int i = 0; i < d.OpaqueCount; i++) d.Order[i] = (int)(d.Keys[i] & ArrivalMask);
    }

    /// <summary>The low bits of an opaque item's key: its place in the list.</summary>
    const int ArrivalBits = 20;
    const ulong ArrivalMask = (1UL << ArrivalBits) - 1;

    static void AddBlended(DrawList d, in DrawItem item)
    {
        if (d.BlendedCount == d.Blended.Length) Array.Resize(ref d.Blended, d.BlendedCount * 2);
        d.Blended[d.BlendedCount++] = item;
    }

    static long Depth(float along) => (long)Math.Clamp((along + 10_000f) * 1000f, 0f, (1 << 28) - 1);

    static int TextureSlot(DrawList d, uint id)
    {
        for (int i = 0; i < d.TextureCount; i++)
            if (d.Textures[i] == id) return i;
        if (d.TextureCount == TextureSlots) return TextureSlots - 1;
        d.Textures[d.TextureCount] = id;
        return d.TextureCount++;
    }

    void AddBatches(DrawList d, GameEngine engine, in Cull cull, long seenFrame)
    {
        var list = engine.StaticBatches;
        for (int i = 0; i < list.Count; i++)
        {
            var batch = list[i];
            BatchMeshes? gpu;
            if (!d.OffMain) gpu = MeshesOf(batch);
            else
            {
                lock (looks)
                    if (!batchMeshes.TryGetValue(batch, out gpu) || gpu.Version != batch.Version) gpu = null;
                if (gpu == null)
                {
                    d.Missed = true;
                    return;
                }
            }
            if (!cull.Shadow) gpu.Seen = seenFrame;
            var place = batch.Transform.LocalToWorld;
            float scale = MaxScale(place);
            var chunks = batch.Chunks;
            for (int c = 0; c < chunks.Length; c++)
            {
                var chunk = chunks[c];
                var centre = Vector3.Transform(chunk.Centre, place);
                if (cull.Shadow && !chunk.CastShadow) continue;
                if (!cull.Sees(centre, chunk.Radius * scale, false, out float along)) continue;
                foreach (var part in gpu.Chunks[c])
                {
                    Look(d, part.Look);
                    if (cull.Shadow)
                    {
                        if (d.LastOpaque) AddOpaque(d, new DrawItem { World = place, Material = part.Look, Chunk = part, Mesh = -1 }, along, ChunkGroup);
                        continue;
                    }
                    var item = new DrawItem { World = place, Material = part.Look, Chunk = part, Texture = d.LastTexture, Mesh = -1 };
                    // What casts no shadow is the ground and the paint on it: it goes after
                    // everything standing on it, so the pixels they hide are never shaded.
                    if (d.LastOpaque) AddOpaque(d, item, chunk.CastShadow ? along : along + GroundLast, ChunkGroup);
                    else AddBlended(d, item);
                    d.DrawnShapes += part.Shapes;
                }
            }
            foreach (ref readonly var s in batch.Loose)
                if (!cull.Shadow || s.CastShadow) Add(d, s.Primitive, s.Place * place, s.Material, cull);
        }
    }

    /// <summary>Batches the world's pass no longer drew this frame (their level left or switched off) give their meshes back.</summary>
    void SweepBatches()
    {
        foreach (var (batch, gpu) in batchMeshes)
            if (gpu.Seen != frame) goneBatches.Add(batch);
        foreach (var batch in goneBatches)
        {
            Unload(batchMeshes[batch]);
            batchMeshes.Remove(batch);
        }
        goneBatches.Clear();
    }

    static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    // ---- instanced drawing --------------------------------------------------------------

    /// <summary>
    /// Sorts the world's opaque items and makes their runs and instances: work for the
    /// processor alone, which the helper thread may do.
    /// </summary>
    void PrepareRuns(DrawList d)
    {
        // Runs of one mesh and texture, then the runs ordered by their nearest items: the
        // textured ones first, then those without a texture, each with a program of its own. Every
        // change of program costs a software rasteriser a tenth of a millisecond or so, more than
        // the nearest-first order across the two groups saves.
        SortOpaque(d);
        d.RunCount = d.InstanceCount = 0;
        uint blank = white;
        int count = d.OpaqueCount + d.BlendedCount;
        if (d.Instances.Length < count) Array.Resize(ref d.Instances, Math.Max(count, d.Instances.Length * 2));
        for (int i = 0; i < d.OpaqueCount; i++)
        {
            ref readonly var item = ref d.Opaque[d.Order[i]];
            bool join = i > 0 && item.Chunk == null && d.Opaque[d.Order[i - 1]].Chunk == null
                && item.Mesh == d.Opaque[d.Order[i - 1]].Mesh && item.Texture == d.Opaque[d.Order[i - 1]].Texture;
            if (join) d.Runs[d.RunCount - 1].Count++;
            else
            {
                if (d.RunCount == d.Runs.Length)
                {
                    Array.Resize(ref d.Runs, d.RunCount * 2);
                    Array.Resize(ref d.RunKeys, d.RunCount * 2);
                }
                long untextured = item.Texture == blank ? 1L << 48 : 0L;
                d.RunKeys[d.RunCount] = untextured | ((long)((d.Keys[i] >> ArrivalBits) & ((1UL << 28) - 1)) << 20) | (uint)d.RunCount;
                d.Runs[d.RunCount++] = new Run { First = d.InstanceCount, Count = 1, Chunk = item.Chunk, Texture = item.Texture, Mesh = item.Mesh };
            }
            Fill(ref d.Instances[d.InstanceCount++], item);
        }
        d.OpaqueRuns = d.RunCount;
        Array.Sort(d.RunKeys, 0, d.OpaqueRuns);
        d.FirstBlended = d.InstanceCount;
        for (int i = 0; i < d.BlendedCount; i++) Fill(ref d.Instances[d.InstanceCount++], d.Blended[i]);
    }

    /// <summary>Sends the runs <see cref="PrepareRuns"/> made.</summary>
    void DrawInstanced(DrawList d, in Matrix4x4 viewProjection)
    {
        uint blank = white;
        int opaqueRuns = d.OpaqueRuns, firstBlended = d.FirstBlended;
        EnsureInstanceBuffer(d.Instances.Length);
        if (d.InstanceCount == 0) return;
        fixed (Instance* p = d.Instances) Rlgl.UpdateVertexBuffer(instanceBuffer, p, d.InstanceCount * sizeof(Instance), 0);

        Rlgl.DrawRenderBatchActive();
        var mvp = Matrix4x4.Transpose(viewProjection);
        PrepareVariant(lit[current], mvp);
        if (currentBlank != current) PrepareVariant(lit[currentBlank], mvp);
        BindShadowMap();
        Rlgl.ActiveTextureSlot(0);
        uint bound = uint.MaxValue;
        int inUse = -1;
        int handedOn = triangles;
        for (int i = 0; i < opaqueRuns; i++)
        {
            ref readonly var run = ref d.Runs[(int)(d.RunKeys[i] & 0xFFFFF)];
            UseVariant(run.Texture == blank, ref inUse);
            DrawRun(run, ref bound);
            if (i < opaqueRuns - 1) HandOn(ref handedOn);
        }
        if (d.BlendedCount > 0 && skyPending)
        {
            // The sky goes in before what is see-through, which must blend over it.
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableShader();
            DrawSky();
            inUse = -1;
            BindShadowMap();
            Rlgl.ActiveTextureSlot(0);
            bound = uint.MaxValue;
        }
        for (int i = 0; i < d.BlendedCount; i++)
        {
            ref readonly var item = ref d.Blended[i];
            UseVariant(item.Texture == blank, ref inUse);
            DrawRun(new Run { First = firstBlended + i, Count = 1, Chunk = item.Chunk, Texture = item.Texture, Mesh = item.Mesh }, ref bound);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        UnbindShadowMap();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    static void PrepareVariant(in LitVariant v, in Matrix4x4 mvp)
    {
        Rlgl.EnableShader(v.Shader.Id);
        Rlgl.SetUniformMatrix(v.Mvp, mvp);
    }

    /// <summary>Switches to the frame's variant for a shape with or without a texture of its own.</summary>
    void UseVariant(bool blank, ref int inUse)
    {
        int want = blank ? currentBlank : current;
        if (want == inUse) return;
        Rlgl.EnableShader(lit[want].Shader.Id);
        inUse = want;
    }

    void EnsureInstanceBuffer(int capacity)
    {
        if (instanceBuffer != 0 && instanceCapacity >= capacity) return;
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceCapacity = capacity;
        instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity * sizeof(Instance), true);
    }

    static void Fill(ref Instance d, in DrawItem item)
    {
        d.Model = item.World;
        var m = item.Material;
        d.Tint = Pack(m.Color);
        d.Glow = Glow(m);
    }

    static uint Pack(ColorF c) => B(c.R) | (uint)B(c.G) << 8 | (uint)B(c.B) << 16 | (uint)B(c.A) << 24;

    static Vector4 Glow(Engine.Material m) => new(m.Emission.R, m.Emission.G, m.Emission.B, m.Unlit ? 1f : 0f);

    void DrawRun(in Run run, ref uint bound, uint buffer = 0)
    {
        if (buffer == 0) buffer = instanceBuffer;
        if (run.Texture != bound)
        {
            bound = run.Texture;
            Rlgl.EnableTexture(run.Texture);
        }
        int indices, vertices = 0, triangleCount;
        if (run.Chunk is { } chunk)
        {
            Rlgl.EnableVertexArray(chunk.Vao);
            PointInstances(buffer, run.First, lookPerVertex: true);
            indices = chunk.Indices;
            triangleCount = indices / 3;
        }
        else
        {
            ref var mesh = ref meshes[run.Mesh];
            Rlgl.EnableVertexArray(mesh.VaoId);
            PointInstances(buffer, run.First, lookPerVertex: false);
            indices = PrimitiveMeshes.IndexCount(mesh);
            vertices = mesh.VertexCount;
            triangleCount = mesh.TriangleCount;
        }
        if (indices > 0) Rlgl.DrawVertexArrayElementsInstanced(0, indices, null, run.Count);
        else Rlgl.DrawVertexArrayInstanced(0, vertices, run.Count);
        drawCalls++;
        triangles += triangleCount * run.Count;
    }

    /// <summary>
    /// Points the bound mesh's instance inputs at this run's stretch of the instance buffer. They
    /// were switched on, one step per instance, when the mesh was made (see
    /// <see cref="EnableInstanceInputs"/>): each change of an input's state is checked again by
    /// the driver at the next draw.
    /// </summary>
    static void PointInstances(uint buffer, int first, bool lookPerVertex)
    {
        Rlgl.EnableVertexBuffer(buffer);
        int stride = sizeof(Instance), at = first * stride;
        for (int c = 0; c < 4; c++) Rlgl.SetVertexAttribute((uint)(WorldShader.Transform + c), 4, Rlgl.FLOAT, false, stride, at + c * 16);
        if (lookPerVertex) return; // a chunk's colour and glow come with its vertices
        Rlgl.SetVertexAttribute(WorldShader.Tint, 4, Rlgl.UNSIGNED_BYTE, true, stride, at + TintAt);
        Rlgl.SetVertexAttribute(WorldShader.Glow, 4, Rlgl.FLOAT, false, stride, at + GlowAt);
    }

    /// <summary>
    /// Switches on the bound mesh's instance inputs, each read once per instance: its placement,
    /// and unless its vertices bring them, colour and glow. Once per mesh,
    /// and only for our shader: raylib's default reads none of them.
    /// </summary>
    static void EnableInstanceInputs(bool look)
    {
        for (int c = 0; c < 4; c++) Instanced(WorldShader.Transform + c);
        if (!look) return;
        Instanced(WorldShader.Tint);
        Instanced(WorldShader.Glow);
    }

    static void Instanced(int location)
    {
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    // ---- without our shader: raylib's default, a draw per shape ----------------------------

    void DrawOneByOne(DrawList d, in Matrix4x4 viewProjection)
    {
        SortOpaque(d);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(active.Id);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < d.OpaqueCount; i++) DrawPlain(d.Opaque[d.Order[i]], viewProjection);
        if (d.BlendedCount > 0 && skyPending)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            DrawSky();
            Rlgl.EnableShader(active.Id);
            Rlgl.ActiveTextureSlot(0);
        }
        for (int i = 0; i < d.BlendedCount; i++) DrawPlain(d.Blended[i], viewProjection);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    void DrawPlain(in DrawItem item, in Matrix4x4 viewProjection)
    {
        var c = item.Material.Color;
        var diffuse = new Vector4(B(c.R) / 255f, B(c.G) / 255f, B(c.B) / 255f, B(c.A) / 255f);
        if (locColor >= 0) Rlgl.SetUniform(locColor, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableTexture(item.Texture);
        ref var mesh = ref meshes[item.Mesh];
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(item.World * viewProjection));
        int indices = PrimitiveMeshes.IndexCount(mesh);
        if (indices > 0) Rlgl.DrawVertexArrayElements(0, indices, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
        drawCalls++;
        triangles += mesh.TriangleCount;
    }

    bool IsOpaque(Engine.Material m)
    {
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

    // ---- merged scenery on the card --------------------------------------------------------

    BatchMeshes MeshesOf(StaticBatch batch)
    {
        if (!batchMeshes.TryGetValue(batch, out var gpu)) batchMeshes[batch] = gpu = new BatchMeshes();
        int version = batch.Version;
        if (gpu.Version == version) return gpu;
        Unload(gpu);
        gpu.Version = version;
        var chunks = batch.Chunks;
        gpu.Chunks = new ChunkMesh[chunks.Length][];
        for (int i = 0; i < chunks.Length; i++) gpu.Chunks[i] = Bake(chunks[i]);
        return gpu;
    }

    /// <summary>
    /// The chunk's shapes in one mesh (more when it outgrows 16-bit indices), each placed and
    /// its normals turned as the single draw's matrices would, so it lights the same.
    /// </summary>
    ChunkMesh[] Bake(StaticChunk chunk)
    {
        var result = new List<ChunkMesh>(1);
        var vertices = new List<BakedVertex>();
        var indices = new List<ushort>();
        int shapes = 0;
        Engine.Material? look = null;
        foreach (ref readonly var s in chunk.Shapes)
        {
            int id = PrimitiveMeshes.IdOf(s.Primitive, 0);
            ref var src = ref meshes[id];
            if (vertices.Count + src.VertexCount > ushort.MaxValue + 1 && vertices.Count > 0)
            {
                result.Add(Upload(vertices, indices, chunk.Texture, look!, shapes));
                vertices.Clear();
                indices.Clear();
                shapes = 0;
            }
            var m = s.Material ?? fallback;
            look ??= m;
            var place = PrimitiveMeshes.NeedsFix(id) ? PrimitiveMeshes.Fix * s.Place : s.Place;
            if (!Matrix4x4.Invert(place, out var inv)) inv = Matrix4x4.Identity;
            var normals = Matrix4x4.Transpose(inv);
            uint tint = Pack(m.Color);
            var glow = Glow(m);
            int first = vertices.Count;
            for (int v = 0; v < src.VertexCount; v++)
            {
                float* p = src.Vertices + v * 3, n = src.Normals + v * 3, t = src.TexCoords + v * 2;
                vertices.Add(new BakedVertex
                {
                    // Normals are not normalised here: the shader does it after the batch's own
                    // matrix, as it does for a single shape.
                    Position = Vector3.Transform(new Vector3(p[0], p[1], p[2]), place),
                    Normal = Vector3.TransformNormal(new Vector3(n[0], n[1], n[2]), normals),
                    Uv = t != null ? new Vector2(t[0], t[1]) : Vector2.Zero,
                    Tint = tint,
                    Glow = glow,
                });
            }
            int count = PrimitiveMeshes.IndexCount(src);
            if (count > 0)
                for (int k = 0; k < count; k++) indices.Add((ushort)(first + src.Indices[k]));
            else
                for (int k = 0; k < src.VertexCount; k++) indices.Add((ushort)(first + k));
            shapes++;
        }
        if (vertices.Count > 0) result.Add(Upload(vertices, indices, chunk.Texture, look!, shapes));
        return result.ToArray();
    }

    ChunkMesh Upload(List<BakedVertex> vertices, List<ushort> indices, Engine.Texture? texture, Engine.Material look, int shapes)
    {
        var chunk = new ChunkMesh { Indices = indices.Count, Shapes = shapes, Texture = texture, Look = look };
        chunk.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(chunk.Vao);
        var v = CollectionsMarshal.AsSpan(vertices);
        fixed (BakedVertex* p = v) chunk.Vbo = Rlgl.LoadVertexBuffer(p, v.Length * sizeof(BakedVertex), false);
        int stride = sizeof(BakedVertex);
        PerVertex(active.Locs[(int)ShaderLocationIndex.VertexPosition], 3, Rlgl.FLOAT, false, stride, 0);
        PerVertex(active.Locs[(int)ShaderLocationIndex.VertexNormal], 3, Rlgl.FLOAT, false, stride, 12);
        PerVertex(active.Locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, stride, 24);
        PerVertex(WorldShader.Tint, 4, Rlgl.UNSIGNED_BYTE, true, stride, 32);
        PerVertex(WorldShader.Glow, 4, Rlgl.FLOAT, false, stride, 36);
        EnableInstanceInputs(look: false);
        var ix = CollectionsMarshal.AsSpan(indices);
        fixed (ushort* p = ix) chunk.Ebo = Rlgl.LoadVertexBufferElement(p, ix.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        return chunk;
    }

    static void PerVertex(int location, int size, int type, bool normalized, int stride, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttributeDivisor((uint)location, 0);
    }

    static void Unload(BatchMeshes gpu)
    {
        foreach (var parts in gpu.Chunks)
            foreach (var c in parts)
            {
                Rlgl.UnloadVertexArray(c.Vao);
                Rlgl.UnloadVertexBuffer(c.Vbo);
                Rlgl.UnloadVertexBuffer(c.Ebo);
            }
        gpu.Chunks = Array.Empty<ChunkMesh[]>();
        gpu.Version = -1;
    }

    // ---- particles -------------------------------------------------------------------------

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
                    drawCalls++;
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
                triangles += 2;
            }
            Rlgl.End();
            drawCalls++; // the blend mode change below draws what is batched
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
        StopHelper();
        if (!ready) return;
        ready = false;
        ReleaseTarget();
        foreach (var gpu in batchMeshes.Values) Unload(gpu);
        batchMeshes.Clear();
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBuffer = 0;
        meshes.Dispose();
        DisposeShadows();
        RL.UnloadTexture(particleDot);
        for (int i = 0; i < lit.Length; i++)
            if (lit[i].Built) RL.UnloadShader(lit[i].Shader);
        Array.Clear(lit);
    }
}
