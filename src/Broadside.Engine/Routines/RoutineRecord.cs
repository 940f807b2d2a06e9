using System.Collections;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Routines;

/// <summary>The scheduler's state for one running routine; pooled, so a handle checks the generation.</summary>
internal sealed class RoutineRecord
{
    public IEnumerator? Body;
    public Component? Owner;
    public Coroutine? Handle;
    public int Generation;
    public bool Finished;

    public WaitKind Wait;
    public int WaitFrame;
    public long WaitFixedStep;
    public double ResumeAt;
    public CustomYieldInstruction? Custom;

    // The routine this one waits for (a nested child it owns, or another routine's handle).
    public RoutineRecord? Target;
    public int TargetGeneration;
    public bool OwnsTarget;

    // The routine waiting for this one to end, resumed at once when it does.
    public RoutineRecord? Waiter;
    public int WaiterGeneration;

    public bool IsLive(int generation) => Generation == generation && !Finished;

    public void Reset()
    {
        Body = null;
        Owner = null;
        Handle = null;
        Finished = false;
        Wait = WaitKind.None;
        Custom = null;
        Target = null;
        OwnsTarget = false;
        Waiter = null;
        Generation++;
    }
}
