using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Engine.Raylib;

/// <summary>
/// One card-side mesh per primitive shape, made at first use. Each shape is drawn as one or
/// more meshes with a fix-up placing raylib's generated mesh in our unit shape.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    public Mesh Cube, Sphere, Cylinder, Cone, Plane, Capsule;
    public readonly Matrix4x4 CenterY = Matrix4x4.CreateTranslation(0, -0.5f, 0);
    bool made;

    public void Make()
    {
        if (made) return;
        made = true;
        Cube = RL.GenMeshCube(1f, 1f, 1f);
        Sphere = Indexed(RL.GenMeshSphere(0.5f, 14, 18), false);
        Cylinder = Indexed(RL.GenMeshCylinder(0.5f, 1f, 18), false); // base at y 0
        Cone = Indexed(RL.GenMeshCone(0.5f, 1f, 18), false);
        Plane = RL.GenMeshPlane(1f, 1f, 1, 1);
        // A sphere pulled apart at its equator: the hemispheres move up and down by 0.5 and the
        // band between them becomes the straight side. One draw instead of three.
        Capsule = Indexed(RL.GenMeshSphere(0.5f, 14, 18), true);
    }

    /// <summary>
    /// raylib's round shapes come as loose triangles, three vertices each, so a software
    /// renderer shades every shared vertex six times over. The same triangles over shared
    /// vertices look identical and cost a fraction.
    /// </summary>
    static Mesh Indexed(Mesh loose, bool pullApart)
    {
        if (loose.Indices != null || loose.Normals == null || loose.TexCoords == null || loose.VertexCount > ushort.MaxValue)
        {
            if (pullApart) PullApart(loose.Vertices, loose.VertexCount);
            if (pullApart) RL.UpdateMeshBuffer(loose, 0, loose.Vertices, loose.VertexCount * 3 * sizeof(float), 0);
            return loose;
        }
        int n = loose.VertexCount;
        if (pullApart) PullApart(loose.Vertices, n);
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
        int u = order.Count;
        var mesh = new Mesh
        {
            VertexCount = u,
            TriangleCount = loose.TriangleCount,
            Vertices = (float*)RL.MemAlloc((uint)(u * 3 * sizeof(float))),
            Normals = (float*)RL.MemAlloc((uint)(u * 3 * sizeof(float))),
            TexCoords = (float*)RL.MemAlloc((uint)(u * 2 * sizeof(float))),
            Indices = (ushort*)RL.MemAlloc((uint)(n * sizeof(ushort))),
        };
        for (int k = 0; k < u; k++)
        {
            int i = order[k];
            for (int c = 0; c < 3; c++)
            {
                mesh.Vertices[k * 3 + c] = loose.Vertices[i * 3 + c];
                mesh.Normals[k * 3 + c] = loose.Normals[i * 3 + c];
            }
            mesh.TexCoords[k * 2] = loose.TexCoords[i * 2];
            mesh.TexCoords[k * 2 + 1] = loose.TexCoords[i * 2 + 1];
        }
        for (int i = 0; i < n; i++) mesh.Indices[i] = remap[i];
        RL.UnloadMesh(loose);
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    static void PullApart(float* v, int count)
    {
        for (int i = 0; i < count; i++)
        {
            ref float y = ref v[i * 3 + 1];
            y += y >= 0f ? 0.5f : -0.5f;
        }
    }

    /// <summary>Index count when the mesh has indices, else 0.</summary>
    public static int IndexCount(in Mesh mesh) => mesh.Indices != null ? mesh.TriangleCount * 3 : 0;

    public void Dispose()
    {
        if (!made) return;
        made = false;
        RL.UnloadMesh(Cube);
        RL.UnloadMesh(Sphere);
        RL.UnloadMesh(Cylinder);
        RL.UnloadMesh(Cone);
        RL.UnloadMesh(Plane);
        RL.UnloadMesh(Capsule);
    }
}
