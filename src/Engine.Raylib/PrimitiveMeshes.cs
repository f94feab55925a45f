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
        Sphere = RL.GenMeshSphere(0.5f, 14, 18);
        Cylinder = RL.GenMeshCylinder(0.5f, 1f, 18); // base at y 0
        Cone = RL.GenMeshCone(0.5f, 1f, 18);
        Plane = RL.GenMeshPlane(1f, 1f, 1, 1);
        Capsule = MakeCapsule();
    }

    /// <summary>
    /// A sphere pulled apart at its equator: the hemispheres move up and down by 0.5 and the
    /// band between them becomes the straight side. One draw instead of three.
    /// </summary>
    static Mesh MakeCapsule()
    {
        var mesh = RL.GenMeshSphere(0.5f, 14, 18);
        float* v = mesh.Vertices;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            ref float y = ref v[i * 3 + 1];
            y += y >= 0f ? 0.5f : -0.5f;
        }
        RL.UpdateMeshBuffer(mesh, 0, v, mesh.VertexCount * 3 * sizeof(float), 0);
        return mesh;
    }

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
