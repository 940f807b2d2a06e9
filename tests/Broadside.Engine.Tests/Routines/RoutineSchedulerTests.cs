/*
 * Pins down when the routine scheduler starts, resumes and ends routines, using a headless host
 * that advances a fixed step per frame so results can be given as frame numbers. Routines start
 * either on the host, through the world's scheduler, or on a component, whose object's state then
 * decides whether they live. Test routines write to captured locals, the test runs a set number of
 * frames, and the assertions compare what was recorded. The later tests cover reusable wait
 * routines and their pool, including that reuse allocates nothing.
 */
using System.Collections;
using Broadside.Engine.Hosting;
using Broadside.Engine.Logging;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Routines;

public class RoutineSchedulerTests
{
    /// <summary>
    /// A wait ends at the first frame where the summed scaled steps reach it: with 0.1 s steps,
    /// 0.25 s is not over at 0.2 but is at 0.3, hence 3 frames. Time scale 2 halves 30 frames to
    /// 15. A wait of zero still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 0.5f, 1f, 30)]
    [InlineData(1.0 / 60, 0.5f, 2f, 15)]
    [InlineData(0.1, 0.25f, 1f, 3)]
    [InlineData(0.1, 0f, 1f, 1)]
    public void WaitForSeconds_resumes_at_the_first_frame_the_scaled_time_has_passed(double step, float seconds, float timeScale, int expectedFrames)
    {
        using var host = new HeadlessHost(step) { TimeScale = timeScale };
        // Starting at frame 3 rather than 0 makes the result a difference between frames, so a
        // wait counted from the host's beginning would fail.
        host.RunFrames(3);
        var startFrame = host.Time.FrameCount;
        var resumedFrame = -1;

        host.World.Routines.StartOnHost(Wait(new WaitForSeconds(seconds), () => resumedFrame = host.Time.FrameCount));
        // The five spare frames let a late resume show its actual frame instead of leaving -1.
        host.RunFrames(expectedFrames + 5);

        Assert.Equal(expectedFrames, resumedFrame - startFrame);
    }

    [Fact]
    public void At_time_scale_zero_scaled_waits_freeze_and_real_time_waits_go_on()
    {
        using var host = new HeadlessHost(0.1) { TimeScale = 0 };
        var scaledDone = false;
        var realDone = false;
        host.World.Routines.StartOnHost(Wait(new WaitForSeconds(0.5f), () => scaledDone = true));
        host.World.Routines.StartOnHost(Wait(new WaitForSecondsRealtime(0.5f), () => realDone = true));

        // Ten frames are 1 s of real time, enough for the 0.5 s real-time wait, while scaled time
        // has not moved.
        host.RunFrames(10);
        Assert.True(realDone);
        Assert.False(scaledDone);

        host.TimeScale = 1;
        // The frozen wait still has its full 0.5 s to go: four frames give 0.4 s and the fifth
        // completes it.
        host.RunFrames(4);
        Assert.False(scaledDone);
        host.RunFrames(1);
        Assert.True(scaledDone);
    }

    [Fact]
    public void A_nested_routine_runs_at_once_and_its_parent_resumes_in_the_frame_it_ends()
    {
        using var host = new HeadlessHost(0.1);
        var log = new List<string>();

        IEnumerator Child()
        {
            log.Add($"child begins {host.Time.FrameCount}");
            yield return new WaitForSeconds(0.2f);
            log.Add($"child ends {host.Time.FrameCount}");
        }

        IEnumerator Parent()
        {
            log.Add($"parent begins {host.Time.FrameCount}");
            // Yielding the enumerator itself runs the child as part of this routine, while the
            // later yield waits on the handle of a separately started one. Both must give the same
            // timing: 0.2 s is two frames, so the children end at frames 2 and 4 and the parent
            // goes on in those same frames.
            yield return Child();
            log.Add($"parent after child {host.Time.FrameCount}");
            yield return host.World.Routines.StartOnHost(Child());
            log.Add($"parent after handle {host.Time.FrameCount}");
        }

        host.World.Routines.StartOnHost(Parent());
        host.RunFrames(6);

        Assert.Equal(["parent begins 0", "child begins 0", "child ends 2", "parent after child 2", "child begins 2", "child ends 4", "parent after handle 4"], log);
    }

