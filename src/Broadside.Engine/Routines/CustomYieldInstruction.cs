namespace Broadside.Engine.Routines;

/// <summary>
/// A wait a routine yields whose end it decides itself: the scheduler asks <see cref="KeepWaiting"/> once per
/// frame at the routine stage, from the frame after the yield on, and resumes the routine in the frame it
/// answers false. The world's time (<c>World.Current.Time</c>) is readable while it is asked.
/// </summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
