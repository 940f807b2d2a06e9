namespace Broadside.Engine.Timing;

/// <summary>
/// One world's clock readings for the current frame. Scaled time is the game's time and stops at a
/// time scale of 0; unscaled time is real time and never stops. Inside a fixed step, <see cref="DeltaTime"/>
/// and <see cref="Time"/> report the fixed step, so fixed-step code reads the same properties as frame code.
/// Values are fixed for the whole frame; only the host's frame loop advances them.
/// </summary>
public sealed class FrameTime
{
    // Fixed-step and wait arithmetic is done in doubles; 1e-9 s absorbs the rounding of summed steps.
    internal const double Tolerance = 1e-9;

    private double _deltaTime;
    private double _unscaledDeltaTime;
    private double _time;
    private double _unscaledTime;
    private double _fixedTime;
    private double _fixedDeltaTime = 0.02;
    private double _maximumDeltaTime = 1.0 / 3.0;
    private double _accumulator;
    private float _timeScale = 1f;
    private double _timeScaleExact = 1.0;

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed step), capped at <see cref="MaximumDeltaTime"/>.</summary>
    public float DeltaTime => (float)(InFixedStep ? _fixedDeltaTime : _deltaTime);

    /// <summary>Real seconds since the previous frame, unaffected by the time scale and the cap.</summary>
    public float UnscaledDeltaTime => (float)_unscaledDeltaTime;

    /// <summary>Multiplier from real to scaled time. 0 stops scaled time, fixed steps and scaled waits; real time runs on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
            _timeScaleExact = TimeMath.Exact(value);
        }
    }

    /// <summary>Scaled seconds of one fixed step; 0.02 unless changed.</summary>
    public float FixedDeltaTime
    {
        get => (float)_fixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _fixedDeltaTime = TimeMath.Exact(value);
        }
    }

    /// <summary>The largest scaled step one frame may take (1/3 s by default); also bounds the fixed steps per frame.</summary>
    public float MaximumDeltaTime
    {
        get => (float)_maximumDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maximumDeltaTime = TimeMath.Exact(value);
        }
    }

    /// <summary>Scaled seconds since the world started, at the start of this frame (the fixed step's time inside a fixed step).</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble => InFixedStep ? _fixedTime : _time;

    /// <summary>Real seconds since the world started, at the start of this frame.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    public double UnscaledTimeAsDouble => _unscaledTime;

    /// <summary>Real seconds since the world started; the same reading as <see cref="UnscaledTime"/>.</summary>
    public float RealtimeSinceStartup => (float)_unscaledTime;

    /// <summary>Scaled time of the current (or last) fixed step.</summary>
    public float FixedTime => (float)_fixedTime;

    /// <summary>Frames begun so far; the first frame is 1, code run before it sees 0.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>True while the fixed-step handlers and fixed-step systems run.</summary>
    public bool InFixedStep { get; private set; }

    /// <summary>Starts a frame that followed the previous one by <paramref name="realSeconds"/>.</summary>
    internal void BeginFrame(double realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        FrameCount++;
        _unscaledDeltaTime = realSeconds;
        _unscaledTime += realSeconds;
        _deltaTime = Math.Min(realSeconds * _timeScaleExact, _maximumDeltaTime);
        _time += _deltaTime;
        _accumulator += _deltaTime;
    }

    /// <summary>Takes one fixed step out of the accumulator if it holds one.</summary>
    internal bool TryBeginFixedStep()
    {
        if (_accumulator + Tolerance < _fixedDeltaTime) return false;
        _accumulator -= _fixedDeltaTime;
        _fixedTime += _fixedDeltaTime;
        FixedStepCount++;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
