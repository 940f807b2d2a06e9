/*
 * Checks that MainThreadQueue only stores work in Post and executes it in RunPending, on the
 * thread that calls it. The tests record thread ids or names in a list from inside the callbacks,
 * then compare that list after each run.
 */
using Broadside.Engine.Threading;

namespace Broadside.Engine.Tests.Threading;

public class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_caller_of_RunPending()
    {
        var queue = new MainThreadQueue();
        var ranOn = new List<int>();
        var threads = Enumerable.Range(0, 4)
            .Select(_ => new Thread(() => queue.Post(static s => ((List<int>)s!).Add(Environment.CurrentManagedThreadId), ranOn)))
            .ToList();
        threads.ForEach(t => t.Start());
        // Joining makes sure all four posts are in before the checks; an empty list then shows
        // that Post ran nothing itself.
        threads.ForEach(t => t.Join());

        Assert.Empty(ranOn);
        queue.RunPending();
        Assert.Equal(Enumerable.Repeat(Environment.CurrentManagedThreadId, 4), ranOn);
    }

    [Fact]
    public void Work_posted_while_running_waits_for_the_next_run()
    {
        var queue = new MainThreadQueue();
        var order = new List<string>();
        queue.Post(_ =>
        {
            order.Add("first");
            // Posted in the middle of a run, so a queue that drained until empty would already add
            // "second" in the first run.
            queue.Post(_ => order.Add("second"), null);
        }, null);

        queue.RunPending();
        Assert.Equal(["first"], order);
        queue.RunPending();
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var log = new Broadside.Engine.Logging.PlatformLog();
        var captured = new Broadside.Engine.Logging.CapturingLogSink();
        log.Attach(captured);
        var queue = new MainThreadQueue(log);
        var ran = new List<string>();
        // The failing callback goes first; otherwise "after" would run even if the exception
        // stopped the queue.
        queue.Post(_ => throw new InvalidOperationException("boom"), null);
        queue.Post(_ => ran.Add("after"), null);

        queue.RunPending();

        Assert.Equal(["after"], ran);
        Assert.True(captured.Contains("boom", Broadside.Engine.Logging.LogChannel.Exception));
    }
}
