/*
 * Selects which test ends a routine's wait.
 */
namespace Broadside.Engine.Routines;

internal enum WaitKind
{
    None,
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    /// <summary>
    /// Only ResumeFixedStep resumes this; IsDue answers false.
    /// </summary>
    FixedStep,
    Custom,
    Routine,
}
