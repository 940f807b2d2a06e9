namespace Broadside.Engine.Threading;

/// <summary>
/// Work posted from any thread (HTTP completions, mostly) that the frame runs on the main thread,
/// at the routine step. Callbacks take their state as an argument so posting needs no closure.
/// </summary>
public sealed class MainThreadQueue(Broadside.Engine.Logging.PlatformLog? log = null)
{
    private readonly object _gate = new();
    private List<(Action<object?> Callback, object? State)> _pending = [];
    private List<(Action<object?> Callback, object? State)> _running = [];
    private volatile int _count;

    public int PendingCount => _count;

    public void Post(Action<object?> callback, object? state)
    {
        lock (_gate)
        {
            _pending.Add((callback, state));
            _count = _pending.Count;
        }
    }

    /// <summary>
    /// Runs what was posted before the call; work posted while running waits for the next call. A callback that
    /// throws is logged (or, with no log, rethrown after the rest have run) so one failure never drops the others.
    /// </summary>
    public void RunPending()
    {
        // Avoid taking the lock on the common frame where nothing was posted.
        if (_count == 0) return;
        lock (_gate)
        {
            (_pending, _running) = (_running, _pending);
            _count = 0;
        }
        Exception? unlogged = null;
        for (var i = 0; i < _running.Count; i++)
        {
            try
            {
                _running[i].Callback(_running[i].State);
            }
            catch (Exception exception)
            {
                if (log is null) unlogged ??= exception;
                else log.Exception(exception);
            }
        }
        _running.Clear();
        if (unlogged is not null) throw unlogged;
    }
}
