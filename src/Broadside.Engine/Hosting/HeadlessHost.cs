using Broadside.Engine.Input;
using Broadside.Engine.Logging;
using Broadside.Engine.Scene;
using Broadside.Engine.Timing;

namespace Broadside.Engine.Hosting;

/// <summary>
/// Runs a world's frame with no window on a <see cref="ManualClock"/>: each frame advances real time by a fixed
/// step (1/60 s unless told otherwise) or by what a script says for that frame. Tests, the bot player and
/// benchmarks drive it; input is staged on <see cref="Input"/>, log lines are captured in <see cref="Log"/>.
/// The world is made current on the constructing thread (until disposed) and during every call.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly Func<int, double> _stepForFrame;
    private readonly ManualClock _clock = new();
    private readonly FrameLoop _loop;
    private int _framesRun;

    public HeadlessHost(double stepSeconds = 1.0 / 60.0)
        : this(ConstantStep(stepSeconds))
    {
    }

    /// <summary>A scripted step: <paramref name="stepForFrame"/> gets the frame's index (0 first) and returns its real seconds.</summary>
    public HeadlessHost(Func<int, double> stepForFrame)
    {
        ArgumentNullException.ThrowIfNull(stepForFrame);
        _stepForFrame = stepForFrame;
        World = new World();
        World.Log.Attach(Log);
        _loop = new FrameLoop(World, _clock);
        World.Current = World;
    }

    public World World { get; }

    /// <summary>Every line the world logged.</summary>
    public CapturingLogSink Log { get; } = new();

    public InputState Input => World.Input;

    public FrameTime Time => World.Time;

    public float TimeScale
    {
        get => World.Time.TimeScale;
        set => World.Time.TimeScale = value;
    }

    /// <summary>False once the application has quit.</summary>
    public bool IsRunning => _loop.IsRunning;

    /// <summary>Runs <paramref name="frames"/> frames, fewer if the application quits; returns how many ran.</summary>
    public int RunFrames(int frames)
    {
        var ran = 0;
        for (var i = 0; i < frames && _loop.IsRunning; i++)
        {
            Step();
            ran++;
        }
        return ran;
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed; returns how many ran.</summary>
    public int RunSeconds(double seconds)
    {
        var end = World.Time.UnscaledTimeAsDouble + seconds - FrameTime.Tolerance;
        var ran = 0;
        while (_loop.IsRunning && World.Time.UnscaledTimeAsDouble < end)
        {
            Step();
            ran++;
        }
        return ran;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame and after the last), at most <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        using var current = World.MakeCurrent();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (!_loop.IsRunning) return false;
            Step();
        }
        return condition();
    }

    /// <summary>The application goes to the background (true) or returns (false).</summary>
    public void Pause(bool paused)
    {
        using var current = World.MakeCurrent();
        World.Application.NotifyPause(paused);
    }

    public void Focus(bool hasFocus)
    {
        using var current = World.MakeCurrent();
        World.Application.NotifyFocus(hasFocus);
    }

    /// <summary>Closes the application: quit handlers run, every object is destroyed, and no further frame runs.</summary>
    public void Quit()
    {
        World.Application.Quit();
        _loop.QuitIfRequested();
    }

    public void Dispose()
    {
        if (ReferenceEquals(World.Current, World)) World.Current = null;
    }

    private void Step()
    {
        var step = _stepForFrame(_framesRun++);
        _clock.Advance(step < 0 ? 0 : step);
        _loop.RunFrame();
    }

    private static Func<int, double> ConstantStep(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        return _ => seconds;
    }
}
