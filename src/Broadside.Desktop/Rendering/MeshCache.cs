using System.Numerics;
using Raylib_cs;
using EngineMesh = Broadside.Engine.Rendering.Mesh;

namespace Broadside.Desktop.Rendering;

/// <summary>Engine meshes uploaded to the GPU once, on first draw, converted to right-handed space; unloaded with the window.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<EngineMesh, Mesh> _uploaded = new(ReferenceEqualityComparer.Instance);

    public int Count => _uploaded.Count;

    public Mesh Get(EngineMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var gpu)) return gpu;
        gpu = Upload(mesh);
        _uploaded.Add(mesh, gpu);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var mesh in _uploaded.Values) Raylib.UnloadMesh(mesh);
        _uploaded.Clear();
    }

    private static unsafe Mesh Upload(EngineMesh source)
    {
        var count = source.VertexCount;
        var mesh = new Mesh(count, count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Color>();
        var p = source.Positions;
        var n = source.Normals;
        var c = source.Colors;
        for (var i = 0; i < count; i++)
        {
            var from = i - i % 3 + RightHandedSpace.Corner(i % 3);
            positions[i] = RightHandedSpace.Point(p[from]);
            normals[i] = RightHandedSpace.Point(n[from]);
            colors[i] = RaylibColor.From(c[from]);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
