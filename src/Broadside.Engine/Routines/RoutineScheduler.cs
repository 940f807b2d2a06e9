using System.Collections;
using Broadside.Engine.Scene;
using Broadside.Engine.Timing;

namespace Broadside.Engine.Routines;

/// <summary>
/// Steps one world's routines. A routine runs at once up to its first yield when started; afterwards it
/// resumes at the routine stage of the frame (after the per-frame handlers and the main-thread queue), or
/// inside a fixed step for <see cref="WaitForFixedUpdate"/>, in start order. What it yields decides when:
/// <c>null</c> (next frame), <see cref="WaitForSeconds"/> (scaled), <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForFixedUpdate"/>, a <see cref="CustomYieldInstruction"/>, a nested <see cref="IEnumerator"/>
/// or a <see cref="Coroutine"/> handle (the routine resumes the moment that one ends). Anything else waits one frame.
/// A routine that throws is logged and ended. Records are pooled, so running routines allocate nothing per frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<RoutineRecord> _active = [];
    private readonly Stack<RoutineRecord> _pool = new();
    private bool _needsCompaction;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines started and not yet ended, nested ones included.</summary>
    public int RunningCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _active.Count; i++)
                if (!_active[i].Finished) count++;
            return count;
        }
    }

    /// <summary>
    /// Starts a routine that belongs to no component, so no deactivation, destruction or scene load stops it;
    /// for process-wide services. Only <see cref="Stop"/> ends it early.
    /// </summary>
    public Coroutine StartOnHost(IEnumerator routine) => Start(routine, null);

    /// <summary>Stops the routine (and the routines nested in it); a routine waiting on it resumes.</summary>
    public void Stop(Coroutine? handle)
    {
        var record = handle?.Record;
        if (record is not null) Finish(record, stopped: true);
    }

    /// <summary>As <see cref="Start(IEnumerator, Component?)"/> with no handle made, so starting allocates nothing.</summary>
    internal void Run(IEnumerator routine, Component owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Advance(Rent(routine, owner));
    }

    internal Coroutine Start(IEnumerator routine, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var record = Rent(routine, owner);
        var handle = new Coroutine(record, record.Generation);
        record.Handle = handle;
        Advance(record);
        return handle;
    }

    internal void Stop(IEnumerator routine, Component owner)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.Finished && ReferenceEquals(r.Body, routine) && ReferenceEquals(r.Owner, owner))
            {
                Finish(r, stopped: true);
                return;
            }
        }
    }

    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0) return;
        for (var i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.Finished && ReferenceEquals(r.Owner, owner)) Finish(r, stopped: true);
        }
    }

    /// <summary>The routine stage: resumes every routine whose wait is over.</summary>
    internal void ResumeFrame()
    {
        var time = _world.Time;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (!r.Finished && IsDue(r, time)) Advance(r);
        }
        Compact();
    }

    /// <summary>End of a fixed step: resumes the routines waiting for it.</summary>
    internal void ResumeFixedStep()
    {
        var step = _world.Time.FixedStepCount;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (!r.Finished && r.Wait == WaitKind.FixedStep && step > r.WaitFixedStep) Advance(r);
        }
    }

    private bool IsDue(RoutineRecord r, FrameTime time)
    {
        switch (r.Wait)
        {
            case WaitKind.NextFrame:
                return time.FrameCount > r.WaitFrame;
            case WaitKind.ScaledSeconds:
                return time.FrameCount > r.WaitFrame && time.TimeAsDouble + FrameTime.Tolerance >= r.ResumeAt;
            case WaitKind.RealSeconds:
                return time.FrameCount > r.WaitFrame && time.UnscaledTimeAsDouble + FrameTime.Tolerance >= r.ResumeAt;
            case WaitKind.Custom:
                if (time.FrameCount <= r.WaitFrame) return false;
                try
                {
                    return !r.Custom!.KeepWaiting;
                }
                catch (Exception e)
                {
                    _world.Log.Exception(e);
                    Finish(r, stopped: true);
                    return false;
                }
            case WaitKind.Routine:
                // Normally the target resumes its waiter itself; this catches a second waiter on one handle.
                return !r.Target!.IsLive(r.TargetGeneration);
            default:
                return false;
        }
    }

    private void Advance(RoutineRecord r)
    {
        var previous = World.Current;
        World.Current = _world;
        try
        {
            while (true)
            {
                r.Wait = WaitKind.None;
                r.Target = null;
                r.OwnsTarget = false;
                bool moved;
                try
                {
                    moved = r.Body!.MoveNext();
                }
                catch (Exception e)
                {
                    _world.Log.Exception(e);
                    moved = false;
                }
                if (r.Finished) return;
                if (!moved)
                {
                    Finish(r, stopped: false);
                    return;
                }
                if (Suspend(r, r.Body!.Current)) return;
            }
        }
        finally
        {
            World.Current = previous;
        }
    }

    /// <summary>Records what the routine waits for; false when that is already over and it should step again now.</summary>
    private bool Suspend(RoutineRecord r, object? yielded)
    {
        var time = _world.Time;
        r.WaitFrame = time.FrameCount;
        switch (yielded)
        {
            case null:
                r.Wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                r.Wait = WaitKind.ScaledSeconds;
                r.ResumeAt = time.TimeAsDouble + TimeMath.Exact(w.Seconds);
                return true;
            case WaitForSecondsRealtime w:
                r.Wait = WaitKind.RealSeconds;
                r.ResumeAt = time.UnscaledTimeAsDouble + TimeMath.Exact(w.Seconds);
                return true;
            case WaitForFixedUpdate:
                r.Wait = WaitKind.FixedStep;
                r.WaitFixedStep = time.FixedStepCount;
                return true;
            case CustomYieldInstruction custom:
                r.Wait = WaitKind.Custom;
                r.Custom = custom;
                return true;
            case Coroutine handle:
                return WaitForHandle(r, handle);
            case IEnumerator nested:
                return WaitForNested(r, nested);
            default:
                r.Wait = WaitKind.NextFrame;
                return true;
        }
    }

    private bool WaitForHandle(RoutineRecord r, Coroutine handle)
    {
        var target = handle.Record;
        if (target is null || ReferenceEquals(target, r)) return false;
        r.Wait = WaitKind.Routine;
        r.Target = target;
        r.TargetGeneration = target.Generation;
        if (target.Waiter is null || !target.Waiter.IsLive(target.WaiterGeneration))
        {
            target.Waiter = r;
            target.WaiterGeneration = r.Generation;
        }
        return true;
    }

    private bool WaitForNested(RoutineRecord r, IEnumerator nested)
    {
        var child = Rent(nested, r.Owner);
        var childGeneration = child.Generation;
        r.Wait = WaitKind.Routine;
        r.Target = child;
        r.TargetGeneration = childGeneration;
        r.OwnsTarget = true;
        // The child is not told about its waiter until its first step is over, so a child that ends at once
        // lets this routine continue in its own loop instead of being resumed from inside the child.
        Advance(child);
        if (r.Finished) return true;
        if (!child.IsLive(childGeneration)) return false;
        child.Waiter = r;
        child.WaiterGeneration = r.Generation;
        return true;
    }

    private void Finish(RoutineRecord r, bool stopped)
    {
        if (r.Finished) return;
        r.Finished = true;
        _needsCompaction = true;
        if (r.Owner is not null) r.Owner.RoutineCount--;
        if (stopped && r.Body is IDisposable disposable)
        {
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                _world.Log.Exception(e);
            }
        }
        if (r.OwnsTarget && r.Target is not null && r.Target.IsLive(r.TargetGeneration))
            Finish(r.Target, stopped: true);

        var waiter = r.Waiter;
        if (waiter is not null && waiter.IsLive(r.WaiterGeneration) && waiter.Wait == WaitKind.Routine
            && ReferenceEquals(waiter.Target, r) && waiter.TargetGeneration == r.Generation)
        {
            Advance(waiter);
        }
    }

    private RoutineRecord Rent(IEnumerator body, Component? owner)
    {
        var record = _pool.Count > 0 ? _pool.Pop() : new RoutineRecord();
        record.Body = body;
        record.Owner = owner;
        if (owner is not null) owner.RoutineCount++;
        _active.Add(record);
        return record;
    }

    private void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Finished)
            {
                r.Reset();
                _pool.Push(r);
            }
            else
            {
                _active[kept++] = r;
            }
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }
}
