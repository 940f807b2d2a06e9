/*
 * Tests how CameraBrain picks a live CameraView and moves the camera to it, by running frames in a
 * HeadlessHost. Rig builds a camera and two views, of which only the first is active; a test
 * switches by swapping their active states and running one frame, in which the brain notices the
 * change. Time that is run after that frame counts as blend time, so positions can be checked
 * against exact shares of the way.
 */
using System.Numerics;
using Broadside.Engine.Camera;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Camera;

public class CameraBrainTests
{
    /// <summary>
    /// The two positions differ only in X, by 20 units, so X alone tells how far a blend has come.
    /// </summary>
    private static readonly Vector3 First = new(0, 10, -10);
    private static readonly Vector3 Second = new(20, 10, -10);

    [Fact]
    public void The_first_live_view_is_taken_at_once()
    {
        using var host = new HeadlessHost();
        var (brain, a, _) = Rig(host.World);

        host.RunFrames(1);

        Assert.Same(a, brain.ActiveView);
        Assert.False(brain.IsBlending);
        AssertNear(First, brain.Transform.Position);
    }

    /// <summary>
    /// The shares follow 3t² − 2t³, with t the elapsed part of two seconds. At 0.5 seconds t is
    /// 0.25, giving 0.1875 − 0.03125 = 0.15625, or X = 3.125.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.15625f)]
    [InlineData(1.0, 0.5f)]
    [InlineData(1.5, 0.84375f)]
    [InlineData(2.0, 1f)]
    [InlineData(3.0, 1f)]
    public void Switching_views_blends_with_ease_in_out_over_two_seconds(double seconds, float expectedShare)
    {
        // A step of 1/64 second is exact in binary, so half a second is exactly 32 frames with no
        // rounding drift.
        using var host = new HeadlessHost(1.0 / 64.0);
        var (brain, a, b) = Rig(host.World);
        host.RunFrames(1);

        a.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        host.RunFrames(1);
        host.RunSeconds(seconds);

        var x = brain.Transform.Position.X;
        // The tolerance is tighter than one frame: halfway through, a frame moves X by about 0.23,
        // so a blend starting one frame early or late fails.
        Assert.Equal(Second.X * expectedShare, x, 0.05f);
        Assert.Equal(seconds < 2.0, brain.IsBlending);
    }

    [Fact]
    public void The_blend_time_is_a_setting_and_a_view_may_override_it()
    {
        using var host = new HeadlessHost(1.0 / 64.0);
        var (brain, a, b) = Rig(host.World);
        brain.DefaultBlendSeconds = 0.5f;
        host.RunFrames(1);

        a.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        host.RunFrames(1);
        host.RunSeconds(0.5);
        AssertNear(Second, brain.Transform.Position);

        // The override sits on the view being switched to. Zero seconds means a cut, so a single
        // frame is enough to arrive.
        a.BlendSeconds = 0f;
        b.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        host.RunFrames(1);
        AssertNear(First, brain.Transform.Position);
    }

    [Fact]
    public void A_switch_in_the_middle_of_a_blend_starts_from_where_the_camera_is()
    {
        using var host = new HeadlessHost(1.0 / 64.0);
        var (brain, a, b) = Rig(host.World);
        host.RunFrames(1);
        a.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        host.RunFrames(1);
        host.RunSeconds(1.0);
        var halfway = brain.Transform.Position;

        b.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        host.RunFrames(1);

        // The first frame of the new blend is its zero point, so the camera must not have moved
        // yet. A blend starting from b's position would jump from X = 10 to 20.
        AssertNear(halfway, brain.Transform.Position);
        host.RunSeconds(2.0);
        AssertNear(First, brain.Transform.Position);
    }

    [Fact]
    public void The_camera_keeps_looking_at_a_moving_target_and_takes_the_views_field_of_view()
    {
        using var host = new HeadlessHost();
        var (brain, a, _) = Rig(host.World);
        var target = new GameObject(host.World, "Target");
        a.LookAt = target.Transform;
        a.FieldOfView = 40f;

        target.Transform.Position = new Vector3(0, 0, 30);
        host.RunFrames(1);

        // From (0, 10, -10) to (0, 0, 30) the direction is (0, -10, 40), or about (0, -0.24, 0.97)
        // at length one.
        var toTarget = Vector3.Normalize(target.Transform.Position - brain.Transform.Position);
        AssertNear(toTarget, brain.Transform.Forward);
        Assert.Equal(40f, brain.GetComponent<RenderCamera>()!.FieldOfView);
    }

    [Fact]
    public void Of_two_live_views_the_higher_priority_wins()
    {
        using var host = new HeadlessHost();
        var (brain, a, b) = Rig(host.World);
        b.GameObject.SetActive(true);
        // Here b went live later, so a winning shows that priority outweighs the order of
        // activation.
        a.Priority = 5;

        host.RunFrames(1);

        Assert.Same(a, brain.ActiveView);
    }

    [Fact]
    public void Blending_in_steady_state_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var (_, a, b) = Rig(host.World);
        host.RunFrames(1);
        a.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        // These frames take the switch itself out of the measurement. The counter covers the
        // calling thread only.
        host.RunFrames(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(60);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static (CameraBrain Brain, CameraView A, CameraView B) Rig(World world)
    {
        var camera = new GameObject(world, "Camera");
        var brain = camera.AddComponent<CameraBrain>();
        return (brain, View(world, "A", First, true), View(world, "B", Second, false));
    }

    private static CameraView View(World world, string name, Vector3 position, bool active)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = position;
        var view = go.AddComponent<CameraView>();
        // Deactivated before any frame runs, so the brain does not see the second view live until
        // a test activates it.
        go.SetActive(active);
        return view;
    }

    /// <summary>
    /// Compares by distance, not per axis; a NaN coordinate makes the comparison false and fails
    /// the test.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
}
