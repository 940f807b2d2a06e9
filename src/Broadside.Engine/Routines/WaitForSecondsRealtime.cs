namespace Broadside.Engine.Routines;

/// <summary>
/// Yielded from a routine: resume at the first frame by which this many real (unscaled) seconds have passed
/// since the yield, whatever the time scale. Never resumes in the frame of the yield. Reusable.
/// </summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
