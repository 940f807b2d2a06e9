/*
 * Checks the tweens that drive a Transform, and the generic value tweens on a plain object, by
 * comparing values after known numbers of frames. Each test builds a HeadlessHost with a fixed
 * step, creates its objects in host.World, starts tweens and calls RunFrames, which is what
 * advances them. Many expectations depend on the step dividing the duration evenly, so change the
 * two together. Angles go through AssertAngle or Signed because a rotation read back may differ by
 * a full turn.
 */
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;

namespace Broadside.Engine.Tests.Tweening;

public class TransformTweenTests
{
    // Linear, 0.5 s, frames of 0.25 s: the first frame shows the halfway angle.
    [Theory]
    [InlineData(10f, 350f, RotateMode.Shortest, 0f)]
    [InlineData(10f, 350f, RotateMode.Beyond360, 180f)]
    [InlineData(0f, 360f, RotateMode.Shortest, 0f)]
    [InlineData(0f, 360f, RotateMode.Beyond360, 180f)]
    [InlineData(5f, -5f, RotateMode.Shortest, 0f)]
    [InlineData(0f, 720f, RotateMode.Beyond360, 0f)]
    public void Rotation_goes_the_short_way_or_by_the_literal_difference(float fromZ, float toZ, RotateMode mode, float halfwayZ)
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        t.LocalEulerAngles = new Vector3(0f, 0f, fromZ);
        // From 10 to 350, Shortest turns -20 and is at 0 halfway, while Beyond360 turns +340 and
        // is at 180. From 0 to 720 the halfway angle is 360, which reads as 0.
        t.TweenLocalRotate(new Vector3(0f, 0f, toZ), 0.5f, mode).SetEase(Ease.Linear);

