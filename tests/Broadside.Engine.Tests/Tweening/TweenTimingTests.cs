/*
 * Checks when tweens start, advance and end, measured in frames of a HeadlessHost whose step each
 * test chooses. A test sets up tweens, runs the host to just before or exactly onto an expected
 * frame, and compares positions or the frame count recorded by a callback. Positions at an end are
 * compared exactly, those on the way mostly with a tolerance.
 */
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;

namespace Broadside.Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Theory]
    [InlineData(0.1, 0.3f, 0.45f, 8)]     // ends at 0.75 s: the step does not divide it, the 0.8 s frame ends it
    [InlineData(0.05, 0.25f, 0.5f, 15)]   // ends exactly on a frame, despite summed steps
    [InlineData(1.0 / 60, 0f, 1f, 60)]
    [InlineData(0.1, 0f, 0f, 1)]          // no duration: ends at the first tween stage
    [InlineData(0.3, 0.1f, 0.15f, 1)]     // a frame longer than delay and duration together
    public void A_tween_ends_in_the_first_frame_at_or_after_delay_plus_duration_with_its_exact_end_value(
        double step, float delay, float duration, int endFrame)
    {
        using var host = new HeadlessHost(step);
        var t = new GameObject(host.World).Transform;
        // These components are not exact in binary, so the strict comparison below fails if the
        // last step interpolates with a rounding error instead of landing on the end value.
        var end = new Vector3(1.1f, -2.3f, 7.7f);
        // A list instead of a flag shows both the frame of completion and a second completion,
        // should one occur.
        var completedAt = new List<int>();
        t.TweenMove(end, duration).SetDelay(delay).SetEase(Ease.InOutExpo).OnComplete(() => completedAt.Add(host.Time.FrameCount));

        host.RunFrames(endFrame - 1);
        Assert.Empty(completedAt);
        // With neither delay nor duration, no frame has run yet at this point; the condition
        // leaves open whether such a tween may write its value on creation.
        if (delay + duration > 0) Assert.NotEqual(end, t.Position);

        host.RunFrames(1);
        Assert.Equal([endFrame], completedAt);
        Assert.Equal(end, t.Position);

        host.RunFrames(5);
        Assert.Equal([endFrame], completedAt);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends_and_OnStart_runs_then()
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        var startedAt = -1;
        t.TweenMoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => startedAt = host.Time.FrameCount);

        host.RunFrames(1);
        // Moves the object during the delay. A start value read at creation would be 0 and give 5
        // at the halfway point; read when the delay ends it is 2, which gives 2 + 8 * 0.5 = 6.
        t.Position = new Vector3(2f, 0f, 0f);
        host.RunFrames(1);
        Assert.Equal(2, startedAt);
        Assert.Equal(2f, t.Position.X);

        host.RunFrames(2);
        Assert.Equal(6f, t.Position.X, 4);
    }

    [Fact]
    public void At_time_scale_zero_unscaled_tweens_run_and_scaled_ones_freeze()
    {
        using var host = new HeadlessHost(0.1) { TimeScale = 0f };
        var scaled = new GameObject(host.World).Transform;
        var unscaled = new GameObject(host.World).Transform;
        var scaledTween = scaled.TweenMove(Vector3.One, 0.5f);
        var unscaledDone = false;
        unscaled.TweenMove(Vector3.One, 0.5f).SetUnscaled().OnComplete(() => unscaledDone = true);

        host.RunFrames(5);
        Assert.True(unscaledDone);
        Assert.Equal(Vector3.One, unscaled.Position);
        Assert.Equal(Vector3.Zero, scaled.Position);

        host.TimeScale = 1f;
        // The scaled tween still needs its full five frames of 0.1 s, so none of the frozen time
        // was credited to it.
        host.RunFrames(4);
        Assert.True(scaledTween.IsActive);
        host.RunFrames(1);
        Assert.False(scaledTween.IsActive);
        Assert.Equal(Vector3.One, scaled.Position);
    }

    [Fact]
    public void A_scaled_tween_runs_at_the_time_scale()
    {
        using var host = new HeadlessHost(0.1) { TimeScale = 2f };
        var t = new GameObject(host.World).Transform;
        var tween = t.TweenMoveY(4f, 1f);

        // Each frame advances the tween by 0.1 * 2 = 0.2 s, so its one second takes five frames.
        host.RunFrames(4);
        Assert.True(tween.IsActive);
        host.RunFrames(1);
        Assert.False(tween.IsActive);
        Assert.Equal(4f, t.Position.Y);
    }

    [Fact]
    public void Tweens_without_an_easing_use_the_default_which_is_out_quad_and_can_be_changed()
    {
        using var host = new HeadlessHost(0.25);
        var a = new GameObject(host.World).Transform;
        var b = new GameObject(host.World).Transform;
        Assert.Equal(Ease.OutQuad, host.World.Tweens.DefaultEase);
        a.TweenMoveX(1f, 0.5f);
        // Set after the first tween was made but before any frame runs. The first one keeps
        // OutQuad, so the default is taken at creation and not at the first update.
        host.World.Tweens.DefaultEase = Ease.Linear;
        b.TweenMoveX(1f, 0.5f);

        host.RunFrames(1);

        // Both are halfway: OutQuad gives 1 - 0.5 * 0.5 = 0.75, linear gives 0.5.
        Assert.Equal(0.75f, a.Position.X, 5);
        Assert.Equal(0.5f, b.Position.X, 5);
    }

    [Fact]
    public void A_tween_started_in_a_completion_callback_counts_from_that_frame()
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        var secondDoneAt = -1;
        t.TweenMoveX(1f, 0.5f).OnComplete(() =>
            t.TweenMoveX(0f, 0.5f).OnComplete(() => secondDoneAt = host.Time.FrameCount));

        host.RunFrames(6);

        // The first tween ends in frame 2 and the second takes two frames from there. Frame 3
        // would mean it had also been advanced in the frame that created it.
        Assert.Equal(4, secondDoneAt);
        Assert.Equal(0f, t.Position.X);
    }

    [Fact]
    public void Settings_changed_while_a_tween_runs_apply_from_the_next_frame()
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        var tween = t.TweenMoveX(8f, 1f).SetEase(Ease.Linear);
        host.RunFrames(2);
        Assert.Equal(4f, t.Position.X);

        tween.SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        host.RunFrames(1);
        // Elapsed time is kept when the easing changes: at 0.75 s InQuad gives 8 * 0.5625 = 4.5.
        Assert.Equal(4.5f, t.Position.X, 4);
        host.RunFrames(2);
        // Now 1.25 s have passed, a quarter into the way back. Yoyo runs the eased curve
        // backwards, so the value is that of 0.75 again; easing the return leg afresh would give
        // 7.5.
        Assert.Equal(4.5f, t.Position.X, 4);
        host.RunFrames(3);
        Assert.False(tween.IsActive);
        Assert.Equal(0f, t.Position.X);
    }
}
