using System.Numerics;
using Raylib_cs;
using Stackyard.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// One GPU mesh per drawn shape, each re-centred into the unit cube the shape is defined in. Capsules have no
/// mesh of their own: they are drawn as a cylinder and two spheres so a tall capsule keeps round caps.
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    public const int Count = 6;
    readonly Mesh[] _meshes = new Mesh[Count];

    public ShapeMeshes()
    {
        _meshes[(int)MeshShape.Box] = Normalize(RL.GenMeshCube(1, 1, 1));
        _meshes[(int)MeshShape.Sphere] = Normalize(RL.GenMeshSphere(0.5f, 14, 18));
        _meshes[(int)MeshShape.Cylinder] = Normalize(RL.GenMeshCylinder(0.5f, 1f, 18));
        _meshes[(int)MeshShape.Cone] = Normalize(RL.GenMeshCone(0.5f, 1f, 18));
        _meshes[(int)MeshShape.Plane] = Normalize(RL.GenMeshPlane(1, 1, 1, 1));
        _meshes[(int)MeshShape.Capsule] = _meshes[(int)MeshShape.Cylinder];
    }

    public Mesh this[MeshShape shape] => _meshes[(int)shape];

    /// <summary>Shifts and scales the vertices so the mesh spans -0.5 .. 0.5 on each axis it has extent on.</summary>
    static unsafe Mesh Normalize(Mesh mesh)
    {
        var box = RL.GetMeshBoundingBox(mesh);
        var c = (box.Min + box.Max) * 0.5f;
        var e = box.Max - box.Min;
        var s = new Vector3(e.X > 1e-5f ? 1f / e.X : 1f, e.Y > 1e-5f ? 1f / e.Y : 1f, e.Z > 1e-5f ? 1f / e.Z : 1f);
        var v = mesh.VerticesAs<Vector3>();
        for (int i = 0; i < v.Length; i++) v[i] = (v[i] - c) * s;
        RL.UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < Count; i++)
        {
            if (i == (int)MeshShape.Capsule) continue;
            RL.UnloadMesh(_meshes[i]);
        }
    }
}
