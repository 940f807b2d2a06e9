namespace Broadside.Engine.Routines;

/// <summary>
/// Yielded from a routine: resume at the first frame by which this many scaled seconds have passed since the
/// yield. Frozen while the time scale is 0. Never resumes in the frame of the yield. Reusable.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
