using Broadside.Engine.Scene;
using Broadside.Engine.Timing;

namespace Broadside.Engine.Hosting;

/// <summary>
/// Runs one world's frame, the same with or without a window. Each <see cref="RunFrame"/>, in this order:
/// <list type="number">
/// <item>Input-stage systems (platform events, the input backend), then the input state is latched.</item>
/// <item>Fixed steps: as many <see cref="FrameTime.FixedDeltaTime"/> steps of scaled time as have accumulated
/// (the frame's scaled time is capped at <see cref="FrameTime.MaximumDeltaTime"/>); each runs the FixedStep systems,
/// the FixedUpdate handlers, then the routines waiting for a fixed step.</item>
/// <item>InterfaceEvents systems.</item>
/// <item>Start of the components enabled since the last frame, then the Update handlers.</item>
/// <item>The main-thread queue, the routines, then the Tweens systems.</item>
/// <item>The LateUpdate handlers, then the LateUpdate systems.</item>
/// <item>Destroyed objects are removed (disable and destroy handlers), then the Render systems.</item>
/// </list>
/// A quit asked for during a frame is carried out at its end: quit handlers, then every object is destroyed.
/// </summary>
public sealed class FrameLoop
{
    private readonly IClock _clock;
    private double _lastClock;

    public FrameLoop(World world, IClock clock)
    {
        World = world;
        _clock = clock;
        _lastClock = clock.Seconds;
    }

    public World World { get; }

    /// <summary>False once the application has quit; <see cref="RunFrame"/> then does nothing.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Runs one frame with the real time the clock moved since the previous one; false once quit.</summary>
    public bool RunFrame()
    {
        if (!IsRunning) return false;
        var world = World;
        using var current = world.MakeCurrent();
        if (QuitIfRequested()) return false;

        var now = _clock.Seconds;
        var elapsed = now - _lastClock;
        _lastClock = now;
        var time = world.Time;
        time.BeginFrame(elapsed);

        world.RunStage(FrameStage.Input);
        world.Input.BeginFrame();

        while (time.TryBeginFixedStep())
        {
            world.RunStage(FrameStage.FixedStep);
            world.RunFixedUpdate();
            world.Routines.ResumeFixedStep();
            time.EndFixedStep();
        }

        world.RunStage(FrameStage.InterfaceEvents);

        world.RunStarts();
        world.RunUpdate();

        world.MainThread.RunPending();
        world.Routines.ResumeFrame();
        world.RunStage(FrameStage.Tweens);

        world.RunLateUpdate();
        world.RunStage(FrameStage.LateUpdate);

        world.FlushDestroyed();
        world.RunStage(FrameStage.Render);

        return !QuitIfRequested();
    }

    /// <summary>Carries out a requested quit now (between frames): quit handlers, then every object destroyed.</summary>
    public bool QuitIfRequested()
    {
        if (!World.Application.IsQuitRequested) return false;
        using var current = World.MakeCurrent();
        if (World.Application.BeginQuit()) World.DestroyAll();
        IsRunning = false;
        return true;
    }
}