    [Fact]
    public void Stopping_a_routine_ends_its_nested_child_and_resumes_a_routine_waiting_on_it()
    {
        using var host = new HeadlessHost();
        var childSteps = 0;
        var waiterResumed = false;

        IEnumerator Child()
        {
            while (true)
            {
                childSteps++;
                yield return null;
            }
        }

        IEnumerator Parent()
        {
            yield return Child();
        }

        // Waits on another routine's handle, so it must be released when the target is stopped as
        // well as when it finishes; otherwise it would hang for good.
        IEnumerator Waiter(Coroutine target)
        {
            yield return target;
            waiterResumed = true;
        }

        var parent = host.World.Routines.StartOnHost(Parent());
        host.World.Routines.StartOnHost(Waiter(parent));
        host.RunFrames(2);
        host.World.Routines.Stop(parent);
        // Taken after the stop and before more frames, so any later step of the endless child
        // shows as a difference.
        var stepsAtStop = childSteps;
        host.RunFrames(3);

        Assert.False(parent.IsRunning);
        Assert.True(waiterResumed);
        Assert.Equal(stepsAtStop, childSteps);
        // Zero means that the parent, its nested child and the released waiter have all left the
        // scheduler.
        Assert.Equal(0, host.World.Routines.RunningCount);
    }

    /// <summary>
    /// Only disabling the component leaves its routine running. Deactivation counts through the
    /// hierarchy, so switching off the parent stops it too.
    /// </summary>
    [Theory]
    [InlineData("disable component", true)]
    [InlineData("deactivate object", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("destroy component", false)]
    [InlineData("destroy object", false)]
    [InlineData("stop all", false)]
    public void Component_routines_stop_when_the_object_is_deactivated_or_destroyed(string action, bool keepsRunning)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var go = new GameObject("Owner");
        go.Transform.SetParent(parent.Transform);
        var owner = go.AddComponent<Ticker>();
        owner.StartCoroutine(owner.Tick());
        host.RunFrames(2);

        switch (action)
        {
            case "disable component": owner.Enabled = false; break;
            case "deactivate object": go.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy component": EngineObject.Destroy(owner); break;
            case "destroy object": EngineObject.Destroy(go); break;
            case "stop all": owner.StopAllCoroutines(); break;
        }
        // The C# object outlives its destruction in the engine, so its counter can still be read
        // in the destroy cases. A surviving routine adds exactly one tick for each of the next
        // three frames.
        var ticks = owner.Ticks;
        host.RunFrames(3);

        Assert.Equal(keepsRunning ? ticks + 3 : ticks, owner.Ticks);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Off");
        var owner = go.AddComponent<Ticker>();
        go.SetActive(false);

        var handle = owner.StartCoroutine(owner.Tick());

        // A refused start still returns a handle, one that is not running, and logs a warning
        // instead of throwing.
        Assert.False(handle.IsRunning);
        Assert.Equal(0, owner.Ticks);
        Assert.True(host.Log.Contains("Routine not started", LogChannel.Warning));
    }

    [Fact]
    public void A_custom_wait_is_asked_once_per_frame_from_the_frame_after_the_yield()
    {
        using var host = new HeadlessHost(0.1);
        var wait = new Countdown(host.World, 0.25f);
        var resumedFrame = -1;
        host.World.Routines.StartOnHost(Wait(wait, () => resumedFrame = host.Time.FrameCount));

        host.RunFrames(6);

        // 0.25 s of frames of 0.1 s: asked at frames 1, 2, 3; below zero at the third ask.
        Assert.Equal(3, wait.Asks);
        Assert.Equal(3, resumedFrame);
    }

