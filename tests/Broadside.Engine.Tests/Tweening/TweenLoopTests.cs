/*
 * Checks looping tweens: when they complete, where they stop, and how Restart and Yoyo differ at
 * the loop boundary. Each test drives a one-second move with frames of 0.25 s, so a loop, or one
 * leg of a yoyo, is four frames. A loop count of -1 means endless.
 */
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;

namespace Broadside.Engine.Tests.Tweening;

public class TweenLoopTests
{
    // Linear 0 -> 10 in 1 s, frames of 0.25 s.
    [Theory]
    [InlineData(LoopType.Restart, 1, 4, 10f)]
    [InlineData(LoopType.Restart, 3, 12, 10f)]
    [InlineData(LoopType.Yoyo, 3, 12, 10f)]
    [InlineData(LoopType.Yoyo, 2, 8, 0f)]
    public void A_looping_tween_completes_after_all_its_loops_on_the_exact_final_value(LoopType type, int loops, int endFrame, float finalX)
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        var completions = 0;
        var tween = t.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        // Stops one frame short, for example at frame 11 of 12 for three loops, to prove that
        // inner loop ends do not count as completion.
        host.RunFrames(endFrame - 1);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);
        host.RunFrames(1);

        Assert.False(tween.IsActive);
        Assert.Equal(1, completions);
        // Compared without tolerance. An even number of yoyo legs ends on the start value, 0, and
        // an odd number on 10.
        Assert.Equal(finalX, t.Position.X);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 2.5f, 5f, 7.5f, 0f, 2.5f, 5f, 7.5f, 0f })]
    [InlineData(LoopType.Yoyo, new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f })]
    public void Restart_jumps_back_each_loop_and_yoyo_goes_back_and_forth(LoopType type, float[] expected)
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        t.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, type);

        var seen = new float[expected.Length];
        for (var i = 0; i < expected.Length; i++)
        {
            host.RunFrames(1);
            seen[i] = t.Position.X;
        }

        // In frame 4 Restart already shows 0, because a boundary with loops still to come belongs
        // to the next loop; Yoyo shows its turning point, 10.
        Assert.Equal(expected, seen, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Fact]
    public void An_endless_tween_runs_until_killed_and_its_delay_comes_only_once()
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        var completed = false;
        var tween = t.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);

        // Two frames of delay, then 400 frames for 100 legs, which end back at 0, then one frame
        // outward to 2.5. A delay repeated per loop would shift this phase.
        host.RunFrames(400 + 2 + 1);

        Assert.True(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(2.5f, t.Position.X, 4);
        tween.Kill();
        Assert.False(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void Completing_an_endless_yoyo_stops_at_the_end_of_the_leg_it_is_in()
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        var tween = t.TweenMove(new Vector3(0f, 8f, 0f), 1f).SetLoops(-1, LoopType.Yoyo);

        // Five frames are 1.25 s, a quarter into the way back, so the current leg ends at the
        // start value and not at 8.
        host.RunFrames(5);
        tween.Complete();

        Assert.Equal(Vector3.Zero, t.Position);
        Assert.False(tween.IsActive);
    }
}
