using System.Numerics;
using Broadside.Engine.Interface;

namespace Broadside.Engine.Rendering;

/// <summary>
/// Builds one <see cref="Mesh"/> from primitives (box, sphere, cylinder, cone, plane, wedge, quad) placed by
/// local transforms, so a compound model becomes a single mesh drawn in one call. Primitives are flat-shaded
/// (one normal per face) unless said otherwise, which gives the faceted look of a low-poly game.
/// <see cref="Push"/> and <see cref="Pop"/> nest transforms the way a model's parts nest.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalTransform = Matrix4x4.Identity;

    public int VertexCount => _positions.Count;

    /// <summary>Places what is added next at a position, rotation (Euler degrees) and scale inside the current transform.</summary>
    public MeshBuilder Push(Vector3 position, Vector3 eulerDegrees = default, Vector3? scale = null)
    {
        var local = Matrix4x4.CreateScale(scale ?? Vector3.One)
            * Matrix4x4.CreateFromYawPitchRoll(Radians(eulerDegrees.Y), Radians(eulerDegrees.X), Radians(eulerDegrees.Z))
            * Matrix4x4.CreateTranslation(position);
        return Push(local);
    }

    public MeshBuilder Push(Matrix4x4 local)
    {
        _stack.Push(_transform);
        SetTransform(local * _transform);
        return this;
    }

    public MeshBuilder Pop()
    {
        if (_stack.Count == 0) throw new InvalidOperationException("Pop without a matching Push.");
        SetTransform(_stack.Pop());
        return this;
    }

    /// <summary>One triangle; <c>Cross(b - a, c - a)</c> is its front.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, _transform);
        b = Vector3.Transform(b, _transform);
        c = Vector3.Transform(c, _transform);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        return this;
    }

    /// <summary>A quad a-b-c-d in order around its edge, front as for <see cref="Triangle"/>.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        return Triangle(a, c, d, color);
    }

    public MeshBuilder Box(Vector3 center, Vector3 size, Color color) => Box(center, size, default, color);

    public MeshBuilder Box(Vector3 center, Vector3 size, Vector3 eulerDegrees, Color color) =>
        Wedge(center, size, eulerDegrees, 1f, color);

    /// <summary>A box whose top face is shrunk to <paramref name="topScale"/> of its width and depth: a hull, a roof, a plinth.</summary>
    public MeshBuilder Wedge(Vector3 center, Vector3 size, Vector3 eulerDegrees, float topScale, Color color)
    {
        Push(center, eulerDegrees);
        var h = size * 0.5f;
        var t = new Vector2(h.X * topScale, h.Z * topScale);
        Vector3 b0 = new(-h.X, -h.Y, -h.Z), b1 = new(h.X, -h.Y, -h.Z), b2 = new(h.X, -h.Y, h.Z), b3 = new(-h.X, -h.Y, h.Z);
        Vector3 t0 = new(-t.X, h.Y, -t.Y), t1 = new(t.X, h.Y, -t.Y), t2 = new(t.X, h.Y, t.Y), t3 = new(-t.X, h.Y, t.Y);
        Quad(t0, t3, t2, t1, color);
        Quad(b0, b1, b2, b3, color);
        Quad(b0, t0, t1, b1, color);
        Quad(b1, t1, t2, b2, color);
        Quad(b2, t2, t3, b3, color);
        Quad(b3, t3, t0, b0, color);
        return Pop();
    }

    /// <summary>A sphere (an ellipsoid with unequal <paramref name="radii"/>), smooth-shaded.</summary>
    public MeshBuilder Sphere(Vector3 center, Vector3 radii, Color color, int segments = 12, int rings = 8, bool smooth = true)
    {
        Push(Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center));
        for (var r = 0; r < rings; r++)
        {
            var phi0 = MathF.PI * r / rings;
            var phi1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var th0 = 2f * MathF.PI * s / segments;
                var th1 = 2f * MathF.PI * (s + 1) / segments;
                var a = OnSphere(phi0, th0);
                var b = OnSphere(phi0, th1);
                var c = OnSphere(phi1, th1);
                var d = OnSphere(phi1, th0);
                if (smooth)
                {
                    if (r > 0) SmoothTriangle(a, b, c, a, b, c, color);
                    if (r < rings - 1) SmoothTriangle(a, c, d, a, c, d, color);
                }
                else
                {
                    if (r > 0) Triangle(a, b, c, color);
                    if (r < rings - 1) Triangle(a, c, d, color);
                }
            }
        }
        return Pop();
    }

    public MeshBuilder Sphere(Vector3 center, float radius, Color color, int segments = 12, int rings = 8) =>
        Sphere(center, new Vector3(radius), color, segments, rings);

    /// <summary>
    /// A cylinder along the local y axis from <paramref name="center"/> − height/2 to + height/2, with different
    /// bottom and top radii (a frustum; 0 on top makes a cone); caps are closed where the radius is not 0.
    /// </summary>
    public MeshBuilder Cylinder(Vector3 center, float bottomRadius, float topRadius, float height, Color color,
        int segments = 12, Vector3 eulerDegrees = default, bool smooth = true)
    {
        Push(center, eulerDegrees);
        var y0 = -height * 0.5f;
        var y1 = height * 0.5f;
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (var s = 0; s < segments; s++)
        {
            var th0 = 2f * MathF.PI * s / segments;
            var th1 = 2f * MathF.PI * (s + 1) / segments;
            Vector3 d0 = new(MathF.Cos(th0), 0f, MathF.Sin(th0)), d1 = new(MathF.Cos(th1), 0f, MathF.Sin(th1));
            var b0 = d0 * bottomRadius + new Vector3(0, y0, 0);
            var b1 = d1 * bottomRadius + new Vector3(0, y0, 0);
            var t0 = d0 * topRadius + new Vector3(0, y1, 0);
            var t1 = d1 * topRadius + new Vector3(0, y1, 0);
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            if (smooth)
            {
                if (bottomRadius > 0) SmoothTriangle(b0, t0, b1, n0, n0, n1, color);
                if (topRadius > 0) SmoothTriangle(b1, t0, t1, n1, n0, n1, color);
            }
            else
            {
                if (bottomRadius > 0) Triangle(b0, t0, b1, color);
                if (topRadius > 0) Triangle(b1, t0, t1, color);
            }
            if (topRadius > 0) Triangle(new Vector3(0, y1, 0), t1, t0, color);
            if (bottomRadius > 0) Triangle(new Vector3(0, y0, 0), b0, b1, color);
        }
        return Pop();
    }

    public MeshBuilder Cylinder(Vector3 center, float radius, float height, Color color, int segments = 12, Vector3 eulerDegrees = default) =>
        Cylinder(center, radius, radius, height, color, segments, eulerDegrees);

    /// <summary>A cone standing on its base, centred on <paramref name="center"/>, tip up the local y axis.</summary>
    public MeshBuilder Cone(Vector3 center, float radius, float height, Color color, int segments = 12, Vector3 eulerDegrees = default) =>
        Cylinder(center, radius, 0f, height, color, segments, eulerDegrees, smooth: false);

    /// <summary>A flat rectangle in the local x-z plane facing up, split into <paramref name="divisions"/> squares a side.</summary>
    public MeshBuilder Plane(Vector3 center, float width, float depth, Color color, int divisions = 1)
    {
        divisions = Math.Max(1, divisions);
        for (var i = 0; i < divisions; i++)
        {
            for (var j = 0; j < divisions; j++)
            {
                var x0 = center.X - width * 0.5f + width * i / divisions;
                var x1 = center.X - width * 0.5f + width * (i + 1) / divisions;
                var z0 = center.Z - depth * 0.5f + depth * j / divisions;
                var z1 = center.Z - depth * 0.5f + depth * (j + 1) / divisions;
                Quad(new Vector3(x0, center.Y, z0), new Vector3(x0, center.Y, z1), new Vector3(x1, center.Y, z1), new Vector3(x1, center.Y, z0), color);
            }
        }
        return this;
    }

    /// <summary>Copies another mesh in at the current transform, its colours multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Color? tint = null)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var c = mesh.Colors;
        for (var i = 0; i < p.Length; i++)
        {
            var normal = Vector3.TransformNormal(n[i], _normalTransform);
            AddVertex(Vector3.Transform(p[i], _transform), normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : normal, tint is { } t ? c[i] * t : c[i]);
        }
        return this;
    }

    public Mesh Build(string name) => new(name, [.. _positions], [.. _normals], [.. _colors]);

    private void SmoothTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color color)
    {
        var pa = Vector3.Transform(a, _transform);
        var pb = Vector3.Transform(b, _transform);
        var pc = Vector3.Transform(c, _transform);
        AddVertex(pa, TransformNormal(na), color);
        AddVertex(pb, TransformNormal(nb), color);
        AddVertex(pc, TransformNormal(nc), color);
    }

    private Vector3 TransformNormal(Vector3 n)
    {
        var t = Vector3.TransformNormal(n, _normalTransform);
        return t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : Vector3.UnitY;
    }

    private void AddVertex(Vector3 p, Vector3 n, Color c)
    {
        _positions.Add(p);
        _normals.Add(n);
        _colors.Add(c);
    }

    private void SetTransform(Matrix4x4 m)
    {
        _transform = m;
        // Normals need the inverse transpose so non-uniform scales keep them perpendicular.
        _normalTransform = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
    }

    private static Vector3 OnSphere(float phi, float theta) =>
        new(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));

    private static float Radians(float degrees) => degrees * (MathF.PI / 180f);
}
