/*
 * Checks how a Sequence places tweens, intervals and callbacks on one timeline and plays it,
 * including loops. Tweens are created through the Transform methods, handed to the sequence and
 * advanced by host.RunFrames; no test updates them directly. Step lengths are chosen so that
 * boundaries fall on known frames, which lets the tests compare frame numbers and end values. A
 * tween must be finite and not yet started when it is added.
 */
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;

namespace Broadside.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_join_insert_interval_and_callback_place_members_on_one_timeline()
    {
        using var host = new HeadlessHost(0.25);
        var log = new List<string>();
        var a = new GameObject(host.World).Transform;
        var b = new GameObject(host.World).Transform;
        var c = new GameObject(host.World).Transform;
        var d = new GameObject(host.World).Transform;
        // Wraps a tween so that its start and end each log the frame they happen in; the order of
        // the log is part of the check.
        Tween Logged(Tween tween, string name) => tween
            .OnStart(() => log.Add($"{name} start {host.Time.FrameCount}"))
            .OnComplete(() => log.Add($"{name} end {host.Time.FrameCount}"));

        // Resulting times: a 0 to 1 s, b 0 to 0.5, c 1 to 1.5, d 0.25 to 0.5, then a pause up to 2
        // s where the callback sits. Join shares the start of the last appended member, and Insert
        // takes an absolute time without moving the others.
        var sequence = host.World.Tweens.Sequence()
            .Append(Logged(a.TweenMoveX(1f, 1f), "a"))
            .Join(Logged(b.TweenMoveX(2f, 0.5f), "b"))
            .Append(Logged(c.TweenMoveX(3f, 0.5f), "c"))
            .Insert(0.25f, Logged(d.TweenMoveX(4f, 0.25f), "d"))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"callback {host.Time.FrameCount}"))
            .OnComplete(() => log.Add($"sequence end {host.Time.FrameCount}"));

        Assert.Equal(2f, sequence.Duration);
        // The four members no longer count on their own; only the sequence does.
        Assert.Equal(1, host.World.Tweens.ActiveCount);
        host.RunFrames(10);

        Assert.Equal(
            [
                "a start 1", "b start 1", "d start 1",
                "b end 2", "d end 2",
                "a end 4", "c start 4",
                "c end 6",
                "callback 8", "sequence end 8",
            ],
            log);
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), new Vector4(a.Position.X, b.Position.X, c.Position.X, d.Position.X));
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void An_endless_sequence_starts_every_pass_over_from_its_first_step()
    {
        using var host = new HeadlessHost(0.1);
        var hand = new GameObject(host.World).Transform;
        var point = new GameObject(host.World).Transform;
        var passes = 0;
        var sequence = host.World.Tweens.Sequence()
            .Append(hand.TweenScale(0.9f, 0.9f).SetEase(Ease.Linear))
            .Append(point.TweenScale(1.5f, 0.9f).SetEase(Ease.Linear))
            .Append(hand.TweenScale(1f, 0.6f).SetEase(Ease.Linear))
            .Join(point.TweenScale(1f, 0.6f).SetEase(Ease.Linear))
            .AppendCallback(() => passes++)
            .SetLoops(-1);

        // One pass lasts 0.9 + 0.9 + 0.6 = 2.4 s, or 24 frames. Nine more frames finish the first
        // step of the second pass, so hand is at 0.9 while point still waits at 1.
        host.RunFrames(24 + 9);
        Assert.Equal(1, passes);
        Assert.Equal(0.9f, hand.LocalScale.X, 4);
        Assert.Equal(1f, point.LocalScale.X, 4);

        // This brings the total to 72 frames, exactly three passes.
        host.RunFrames(15 + 24);
        Assert.Equal(3, passes);
        Assert.Equal(Vector3.One, hand.LocalScale);
        Assert.True(sequence.IsActive);
    }

    [Fact]
    public void A_looping_sequence_runs_its_members_callbacks_each_pass_and_ends_after_its_loops()
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        var memberEnds = 0;
        var ended = -1;
        host.World.Tweens.Sequence()
            .Append(t.TweenMoveX(1f, 0.5f).OnComplete(() => memberEnds++))
            .Append(t.TweenMoveX(0f, 0.5f))
            .SetLoops(3)
            .OnComplete(() => ended = host.Time.FrameCount);

        host.RunFrames(20);

        Assert.Equal(3, memberEnds);
        // A pass of 1 s takes 4 frames, so three passes end on frame 12. The sequence's own
        // OnComplete runs once, unlike the member's.
        Assert.Equal(12, ended);
        Assert.Equal(0f, t.Position.X);
    }

    [Fact]
    public void A_long_frame_finishes_the_pass_it_jumps_over_before_the_next()
    {
        using var host = new HeadlessHost(i => i == 0 ? 0.1 : 0.35);
        var t = new GameObject(host.World).Transform;
        var ends = 0;
        host.World.Tweens.Sequence()
            .Append(t.TweenMoveX(5f, 0.2f).OnComplete(() => ends++))
            .SetLoops(-1);

        host.RunFrames(2); // 0.1 s, then 0.45 s: the first pass ends on the way into the third

        // The second pass is jumped over whole and adds no completion, so the count is 1 and not
        // 2.
        Assert.Equal(1, ends);
        Assert.True(t.Position.X > 0f);
    }

    [Fact]
    public void A_tween_in_a_sequence_no_longer_runs_on_its_own()
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        var member = t.TweenMoveX(1f, 0.5f);
        // The member now begins at 1 s. Left alone it would have finished by frame 2, but it is
        // still at 0 after frame 4 and ends on frame 6.
        host.World.Tweens.Sequence().AppendInterval(1f).Append(member);

        host.RunFrames(4);
        Assert.Equal(0f, t.Position.X);
        host.RunFrames(2);
        Assert.Equal(1f, t.Position.X);
    }

    [Fact]
    public void Endless_or_started_tweens_cannot_join_a_sequence()
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        var sequence = host.World.Tweens.Sequence();
        // An endless tween has no finite length after which a next member could be placed.
        var endless = t.TweenMoveX(1f, 1f).SetLoops(-1);
        Assert.Throws<ArgumentException>(() => sequence.Append(endless));

        var started = t.TweenMoveY(1f, 1f);
        // One frame is enough to start the tween, and from then on it is refused with a different
        // exception type.
        host.RunFrames(1);
        Assert.Throws<InvalidOperationException>(() => host.World.Tweens.Sequence().Append(started));
    }
}