    [Fact]
    public void WaitForFixedUpdate_resumes_inside_the_next_fixed_step()
    {
        using var host = new HeadlessHost(0.05);
        var resumedInFixedStep = false;
        var resumedFrame = -1;

        IEnumerator Routine()
        {
            yield return new WaitForFixedUpdate();
            // Read inside the routine, because the flag describes the moment of resumption and
            // could not be checked once RunFrames has returned.
            resumedInFixedStep = host.Time.InFixedStep;
            resumedFrame = host.Time.FrameCount;
        }

        host.World.Routines.StartOnHost(Routine());
        host.RunFrames(2);

        Assert.True(resumedInFixedStep);
        Assert.Equal(1, resumedFrame);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended()
    {
        using var host = new HeadlessHost();

        IEnumerator Faulty()
        {
            // Yielding first moves the throw out of the start call and into a frame, where the
            // scheduler has to catch it for RunFrames to return normally.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        var handle = host.World.Routines.StartOnHost(Faulty());
        host.RunFrames(2);

        Assert.False(handle.IsRunning);
        Assert.True(host.Log.Contains("routine failed", LogChannel.Exception));
    }

    [Fact]
    public void A_routine_run_without_a_handle_runs_like_a_started_one_and_stops_with_its_object_or_its_enumerator()
    {
        using var host = new HeadlessHost();
        var go = new GameObject(host.World, "Owner");
        var owner = go.AddComponent<Ticker>();
        var routine = owner.Tick();

        // RunCoroutine gives no handle, so the enumerator is kept to identify the routine for
        // StopCoroutine. Its first segment runs before the first frame, which is why three frames
        // give three ticks.
        owner.RunCoroutine(routine);
        host.RunFrames(3);
        Assert.Equal(3, owner.Ticks);
        owner.StopCoroutine(routine);
        host.RunFrames(2);
        Assert.Equal(3, owner.Ticks);

        owner.RunCoroutine(owner.Tick());
        // Deactivation ends the routine rather than pausing it: reactivating the object does not
        // bring it back, and the count stays at 3.
        go.SetActive(false);
        go.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(3, owner.Ticks);
        go.SetActive(false);
        owner.RunCoroutine(owner.Tick());
        // Without a handle to inspect, the warning is what tells a caller that the start was
        // refused.
        Assert.True(host.Log.Contains("Routine not started", LogChannel.Warning));
    }

    [Fact]
    public void A_wait_routine_acts_at_its_start_and_after_its_wait_each_time_it_is_begun_and_not_after_a_stop()
    {
        using var host = new HeadlessHost(0.1);
        var owner = new GameObject(host.World, "Owner").AddComponent<Ticker>();
        var calls = new List<string>();
        // One object is begun three times in this test. Each Begin runs the start action at once
        // and the after action when the wait ends.
        var routine = new WaitRoutine(() => calls.Add("start"), () => calls.Add("after"));

        owner.RunCoroutine(routine.Begin(new WaitForSeconds(0.25f)));
        Assert.Equal(["start"], calls);
        // With 0.1 s steps a 0.25 s wait ends on the third frame, so nothing has happened after
        // two and the after action has run by the fourth.
        host.RunFrames(2);
        Assert.Equal(["start"], calls);
        host.RunFrames(2);
        Assert.Equal(["start", "after"], calls);
        // A null wait lasts one frame, like yielding null.
        owner.RunCoroutine(routine.Begin(null));
        host.RunFrames(1);
        Assert.Equal(["start", "after", "start", "after"], calls);
        owner.RunCoroutine(routine.Begin(new WaitForSeconds(1f)));
        // The WaitRoutine itself serves as the key for stopping. Two seconds then outlast the 1 s
        // wait, so a missed stop would add another "after".
        owner.StopCoroutine(routine);
        host.RunSeconds(2);

        Assert.Equal(["start", "after", "start", "after", "start"], calls);
    }

    [Fact]
    public void A_wait_routine_pool_runs_overlapping_starts_each_to_its_end_and_reuses_the_finished_ones()
    {
        using var host = new HeadlessHost(0.1);
        var owner = new GameObject(host.World, "Owner").AddComponent<Ticker>();
        var starts = 0;
        var ends = new List<long>();
        var pool = new WaitRoutinePool(() => starts++, () => ends.Add(host.World.Time.FrameCount));
        // All four runs share this one wait, so each run's progress must be kept outside it.
        // Sharing also keeps the measured section free of a new wait object.
        var wait = new WaitForSeconds(0.25f);

        owner.RunCoroutine(pool.Begin(wait));
        host.RunFrames(1);
        // Begun at frame 1 while the first run is still waiting, so the pool needs a second
        // routine. The runs end at frames 3 and 4.
        owner.RunCoroutine(pool.Begin(wait));
        host.RunFrames(5);
        // By frame 6 both routines are finished and can be reused. The next two starts end at
        // frame 9. The list took room for four entries at its first Add, so recording these ends
        // does not grow it; a fifth entry would allocate and spoil the zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        owner.RunCoroutine(pool.Begin(wait));
        owner.RunCoroutine(pool.Begin(wait));
        host.RunFrames(4);
        // Measured before the assertions, whose own arrays would count as allocations.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(4, starts);
        Assert.Equal([3, 4, 9, 9], ends);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// An iterator body does not run when called, only when the scheduler steps it, so the callback
    /// fires at the moment the instruction lets the routine go on.
    /// </summary>
    private static IEnumerator Wait(object instruction, Action then)
    {
        yield return instruction;
        then();
    }

    /// <summary>
    /// Yields before counting, so starting the routine adds no tick and Ticks equals the number of
    /// times it was resumed.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Ticks { get; private set; }

        public IEnumerator Tick()
        {
            while (true)
            {
                yield return null;
                Ticks++;
            }
        }
    }

    // Counts down the scaled frame time at every ask, as the SDK's timed condition does.
    private sealed class Countdown(World world, float seconds) : CustomYieldInstruction
    {
        private float _left = seconds;

        public int Asks { get; private set; }

        /// <summary>
        /// Reading this changes it: each read counts as an ask and takes off a frame's time. From
        /// 0.25 with 0.1 s frames the remainder goes 0.15, 0.05, -0.05, so a second read in one
        /// frame would end the wait early.
        /// </summary>
        public override bool KeepWaiting
        {
            get
            {
                Asks++;
                _left -= world.Time.DeltaTime;
                return _left > 0;
            }
        }
    }
}
