/*
 * Checks how tweens end early: by handle, by target, all at once, or because their target was
 * destroyed. Each test builds its own HeadlessHost with a step of 0.25 s, starts tweens on objects
 * in the host's world, runs whole frames and then reads the tween handles, the transforms and the
 * log. Tweens advance only inside RunFrames, so whatever changes between two such calls comes from
 * the kill or complete call itself. Exceptions thrown in callbacks end up in host.Log, which is
 * why several tests finish by requiring an empty log.
 */
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;

namespace Broadside.Engine.Tests.Tweening;

public class TweenKillTests
{
    [Theory]
    [InlineData(false, 0, 2.5f)]
    [InlineData(true, 1, 10f)]
    public void Kill_stops_where_it_is_silently_or_completes_to_the_end_value(bool complete, int expectedCompletions, float expectedX)
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        var completions = 0;
        var updates = 0;
        var tween = t.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnUpdate(() => updates++).OnComplete(() => completions++);
        host.RunFrames(1);

        // One frame of a linear 0 to 10 move over 1 s leaves X at 2.5. A plain kill keeps that
        // value, while Kill(true) writes 10 and runs OnComplete before it returns.
        tween.Kill(complete);
        Assert.Equal(expectedCompletions, completions);
        Assert.Equal(expectedX, t.Position.X);
        host.RunFrames(4);

        Assert.False(tween.IsActive);
        Assert.Equal(expectedCompletions, completions);
        // The count stays at 1 in both rows, so completing through Kill does not run OnUpdate for
        // the jump to the end value.
        Assert.Equal(1, updates);
        Assert.Equal(expectedX, t.Position.X);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_starts_it_and_ends_it_at_once()
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        var log = new List<string>();
        var tween = t.TweenMove(Vector3.One, 1f).SetDelay(2f).OnStart(() => log.Add("start")).OnComplete(() => log.Add("end"));
        host.RunFrames(1);

        // Only 0.25 s of the 2 s delay has passed, so OnStart has not run yet. Complete must run
        // it first, so that code relying on start and end coming in pairs still works.
        tween.Complete();

        Assert.Equal(["start", "end"], log);
        Assert.Equal(Vector3.One, t.Position);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_record()
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        var old = t.TweenMoveX(5f, 1f);
        old.Kill();
        // The frame after the kill lets the manager process the ended tween before a new one is
        // made.
        host.RunFrames(1);

        var reused = t.TweenMoveY(5f, 1f).SetEase(Ease.Linear);
        old.Kill();
        // Each call on the old handle would leave a trace if it reached the new tween: the delay
        // would hold Y at 0, Complete would put it at 5, and the throwing callback would add a log
        // line. Two undisturbed linear frames give 2.5.
        old.SetDelay(10f).SetEase(Ease.InBack).OnComplete(() => throw new InvalidOperationException());
        old.Complete();
        host.RunFrames(2);

        Assert.False(old.IsActive);
        Assert.NotEqual(old, reused);
        Assert.True(reused.IsActive);
        Assert.Equal(2.5f, t.Position.Y, 4);
        Assert.Equal(0f, t.Position.X);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens_and_a_game_object_covers_its_components()
    {
        using var host = new HeadlessHost(0.25);
        var a = new GameObject(host.World);
        var b = new GameObject(host.World);
        var fade = a.AddComponent<Fader>();
        var moveA = a.Transform.TweenMoveX(1f, 1f);
        // This tween's target is the Fader component, not the transform, so the two kinds of kill
        // below can be told apart.
        var fadeA = host.World.Tweens.To(fade, static f => f.Alpha, static (f, v) => f.Alpha = v, 1f, 1f);
        var moveB = b.Transform.TweenMoveX(1f, 1f);

        // Killing by component matches that exact target and returns the number of tweens stopped,
        // so the fade on the same game object goes on.
        Assert.Equal(1, host.World.Tweens.Kill(a.Transform));
        Assert.False(moveA.IsActive);
        Assert.True(fadeA.IsActive);

        // The game object stands for its components as well. The count is 1 and not 2 because
        // moveA is already dead.
        Assert.Equal(1, host.World.Tweens.Kill(a));
        Assert.False(fadeA.IsActive);
        Assert.True(moveB.IsActive);
        Assert.False(host.World.Tweens.IsTweening(a));
        Assert.True(host.World.Tweens.IsTweening(b.Transform));
    }

