/*
 * Checks how Transform converts local position, rotation and scale to world values and back,
 * against hand-worked numbers. Each test creates a HeadlessHost before its first GameObject and
 * disposes it on leaving. It then writes some properties and reads others, so the conversion
 * between them is what gets tested. AssertClose compares the vectors, with a wider tolerance where
 * a rotation is read back as Euler angles.
 */
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Scene;

public class TransformTests
{
    private const float Precision = 1e-4f;

    /// <summary>
    /// Yaw 90 carries forward from +z to +x and pitch 90 carries it down to -y, which fixes
    /// handedness and sign. Roll turns about forward itself, so the last case must leave it at +z.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]
    public void World_space_is_left_handed_with_positive_angles_as_in_the_game(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = new HeadlessHost();
        var t = new GameObject().Transform;

        t.EulerAngles = new Vector3(x, y, z);

        AssertClose(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().Transform;

        // Two nonzero angles are needed to tell the orders apart: yaw first and roll second would
        // give right = -z and forward = +y.
        t.EulerAngles = new Vector3(0, 90, 90);

        // Rolling 90 turns right into up; yaw then leaves up alone. Forward is yawed to +x.
        AssertClose(Vector3.UnitY, t.Right);
        AssertClose(Vector3.UnitX, t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 180)]
    [InlineData(80, 300, 10)]
    [InlineData(90, 30, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var t = new GameObject().Transform;

        // At pitch 90, yaw and roll turn about the same axis, so many angle pairs describe one
        // rotation. The last case requires the readback to choose yaw 30 with roll 0.
        t.LocalEulerAngles = new Vector3(x, y, z);

        AssertClose(new Vector3(x, y, z), t.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_unless_told_otherwise()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 5);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.EulerAngles = new Vector3(0, 45, 0);

        // Keeping the world placement means new local values: under this parent, position (1, 1,
        // -4.5), yaw -45 and scale 0.5.
        child.SetParent(parent);

        AssertClose(new Vector3(1, 2, 3), child.Position);
        AssertClose(new Vector3(0, 45, 0), child.EulerAngles, 1e-2f);
        AssertClose(Vector3.One, child.LossyScale);
        Assert.Same(child, parent.Find("Child"));

        var other = new GameObject("Other").Transform;
        other.LocalPosition = new Vector3(1, 0, 0);
        other.SetParent(parent, worldPositionStays: false);

        // Local (1,0,0) under a parent turned 90 and scaled 2 lies 2 units toward world -z.
        AssertClose(new Vector3(10, 0, 3), other.Position);
        AssertClose(new Vector3(1, 0, 0), parent.InverseTransformPoint(other.Position));
    }

    [Fact]
    public void Moving_a_parent_moves_the_children_world_positions()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent").Transform;
        var child = new GameObject("Child").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(0, 0, 1);
        // This read comes before the parent moves, so a world position remembered here would be
        // stale by the final check.
        _ = child.Position;

        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);

        AssertClose(new Vector3(6, 0, 0), child.Position);
    }

    [Fact]
    public void A_write_after_world_values_were_read_reaches_the_object_and_every_descendant()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root").Transform;
        var middle = new GameObject("Middle").Transform;
        var leaf = new GameObject("Leaf").Transform;
        middle.SetParent(root);
        leaf.SetParent(middle);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        AssertClose(new Vector3(0, 0, 1), leaf.Position);
        // Taking the world origin into local space reads the inverse direction, so both directions
        // have been used before the writes below.
        AssertClose(new Vector3(0, 0, -1), leaf.InverseTransformPoint(Vector3.Zero));

        root.Position = new Vector3(5, 0, 0);
        AssertClose(new Vector3(5, 0, 1), leaf.Position);
        AssertClose(new Vector3(-5, 0, -1), leaf.InverseTransformPoint(Vector3.Zero));

        middle.LocalPosition = new Vector3(0, 2, 0);
        AssertClose(new Vector3(5, 2, 1), leaf.Position);

        // A world write is solved for the local value, (1, 1, 1) - (5, 2, 0) = (-4, -1, 1), and
        // must leave the parent where it is.
        leaf.Position = new Vector3(1, 1, 1);
        AssertClose(new Vector3(-4, -1, 1), leaf.LocalPosition);
        AssertClose(new Vector3(-1, -1, -1), leaf.InverseTransformPoint(Vector3.Zero));
        AssertClose(new Vector3(5, 2, 0), middle.Position);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_toward_the_hint()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().Transform;
        t.Position = new Vector3(1, 1, 1);

        t.LookAt(new Vector3(1, 1, 11), Vector3.UnitY);
        AssertClose(Vector3.UnitZ, t.Forward);
        AssertClose(Vector3.UnitY, t.Up);

        // The offset (3, 4, 0) has length 5, hence forward (0.6, 0.8, 0). The hint is
        // perpendicular to it, so up can match it closely.
        t.LookAt(new Vector3(4, 5, 1), Vector3.UnitZ);
        AssertClose(new Vector3(0.6f, 0.8f, 0), t.Forward);
        Assert.True(Vector3.Dot(t.Up, Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void Translate_moves_along_own_axes_or_the_world_axes()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(0, 90, 0);

        t.Translate(new Vector3(0, 0, 2));
        AssertClose(new Vector3(2, 0, 0), t.Position);

        t.Translate(new Vector3(0, 0, 2), Space.World);
        AssertClose(new Vector3(2, 0, 2), t.Position);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float precision = Precision)
    {
        // Measures straight distance with no angle wrap: 359.99 against 0 would fail.
        Assert.True(Vector3.Distance(expected, actual) < precision, $"expected {expected}, got {actual}");
    }
}
