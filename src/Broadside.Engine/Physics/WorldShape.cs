using System.Numerics;

namespace Broadside.Engine.Physics;

/// <summary>A collider's shape in world space for one fixed step, with its world bounding box for the broadphase.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;

    // Boxes: unit axes and half extents along them.
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;

    // Spheres.
    public float Radius;

    public Vector3 Min;
    public Vector3 Max;

    public static void Box(in Matrix4x4 localToWorld, Vector3 center, Vector3 size, out WorldShape shape)
    {
        shape = default;
        shape.Kind = ShapeKind.Box;
        shape.Center = Vector3.Transform(center, localToWorld);
        var half = Vector3.Abs(size) * 0.5f;
        // Row-vector matrices: each row is a local axis in world space, its length the scale along it.
        shape.AxisX = UnitAxis(new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13), Vector3.UnitX, out var sx);
        shape.AxisY = UnitAxis(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23), Vector3.UnitY, out var sy);
        shape.AxisZ = UnitAxis(new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33), Vector3.UnitZ, out var sz);
        shape.HalfExtents = new Vector3(half.X * sx, half.Y * sy, half.Z * sz);
        var reach = Vector3.Abs(shape.AxisX) * shape.HalfExtents.X
            + Vector3.Abs(shape.AxisY) * shape.HalfExtents.Y
            + Vector3.Abs(shape.AxisZ) * shape.HalfExtents.Z;
        shape.Min = shape.Center - reach;
        shape.Max = shape.Center + reach;
    }

    public static void Sphere(in Matrix4x4 localToWorld, Vector3 lossyScale, Vector3 center, float radius, out WorldShape shape)
    {
        shape = default;
        shape.Kind = ShapeKind.Sphere;
        shape.Center = Vector3.Transform(center, localToWorld);
        var scale = Vector3.Abs(lossyScale);
        shape.Radius = MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var reach = new Vector3(shape.Radius);
        shape.Min = shape.Center - reach;
        shape.Max = shape.Center + reach;
    }

    private static Vector3 UnitAxis(Vector3 row, Vector3 fallback, out float length)
    {
        length = row.Length();
        // A zero scale flattens the box along this axis; any unit direction then gives the same extent.
        return length > 1e-12f ? row / length : fallback;
    }
}
