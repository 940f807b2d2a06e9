namespace Broadside.Engine.Device;

/// <summary>
/// Measures elapsed real time from a monotonic clock (by default the system's high-resolution
/// counter), unaffected by changes of the wall clock and by the game's time scale.
/// </summary>
public sealed class MonotonicStopwatch
{
    private static readonly Func<TimeSpan> SystemClock = static () => System.Diagnostics.Stopwatch.GetElapsedTime(0);

    private readonly Func<TimeSpan> _clock;
    private TimeSpan _accumulated;
    private TimeSpan _startedAt;

    /// <param name="clock">A monotonic time source; tests pass their own.</param>
    public MonotonicStopwatch(Func<TimeSpan>? clock = null) => _clock = clock ?? SystemClock;

    public bool IsRunning { get; private set; }

    public TimeSpan Elapsed => IsRunning ? _accumulated + (_clock() - _startedAt) : _accumulated;

    public double ElapsedSeconds => Elapsed.TotalSeconds;

    public static MonotonicStopwatch StartNew(Func<TimeSpan>? clock = null)
    {
        var stopwatch = new MonotonicStopwatch(clock);
        stopwatch.Start();
        return stopwatch;
    }

    public void Start()
    {
        if (IsRunning) return;
        _startedAt = _clock();
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        _accumulated += _clock() - _startedAt;
        IsRunning = false;
    }

    /// <summary>Stops and sets the elapsed time to zero.</summary>
    public void Reset()
    {
        IsRunning = false;
        _accumulated = TimeSpan.Zero;
    }

    /// <summary>Sets the elapsed time to zero and starts.</summary>
    public void Restart()
    {
        Reset();
        Start();
    }
}
