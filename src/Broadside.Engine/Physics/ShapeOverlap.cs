/*
 * Decides whether two world shapes overlap, choosing the test from their kinds. Spheres are
 * compared by squared distance, to a centre or to the nearest point of a box, and two boxes by
 * searching for an axis that separates them. Box axes are taken to be perpendicular unit vectors,
 * with half extents measured along them.
 */
using System.Numerics;

namespace Broadside.Engine.Physics;

/// <summary>Exact overlap tests of world shapes; touching counts as overlapping.</summary>
internal static class ShapeOverlap
{
    // Added to the absolute axis products so that nearly parallel edges do not make a cross axis of zero length look separating.
    private const float ParallelSlack = 1e-6f;

    public static bool Test(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Sphere)
            return b.Kind == ShapeKind.Sphere ? SphereSphere(a, b) : SphereBox(a, b);
        return b.Kind == ShapeKind.Sphere ? SphereBox(b, a) : BoxBox(a, b);
    }

    private static bool SphereSphere(in WorldShape a, in WorldShape b)
    {
        // Comparing squares avoids a square root: radii 1 and 2 with centres 3 apart give 9 <= 9,
        // which counts as touching.
        var reach = a.Radius + b.Radius;
        return Vector3.DistanceSquared(a.Center, b.Center) <= reach * reach;
    }

    private static bool SphereBox(in WorldShape sphere, in WorldShape box)
    {
        var d = sphere.Center - box.Center;
        // Finds the box point nearest the sphere's centre by clamping the offset along each box
        // axis. With a half extent of 2 and an offset of 5, the point sits at 2, leaving a gap of
        // 3. A centre inside the box is its own nearest point, so the distance is about zero. Half
        // extents must not be negative, or Clamp throws.
        var closest = box.Center
            + box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -box.HalfExtents.X, box.HalfExtents.X)
            + box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -box.HalfExtents.Y, box.HalfExtents.Y)
            + box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.HalfExtents.Z, box.HalfExtents.Z);
        return Vector3.DistanceSquared(sphere.Center, closest) <= sphere.Radius * sphere.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes: the three face axes of each and the nine edge cross products.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ea = [a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z];
        Span<float> eb = [b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        Span<float> t = stackalloc float[3];

        // b's axes in a's frame, and the centre offset in a's frame.
        var offset = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            t[i] = Vector3.Dot(offset, axesA[i]);
            for (var j = 0; j < 3; j++)
            {
                // Rows follow a's axes and columns b's, so r[i * 3 + j] is the cosine between a's
                // axis i and b's axis j.
                r[i * 3 + j] = Vector3.Dot(axesA[i], axesB[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + ParallelSlack;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            // Half the length of b's shadow on a's axis i; a centre offset beyond both half
            // lengths proves a gap.
            var rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }

        for (var j = 0; j < 3; j++)
        {
            // The same test on b's axes, reading column j to bring the offset and a's extents onto
            // b's axis j.
            var ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            var distance = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(distance) > ra + eb[j]) return false;
        }

        for (var i = 0; i < 3; i++)
        {
            // The axis is the cross product of a's edge i and b's edge j. For i = 0 and j = 0 the
            // offset along it is t[2] * r[3] - t[1] * r[6]. The axis is not normalized, but both
            // sides of the comparison scale by its length, so the result holds.
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                var rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                var distance = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(distance) > ra + rb) return false;
            }
        }
        // Two convex boxes with no gap on any of these 15 axes must overlap.
        return true;
    }
}
