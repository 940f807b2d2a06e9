namespace Broadside.Engine.Hosting;

/// <summary>
/// The points of the frame where plugged-in systems run, in frame order:
/// <see cref="Input"/> (platform events read; before the input state is latched), <see cref="FixedStep"/>
/// (each fixed step, before the fixed-step handlers), <see cref="InterfaceEvents"/> (before Start and Update),
/// <see cref="Tweens"/> (after the routines resumed), <see cref="LateUpdate"/> (after the late handlers) and
/// <see cref="Render"/> (after destroyed objects were removed).
/// </summary>
public enum FrameStage
{
    Input,
    FixedStep,
    InterfaceEvents,
    Tweens,
    LateUpdate,
    Render,
}
