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

    /// <summary>
    /// Welds corners that share position, normal and colour into one indexed vertex: llvmpipe shades each
    /// vertex of a draw on the calling thread, so a smooth or gridded mesh costs up to six times fewer vertex
    /// shader runs than as a bare triangle list. Meshes with more distinct corners than 16-bit indices reach stay unindexed.
    /// </summary>
    private static unsafe Mesh Upload(EngineMesh source)
    {
        var count = source.VertexCount;
        var p = source.Positions;
        var n = source.Normals;
        var c = source.Colors;
        var indices = new ushort[count];
        var unique = new List<int>(count);
        var welded = new Dictionary<Corner, ushort>(count);
        for (var i = 0; i < count && unique.Count <= ushort.MaxValue; i++)
        {
            var from = i - i % 3 + RightHandedSpace.Corner(i % 3);
            var key = new Corner(p[from], n[from], c[from]);
            if (!welded.TryGetValue(key, out var index))
            {
                index = (ushort)unique.Count;
                welded.Add(key, index);
                unique.Add(from);
            }
            indices[i] = index;
        }
        var indexed = unique.Count <= ushort.MaxValue;
        var vertices = indexed ? unique.Count : count;
        var mesh = new Mesh(vertices, count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Color>();
        for (var i = 0; i < vertices; i++)
        {
            var from = indexed ? unique[i] : i - i % 3 + RightHandedSpace.Corner(i % 3);
            positions[i] = RightHandedSpace.Point(p[from]);
            normals[i] = RightHandedSpace.Point(n[from]);
            colors[i] = RaylibColor.From(c[from]);
        }
        if (indexed)
        {
            // Raylib frees this with the mesh; one index per corner, so allocated here rather than by vertex count.
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
            indices.CopyTo(new Span<ushort>(mesh.Indices, count));
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private readonly record struct Corner(Vector3 Position, Vector3 Normal, Engine.Interface.Color Color);
}