        host.RunFrames(1);
        AssertAngle(halfwayZ, t.LocalEulerAngles.Z);
        host.RunFrames(1);
        AssertAngle(toZ, t.LocalEulerAngles.Z);
    }

    [Fact]
    public void A_full_turn_beyond_360_passes_every_quarter()
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        t.TweenRotate(new Vector3(0f, 0f, 360f), 1f, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1);

        // Each frame turns 90. The fourth completes the turn and reads as 0, and the fifth shows
        // that the next loop goes on without a pause.
        foreach (var expected in new[] { 90f, 180f, 270f, 0f, 90f })
        {
            host.RunFrames(1);
            AssertAngle(expected, t.EulerAngles.Z);
        }
    }

    [Fact]
    public void A_shake_from_given_angles_restarts_from_them_each_loop_and_ends_on_the_end_angles()
    {
        using var host = new HeadlessHost(0.05);
        var t = new GameObject(host.World).Transform;
        var ended = -1;
        // Each loop takes two frames and passes 0 in its middle. From makes every loop begin at 5,
        // whatever angle the object had before.
        t.TweenLocalRotate(new Vector3(0f, 0f, -5f), 0.1f).From(new Vector3(0f, 0f, 5f)).SetEase(Ease.Linear).SetLoops(3)
            .OnComplete(() => ended = host.Time.FrameCount);

        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            host.RunFrames(1);
            seen.Add(Signed(t.LocalEulerAngles.Z));
        }

        // Frames 2 and 4 fall on a loop boundary and already show the next loop's start, 5. Only
        // the last loop has no successor, so only frame 6 shows -5.
        Assert.Equal([0f, 5f, 0f, 5f, 0f, -5f], seen, (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.Equal(6, ended);
    }

    [Fact]
    public void A_path_runs_from_the_start_through_every_point_at_even_speed()
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        t.Position = new Vector3(0f, 0f, 0f);
        Vector3[] points = [new(10f, 0f, 0f), new(10f, 10f, 0f), new(10f, 10f, 20f)];
        // The path is 10 + 10 + 20 = 40 units long and takes 2 s, so each frame covers 5 units.
        // Giving every segment the same time instead would make the last one twice as fast.
        t.TweenPath(points, 2f, resolution: 10).SetEase(Ease.Linear);

        var seen = new List<Vector3>();
        for (var i = 0; i < 8; i++)
        {
            host.RunFrames(1);
            seen.Add(t.Position);
        }

        Assert.Equal(
            [new(5f, 0f, 0f), new(10f, 0f, 0f), new(10f, 5f, 0f), new(10f, 10f, 0f), new(10f, 10f, 5f), new(10f, 10f, 10f), new(10f, 10f, 15f), new(10f, 10f, 20f)],
            seen,
            (a, b) => Vector3.Distance(a, b) < 1e-4f);
    }

    [Fact]
    public void Per_axis_moves_change_only_their_axis_and_run_side_by_side()
    {
        using var host = new HeadlessHost(0.1);
        var t = new GameObject(host.World).Transform;
        t.Position = new Vector3(1f, 2f, 3f);
        t.TweenMoveX(10f, 0.4f).SetEase(Ease.OutQuad);
        t.TweenMoveZ(-10f, 0.4f).SetEase(Ease.OutQuad);
        // The follow-up starts from the completion callback in frame 1 and lasts 0.3 s, so it must
        // end in frame 4 together with the x and z moves.
        t.TweenMoveY(10f, 0.1f).SetEase(Ease.OutQuad).OnComplete(() => t.TweenMoveY(-4f, 0.3f).SetEase(Ease.InQuad));

        host.RunFrames(4);

        // Three tweens share one position here; if one wrote back all three axes from its own
        // start, it would undo the others.
        Assert.Equal(new Vector3(10f, -4f, -10f), t.Position);
    }

    [Fact]
    public void Local_moves_and_scale_act_in_the_parent_space()
    {
        using var host = new HeadlessHost(0.25);
        var parent = new GameObject(host.World).Transform;
        parent.Position = new Vector3(100f, 0f, 0f);
        var child = new GameObject(host.World).Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(5f, 5f, 0f);
        child.TweenLocalMove(Vector3.Zero, 0.5f);
        child.TweenScale(3f, 0.5f);

        host.RunFrames(2);

        Assert.Equal(Vector3.Zero, child.LocalPosition);
        // Local zero lies on the parent, so the world position is the parent's. A tween working in
        // world space would have gone to the origin.
        Assert.Equal(new Vector3(100f, 0f, 0f), child.Position);
        Assert.Equal(new Vector3(3f), child.LocalScale);
    }

    /// <summary>
    /// Selects the property that is tweened and read back. RootPosition and ChildPosition both use
    /// TweenMove, but the child sits under a parent at x = 100, so its world target differs from
    /// its local one.
    /// </summary>
    public enum Driven
    {
        RootPosition,
        ChildPosition,
        LocalPosition,
        Scale,
    }

    // One object per easing, started in turn, so neighbouring tweens never share a curve; endless yoyos of
    // 0.73 s seen every 0.05 s (never on a turn, where a steep curve magnifies rounding), through several legs.
    [Theory]
    [InlineData(Driven.RootPosition)]
    [InlineData(Driven.ChildPosition)]
    [InlineData(Driven.LocalPosition)]
    [InlineData(Driven.Scale)]
    public void Running_moves_and_scales_follow_their_easing_frame_after_frame(Driven driven)
    {
        const double step = 0.05;
        const float duration = 0.73f;
        using var host = new HeadlessHost(step);
        var parent = new GameObject(host.World).Transform;
        parent.Position = new Vector3(100f, 0f, 0f);
        var eases = Enum.GetValues<Ease>();
        var objects = new Transform[eases.Length];
        var from = new Vector3(1f, 2f, 3f);
        var to = new Vector3(-4f, 6f, 11f);
        for (var i = 0; i < eases.Length; i++)
        {
            var t = objects[i] = new GameObject(host.World).Transform;
            if (driven is Driven.ChildPosition or Driven.LocalPosition) t.SetParent(parent, worldPositionStays: false);
            var tween = driven switch
            {
                Driven.RootPosition or Driven.ChildPosition => t.TweenMove(to, duration),
                Driven.LocalPosition => t.TweenLocalMove(to, duration),
                _ => t.TweenScale(to, duration),
            };
            // From sets the start explicitly, so scale and position cases share the same expected
            // values although new objects begin with different ones.
            tween.From(from).SetEase(eases[i]).SetLoops(-1, LoopType.Yoyo);
        }

        for (var frame = 1; frame <= 40; frame++)
        {
            host.RunFrames(1);
            // Recomputes the progress from the frame number alone, so errors built up by the tween
            // cannot hide in the expected value. Frame 20 is 1.0 s, or 1.37 legs: leg 1 with f =
            // 0.37.
            var legs = frame * step / duration;
            // The small addition keeps a quotient that rounding left just under a whole number
            // from counting as the leg before.
            var leg = Math.Floor(legs + 1e-9);
            var f = (float)(legs - leg);
            // Odd legs run backwards along the same curve, so 0.37 becomes 0.63 before easing.
            if (((long)leg & 1) == 1) f = 1f - f;
            for (var i = 0; i < eases.Length; i++)
            {
                // Vector3.Lerp does not clamp its amount, so easings that overshoot are expected
                // to pass beyond the ends.
                var expected = Vector3.Lerp(from, to, Easing.Evaluate(eases[i], f));
                var t = objects[i];
                var actual = driven switch
                {
                    Driven.RootPosition or Driven.ChildPosition => t.Position,
                    Driven.LocalPosition => t.LocalPosition,
                    _ => t.LocalScale,
                };
                Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{eases[i]}, frame {frame}: expected {expected}, got {actual}");
            }
        }
    }

    [Fact]
    public void Snapping_writes_only_whole_units()
    {
        using var host = new HeadlessHost(0.1);
        var t = new GameObject(host.World).Transform;
        // A leg takes six frames, so index 5 is the far end and index 11 is back at the start.
        t.TweenLocalMove(new Vector3(7f, -3f, 0f), 0.6f).SetEase(Ease.Linear).SetSnapping().SetLoops(-1, LoopType.Yoyo);

        var seen = new List<Vector3>();
        for (var i = 0; i < 12; i++)
        {
            host.RunFrames(1);
            seen.Add(t.LocalPosition);
        }

        // Each value must equal its own rounding exactly, with no tolerance. The first frame, for
        // instance, moves x by 7 / 6 = 1.17 and must write 1.
        Assert.All(seen, p => Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), 0f), p));
        Assert.Equal(new Vector3(7f, -3f, 0f), seen[5]);
        Assert.Equal(Vector3.Zero, seen[11]);
    }

    [Fact]
    public void A_whole_number_tween_hands_every_step_a_rounded_value_and_ends_on_the_exact_end()
    {
        using var host = new HeadlessHost(0.25);
        var steps = new List<int>();
        // The raw values are 2.5, 5, 7.5 and 10. Halves round away from zero, as 2.5 gives 3,
        // where rounding to even would give 2. The two further frames must add no calls.
        host.World.Tweens.Counter(0, 10, 1f, steps.Add).SetEase(Ease.Linear);
        var label = new Label();
        // Near 2 billion neighbouring floats are 128 apart, more than this whole range of 10, so
        // the integer end has to be checked exactly.
        host.World.Tweens.Counter(label, 1_999_999_990, 2_000_000_000, 0.5f, static (l, v) => l.Value = v);

        host.RunFrames(6);

        Assert.Equal([3, 5, 8, 10], steps);
        Assert.Equal(2_000_000_000, label.Value);
    }

    [Fact]
    public void Value_tweens_drive_any_property_through_a_getter_and_setter_with_state()
    {
        using var host = new HeadlessHost(0.25);
        var label = new Label { Alpha = 1f, Colour = new Vector4(1f, 0f, 0f, 1f) };
        // The label is passed as state to static lambdas, so they capture nothing. The getter
        // supplies the start value, as no From is given.
        host.World.Tweens.To(label, static l => l.Alpha, static (l, a) => l.Alpha = a, 0f, 0.5f).SetEase(Ease.Linear);
        host.World.Tweens.To(label, static l => l.Anchored, static (l, p) => l.Anchored = p, new Vector2(100f, -40f), 0.5f).SetEase(Ease.Linear);
        host.World.Tweens.To(label, static l => l.Colour, static (l, c) => l.Colour = c, new Vector4(0f, 0f, 1f, 0.5f), 0.5f).SetEase(Ease.Linear);

        host.RunFrames(1);
        Assert.Equal(0.5f, label.Alpha);
        Assert.Equal(new Vector2(50f, -20f), label.Anchored);
        host.RunFrames(1);
        Assert.Equal(0f, label.Alpha);
        Assert.Equal(new Vector4(0f, 0f, 1f, 0.5f), label.Colour);
    }

    private static void AssertAngle(float expected, float actual)
    {
        // Wraps the difference into -180 to 180 before taking its size. Adding 540 keeps the
        // second remainder positive: 359.995 against 0 gives 899.995, then 179.995, then -0.005,
        // which passes.
        var difference = MathF.Abs(((actual - expected) % 360f + 540f) % 360f - 180f);
        Assert.True(difference < 0.01f, $"expected {expected}°, got {actual}°");
    }

    /// <summary>
    /// Maps angles above 180 to negative ones, so 355 becomes -5; expects a value from 0 to 360.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private sealed class Label
    {
        public float Alpha { get; set; }

        public Vector2 Anchored { get; set; }

        public Vector4 Colour { get; set; }

        public int Value { get; set; }
    }
}
