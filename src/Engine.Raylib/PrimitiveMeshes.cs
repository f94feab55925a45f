using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Engine.Raylib;

/// <summary>
/// The card-side meshes of the primitive shapes, made at first use, each in our unit shape
/// (the cone needs <see cref="Fix"/>). The round ones come in five levels of detail; a part
/// small on screen takes a coarser one (see <see cref="MeshDetail"/>).
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    /// <summary>Levels of detail of each round shape.</summary>
    public const int Levels = MeshDetail.Levels;

    public const int Cube = 0, Plane = 1, Cone = 2, Sphere = 3, Capsule = Sphere + Levels, Cylinder = Capsule + Levels,
        BoxFaces = Cylinder + Levels, Count = BoxFaces + 8;

    /// <summary>
    /// The cube's three faces on one side of each axis (bit 0 for +X, 1 for +Y, 2 for +Z): a box
    /// seen from a point, or lit from a direction, has only those three turned that way, and the
    /// other three would go through the vertex and triangle work only to be culled.
    /// </summary>
    public static int BoxFacing(bool plusX, bool plusY, bool plusZ) => BoxFaces + (plusX ? 1 : 0) + (plusY ? 2 : 0) + (plusZ ? 4 : 0);

    // The round shapes' detail (MeshDetail.Sides, finest first): a sphere has as many rings
    // from pole to pole (raylib's spheres have their poles on Z) as half its sides, and its
    // slices round the poles turn evenly. At every level a ring is as wide as a slice: a sphere
    // is a polygon of that many sides whichever way it is seen, and so is a capsule across its
    // length (its two halves' rings make that outline), which is what MeshDetail allows for its
    // size on screen. Rings finer than the slices would only add triangles where the outline is
    // already set by the slices. The capsule keeps the finest mesh's 20-degree slices either
    // side of its straight side, whose lighting they set, and rounds each end in slices as even
    // as the rest of the half turn allows (the roughest, square across its length, in the
    // 6-sided level's); the cylinder takes the sphere's slice count. The roughest sphere, for
    // shapes a pixel or so across, has eight faces.
    static int RingsOf(int level) => MeshDetail.Sides[level] / 2;

    static float[] SphereTurns(int level) => Even(MeshDetail.Sides[level]);

    static float[] CapsuleTurns(int level)
    {
        int sides = MeshDetail.Sides[level];
        if (sides == 18) return Even(18);
        // Each end's slices share the 160 degrees before the straight side.
        int slices = Math.Max(sides / 2 - 1, 2);
        var t = new List<float>();
        for (int half = 0; half < 2; half++)
            for (int i = 0; i <= slices; i++) t.Add(half * 180f + i * 160f / slices);
        t.Add(360f);
        return t.ToArray();
    }

    static float[] Even(int slices)
    {
        var t = new float[slices + 1];
        for (int i = 0; i <= slices; i++) t[i] = i * 360f / slices;
        return t;
    }

    readonly Mesh[] meshes = new Mesh[Count];
    static readonly Matrix4x4 CenterY = Matrix4x4.CreateTranslation(0, -0.5f, 0);
    bool made;

    public ref Mesh this[int id] => ref meshes[id];

    /// <summary>The mesh of a primitive at a level of detail (0 finest); only the round ones have more than one.</summary>
    public static int IdOf(Primitive primitive, int detail) => primitive switch
    {
        Primitive.Sphere => Sphere + detail,
        Primitive.Capsule => Capsule + detail,
        Primitive.Cylinder => Cylinder + detail,
        Primitive.Cone => Cone,
        Primitive.Plane => Plane,
        _ => Cube,
    };

    public static bool IsRound(Primitive primitive) => primitive is Primitive.Sphere or Primitive.Capsule or Primitive.Cylinder;

    /// <summary>raylib's cone stands on its base; ours is centred.</summary>
    public static bool NeedsFix(int id) => id == Cone;

    public static Matrix4x4 Fix => CenterY;

    public void Make()
    {
        if (made) return;
        made = true;
        meshes[Cube] = RL.GenMeshCube(1f, 1f, 1f);
        for (int o = 0; o < 8; o++) meshes[BoxFaces + o] = FacesOf(meshes[Cube], o);
        meshes[Plane] = RL.GenMeshPlane(1f, 1f, 1, 1);
        meshes[Cone] = Indexed(RL.GenMeshCone(0.5f, 1f, 18));
        // Laid out as raylib's own spheres. The capsule is a sphere pulled apart at y = 0: the
        // halves move up and down by 0.5 and the band between them becomes the straight side.
        // One draw instead of three.
        for (int d = 0; d < Levels; d++)
        {
            meshes[Sphere + d] = MakeSphere(RingsOf(d), SphereTurns(d), false);
            meshes[Capsule + d] = MakeSphere(RingsOf(d), CapsuleTurns(d), true);
        }
        for (int d = 0; d < Levels; d++) meshes[Cylinder + d] = MakeCylinder(MeshDetail.Sides[d]);
    }

    /// <summary>
    /// raylib's round shapes come as loose triangles, three vertices each, so a software
    /// renderer shades every shared vertex six times over. The same triangles over shared
    /// vertices look identical and cost a fraction.
    /// </summary>
    static Mesh Indexed(Mesh loose)
    {
        if (loose.Indices != null || loose.Normals == null || loose.TexCoords == null || loose.VertexCount > ushort.MaxValue)
            return loose;
        int n = loose.VertexCount;
        var seen = new Dictionary<(int, int, int, int, int, int, int, int), ushort>(n);
        var remap = new ushort[n];
        var order = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            float* p = loose.Vertices + i * 3, q = loose.Normals + i * 3, t = loose.TexCoords + i * 2;
            var key = (Bits(p[0]), Bits(p[1]), Bits(p[2]), Bits(q[0]), Bits(q[1]), Bits(q[2]), Bits(t[0]), Bits(t[1]));
            if (!seen.TryGetValue(key, out var index))
            {
                index = (ushort)order.Count;
                seen.Add(key, index);
                order.Add(i);
            }
            remap[i] = index;
        }
        var mesh = Copy(loose, order, loose.TriangleCount);
        for (int i = 0; i < n; i++) mesh.Indices[i] = remap[i];
        RL.UnloadMesh(loose);
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// The faces of the cube whose normals point along the octant's signs (see <see cref="BoxFacing"/>),
    /// each vertex as the cube has it (position, normal and texture place), so a textured box
    /// looks the same drawn either way.
    /// </summary>
    static Mesh FacesOf(in Mesh cube, int octant)
    {
        var sign = new Vector3((octant & 1) != 0 ? 1f : -1f, (octant & 2) != 0 ? 1f : -1f, (octant & 4) != 0 ? 1f : -1f);
        ushort* indices = cube.Indices;
        int Corner(int t, int c) => indices != null ? indices[t * 3 + c] : t * 3 + c;
        var keep = new List<int>();
        for (int t = 0; t < cube.TriangleCount; t++)
        {
            int first = Corner(t, 0);
            var n = new Vector3(cube.Normals[first * 3], cube.Normals[first * 3 + 1], cube.Normals[first * 3 + 2]);
            if (Vector3.Dot(n, sign) > 0.5f) keep.Add(t);
        }
        var remap = new Dictionary<int, ushort>();
        var order = new List<int>();
        foreach (int t in keep)
            for (int c = 0; c < 3; c++)
                if (remap.TryAdd(Corner(t, c), (ushort)order.Count)) order.Add(Corner(t, c));
        var mesh = Copy(cube, order, keep.Count);
        int i = 0;
        foreach (int t in keep)
            for (int c = 0; c < 3; c++)
                mesh.Indices[i++] = remap[Corner(t, c)];
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A new mesh of the given source vertices, in that order (position, normal, texture place), with room for its triangles.</summary>
    static Mesh Copy(in Mesh from, List<int> order, int triangles)
    {
        var mesh = Alloc(order.Count, triangles * 3);
        mesh.TriangleCount = triangles;
        for (int k = 0; k < order.Count; k++)
        {
            int v = order[k];
            for (int c = 0; c < 3; c++)
            {
                mesh.Vertices[k * 3 + c] = from.Vertices[v * 3 + c];
                mesh.Normals[k * 3 + c] = from.Normals[v * 3 + c];
            }
            mesh.TexCoords[k * 2] = from.TexCoords[v * 2];
            mesh.TexCoords[k * 2 + 1] = from.TexCoords[v * 2 + 1];
        }
        return mesh;
    }

    static Mesh Alloc(int vertices, int indices) => new()
    {
        VertexCount = vertices,
        Vertices = (float*)RL.MemAlloc((uint)(vertices * 3 * sizeof(float))),
        Normals = (float*)RL.MemAlloc((uint)(vertices * 3 * sizeof(float))),
        TexCoords = (float*)RL.MemAlloc((uint)(vertices * 2 * sizeof(float))),
        Indices = (ushort*)RL.MemAlloc((uint)(indices * sizeof(ushort))),
    };

    /// <summary>
    /// A sphere of diameter 1, its corners out as far as its faces fall in (see
    /// <see cref="MeshDetail.Reach"/>), laid out as raylib's: poles on Z, rings from +Z to -Z, slices
    /// turning from +X towards +Y, texture u down the rings and v round the slices. Pulled apart
    /// it is the capsule, split where raylib's is (y at or above 0 goes up).
    /// </summary>
    static Mesh MakeSphere(int rings, float[] turns, bool pullApart)
    {
        int columns = turns.Length;
        float reach = MeshDetail.Reach(2 * rings);
        int vertexCount = (rings + 1) * columns;
        int triangles = 2 * rings * (columns - 1) - 2 * (columns - 1); // none at the poles
        var mesh = Alloc(vertexCount, triangles * 3);
        mesh.TriangleCount = triangles;
        int v = 0;
        for (int j = 0; j <= rings; j++)
        {
            float phi = j / (float)rings * MathF.PI;
            for (int i = 0; i < columns; i++)
            {
                float theta = turns[i] / 360f * 2f * MathF.PI;
                var n = new Vector3(MathF.Cos(theta) * MathF.Sin(phi), MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(phi));
                var p = n * (0.5f * reach);
                if (pullApart) p.Y += p.Y >= 0f ? 0.5f : -0.5f;
                mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
                mesh.Normals[v * 3] = n.X; mesh.Normals[v * 3 + 1] = n.Y; mesh.Normals[v * 3 + 2] = n.Z;
                mesh.TexCoords[v * 2] = j / (float)rings;
                mesh.TexCoords[v * 2 + 1] = turns[i] / 360f;
                v++;
            }
        }
        int k = 0;
        for (int j = 0; j < rings; j++)
            for (int i = 0; i + 1 < columns; i++)
            {
                // Counter-clockwise seen from outside; the triangle that would be a point at a pole is left out.
                int a = j * columns + i, b = a + columns, c = a + 1, d = b + 1;
                if (j > 0) { mesh.Indices[k++] = (ushort)a; mesh.Indices[k++] = (ushort)b; mesh.Indices[k++] = (ushort)c; }
                if (j + 1 < rings) { mesh.Indices[k++] = (ushort)c; mesh.Indices[k++] = (ushort)b; mesh.Indices[k++] = (ushort)d; }
            }
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Our cylinder, centred, its rim round the circle as the sphere's corners are: the side in
    /// one band (raylib's has eight, whose normals and positions along the height are the same
    /// lines cut in pieces) and two flat caps. The rim starts at -Z and turns towards +X, as
    /// raylib's does.
    /// </summary>
    static Mesh MakeCylinder(int slices)
    {
        int ring = slices + 1; // the seam is doubled for the texture's wrap
        float r = 0.5f * MeshDetail.Reach(slices);
        int vertexCount = ring * 2 + (slices + 1) * 2;
        int triangles = slices * 2 + slices * 2;
        var mesh = Alloc(vertexCount, triangles * 3);
        mesh.TriangleCount = triangles;
        int v = 0;
        void Put(float x, float y, float z, float nx, float ny, float nz, float u, float w)
        {
            mesh.Vertices[v * 3] = x; mesh.Vertices[v * 3 + 1] = y; mesh.Vertices[v * 3 + 2] = z;
            mesh.Normals[v * 3] = nx; mesh.Normals[v * 3 + 1] = ny; mesh.Normals[v * 3 + 2] = nz;
            mesh.TexCoords[v * 2] = u; mesh.TexCoords[v * 2 + 1] = w;
            v++;
        }
        for (int i = 0; i < ring; i++)
        {
            float a = i / (float)slices * 2f * MathF.PI, s = MathF.Sin(a), c = MathF.Cos(a);
            Put(r * s, -0.5f, -r * c, s, 0, -c, 0f, i / (float)slices);
            Put(r * s, 0.5f, -r * c, s, 0, -c, 1f, i / (float)slices);
        }
        int top = v;
        Put(0, 0.5f, 0, 0, 1, 0, 0, 0);
        for (int i = 0; i < slices; i++)
        {
            float a = i / (float)slices * 2f * MathF.PI;
            Put(r * MathF.Sin(a), 0.5f, -r * MathF.Cos(a), 0, 1, 0, 0, 0);
        }
        int bottom = v;
        Put(0, -0.5f, 0, 0, -1, 0, 0, 0);
        for (int i = 0; i < slices; i++)
        {
            float a = i / (float)slices * 2f * MathF.PI;
            Put(r * MathF.Sin(a), -0.5f, -r * MathF.Cos(a), 0, -1, 0, 0, 0);
        }
        int k = 0;
        void Tri(int a, int b, int c)
        {
            mesh.Indices[k++] = (ushort)a;
            mesh.Indices[k++] = (ushort)b;
            mesh.Indices[k++] = (ushort)c;
        }
        // Counter-clockwise seen from outside.
        for (int i = 0; i < slices; i++)
        {
            int b0 = i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            Tri(b0, t0, t1);
            Tri(b0, t1, b1);
            int n = (i + 1) % slices;
            Tri(top, top + 1 + n, top + 1 + i);
            Tri(bottom, bottom + 1 + i, bottom + 1 + n);
        }
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>Index count when the mesh has indices, else 0.</summary>
    public static int IndexCount(in Mesh mesh) => mesh.Indices != null ? mesh.TriangleCount * 3 : 0;

    public void Dispose()
    {
        if (!made) return;
        made = false;
        for (int i = 0; i < meshes.Length; i++) RL.UnloadMesh(meshes[i]);
    }
}