    [Fact]
    public void Completing_by_target_ends_its_tweens_with_callbacks_and_reaches_into_sequences()
    {
        using var host = new HeadlessHost(0.25);
        var hand = new GameObject(host.World).Transform;
        var other = new GameObject(host.World).Transform;
        var log = new List<string>();
        hand.TweenMoveX(3f, 1f).OnComplete(() => log.Add("move"));
        var sequence = host.World.Tweens.Sequence()
            .Append(other.TweenScale(2f, 1f))
            .Append(hand.TweenScale(0.5f, 1f))
            .OnComplete(() => log.Add("sequence"))
            .SetLoops(-1);
        host.RunFrames(1);

        // The count is 2, the move and the sequence; the scale tweens inside the sequence are not
        // counted separately. Hand's scale comes second and has not begun at 0.25 s, yet it is
        // enough to select the whole sequence.
        Assert.Equal(2, host.World.Tweens.Complete(hand.GameObject));

        Assert.Equal(["move", "sequence"], log);
        Assert.Equal(3f, hand.Position.X);
        Assert.Equal(new Vector3(0.5f), hand.LocalScale);
        // The sequence completes as a whole, so the tween of the other object also reaches its end
        // value, and the endless loop setting does not keep it going.
        Assert.Equal(new Vector3(2f), other.LocalScale);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void KillAll_stops_everything_without_callbacks()
    {
        using var host = new HeadlessHost(0.25);
        var completions = 0;
        for (var i = 0; i < 5; i++)
            new GameObject(host.World).Transform.TweenMoveX(1f, 1f).SetDelay(i * 0.1f).OnComplete(() => completions++);
        host.World.Tweens.Sequence().Append(new GameObject(host.World).Transform.TweenMoveY(1f, 1f));
        host.RunFrames(1);

        Assert.Equal(6, host.World.Tweens.KillAll());
        // Ten frames are 2.5 s, longer than the slowest tween's 1.4 s, so a survivor would have
        // completed and been counted.
        host.RunFrames(10);

        Assert.Equal(0, host.World.Tweens.ActiveCount);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_callback_may_kill_its_own_target_and_start_a_new_tween_on_it()
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        Tween next = default;
        t.TweenMoveX(1f, 0.5f).OnComplete(() =>
        {
            // This runs while the tweens are being updated. It stops the 2 s move on Y, and the
            // tween created right after it must survive, which leaves exactly one active.
            t.KillTweens();
            next = t.TweenMoveX(0f, 0.5f);
        });
        t.TweenMoveY(1f, 2f);

        host.RunFrames(2);
        Assert.True(next.IsActive);
        Assert.Equal(1, host.World.Tweens.ActiveCount);
        host.RunFrames(2);
        Assert.Equal(0f, t.Position.X);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_is_dropped_silently()
    {
        using var host = new HeadlessHost(0.25);
        var go = new GameObject(host.World);
        var fader = new GameObject(host.World).AddComponent<Fader>();
        var called = false;
        var move = go.Transform.TweenMoveX(1f, 1f).OnUpdate(() => called = go == null).OnComplete(() => called = true);
        var plain = go.Transform.TweenMove(Vector3.One, 1f);
        var fade = host.World.Tweens.To(fader, static f => f.Alpha, static (f, v) => f.Alpha = v, 1f, 1f).OnComplete(() => called = true);
        var inSequence = host.World.Tweens.Sequence().Append(go.Transform.TweenScale(2f, 0.5f)).AppendInterval(1f);
        host.RunFrames(1);

        EngineObject.Destroy(go);
        EngineObject.Destroy(fader);
        // Eight more frames are 2 s, past the natural end of the tweens above, so a completion
        // callback that was still pending would have shown up.
        host.RunFrames(8);

        Assert.False(called);
        Assert.False(move.IsActive);
        Assert.False(plain.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(inSequence.IsActive);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void Destroying_a_parent_drops_the_running_tweens_of_its_children()
    {
        using var host = new HeadlessHost(0.25);
        var parent = new GameObject(host.World);
        var child = new GameObject(host.World).Transform;
        child.SetParent(parent.Transform);
        // An endless yoyo never ends by itself, so its inactivity below can only come from the
        // destroyed parent.
        var move = child.TweenLocalMove(new Vector3(8f, 0f, 0f), 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.RunFrames(3);

        EngineObject.Destroy(parent);
        var left = child.LocalPosition;
        host.RunFrames(2);

        Assert.False(move.IsActive);
        // Three linear frames are 0.75 s of 2 s, and 8 * 0.375 = 3. The value stays there
        // afterwards, so dropping the tween neither completes nor rewinds it.
        Assert.Equal(new Vector3(3f, 0f, 0f), left);
        Assert.Equal(left, child.LocalPosition);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_still_ends()
    {
        using var host = new HeadlessHost(0.25);
        var t = new GameObject(host.World).Transform;
        // The duration equals one frame, so the exception is thrown in the very update that ends
        // the tween; the end value and the ending must still come through.
        var tween = t.TweenMoveX(1f, 0.25f).OnUpdate(() => throw new InvalidOperationException("boom"));

        host.RunFrames(1);

        Assert.False(tween.IsActive);
        Assert.Equal(1f, t.Position.X);
        Assert.True(host.Log.Contains("boom"));
    }

    /// <summary>
    /// Gives the generic To a target that is a component but not a transform.
    /// </summary>
    private sealed class Fader : Component
    {
        public float Alpha { get; set; }
    }
}
