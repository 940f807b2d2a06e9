/*
 * Measures that tweens allocate no managed memory once warmed up, both while running and while
 * being started and finished. Each test runs a warm-up, reads the thread's allocation counter,
 * repeats the same kind of work and requires a difference of exactly zero. Callbacks and lambdas
 * are static, so the test code does not add allocations of its own.
 */
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;

namespace Broadside.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Ten_thousand_running_tweens_allocate_nothing_per_frame_after_warm_up()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 10_000; i++)
        {
            var t = new GameObject(host.World).Transform;
            // Mixes moves of seven different lengths with full rotations, so loop ends are spread
            // over many frames.
            var tween = i % 3 == 0
                ? t.TweenMove(new Vector3(i, 1f, 2f), 0.5f + i % 7 * 0.1f)
                : t.TweenLocalRotate(new Vector3(0f, 0f, 360f), 1f, RotateMode.Beyond360);
            tween.SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart).OnUpdate(s_noop);
        }
        host.World.Tweens.Sequence()
            .Append(new GameObject(host.World).Transform.TweenScale(2f, 0.3f))
            .AppendCallback(s_noop)
            .SetLoops(-1);
        // One-time costs, such as compiling methods on first use, have to fall before the first
        // reading.
        host.RunFrames(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The 10,000 tweens plus the sequence are still active, so the zero was not reached by
        // tweens ending early.
        Assert.Equal(10_001, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Starting_and_completing_tweens_allocates_nothing_after_warm_up()
    {
        using var host = new HeadlessHost();
        var objects = new Transform[200];
        for (var i = 0; i < objects.Length; i++) objects[i] = new GameObject(host.World).Transform;
        var counter = new Counted();

        // Starts new tweens every frame while earlier ones are still finishing. Warm-up and
        // measurement share it, so both follow the same code paths.
        void Churn(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                for (var i = 0; i < objects.Length; i++)
                {
                    var t = objects[i];
                    t.TweenMoveX(i, 1f / 30f).SetEase(Ease.OutBack).OnComplete(s_noop);
                    host.World.Tweens.Counter(counter, 0, 100, 1f / 30f, static (c, v) => c.Value = v);
                    if (i % 10 == 0)
                    {
                        host.World.Tweens.Sequence()
                            .Append(t.TweenScale(2f, 1f / 60f))
                            .AppendCallback(s_noop)
                            .Append(t.TweenLocalRotate(new Vector3(0f, 0f, 90f), 1f / 60f));
                    }
                }
                host.RunFrames(1);
                // Every fifth frame one object's tweens are completed early, so that way of ending
                // is measured too.
                if (f % 5 == 0) host.World.Tweens.Complete(objects[f % objects.Length]);
            }
        }

        Churn(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Churn(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // No tween or sequence here lasts longer than 1/30 s, so a few frames without new starts
        // let the rest finish before the count is checked.
        host.RunFrames(3);
        Assert.Equal(100, counter.Value);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// One delegate held for all tweens, so passing a callback creates no new object.
    /// </summary>
    private static readonly Action s_noop = static () => { };

    private sealed class Counted
    {
        public int Value { get; set; }
    }
}
