namespace Broadside.Engine.Threading;

/// <summary>
/// Work posted from any thread (HTTP completions, mostly) that the frame runs on the main thread,
/// at the routine step. Callbacks take their state as an argument so posting needs no closure.
/// </summary>
public sealed class MainThreadQueue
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

    /// <summary>Runs what was posted before the call; work posted while running waits for the next call.</summary>
    public void RunPending()
    {
        // Avoid taking the lock on the common frame where nothing was posted.
        if (_count == 0) return;
        lock (_gate)
        {
            (_pending, _running) = (_running, _pending);
            _count = 0;
        }
        try
        {
            for (var i = 0; i < _running.Count; i++) _running[i].Callback(_running[i].State);
        }
        finally
        {
            _running.Clear();
        }
    }
}
