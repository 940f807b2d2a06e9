namespace Broadside.Engine.Routines;

/// <summary>
/// Yielded from a routine: resume inside the next fixed step, after its fixed-step systems and handlers ran.
/// While the time scale is 0 no fixed step runs, so the routine waits. Stateless; share one instance.
/// </summary>
public sealed class WaitForFixedUpdate
{
}
