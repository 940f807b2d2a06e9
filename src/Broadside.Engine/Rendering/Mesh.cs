using System.Numerics;
using Broadside.Engine.Interface;

namespace Broadside.Engine.Rendering;

/// <summary>
/// Triangle geometry in an object's local space (left-handed, like the world): every three vertices make one
/// triangle whose face normal <c>Cross(b - a, c - a)</c> points out of the front side. Each vertex has a normal
/// and a colour. A mesh never changes once built, so a renderer uploads it once and shares it between objects.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Color[] _colors;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(positions);
        if (positions.Length % 3 != 0) throw new ArgumentException("Vertices must come in threes, one triangle each.", nameof(positions));
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("Every vertex needs one position, one normal and one colour.");
        Name = name;
        _positions = positions;
        _normals = normals;
        _colors = colors;
        if (positions.Length == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public string Name { get; }

    public int VertexCount => _positions.Length;

    public int TriangleCount => _positions.Length / 3;

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Color> Colors => _colors;

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    public override string ToString() => $"{Name} ({TriangleCount} triangles)";
}
