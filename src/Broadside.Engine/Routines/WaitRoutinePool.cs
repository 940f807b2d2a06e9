namespace Broadside.Engine.Routines;

/// <summary>
/// <see cref="WaitRoutine"/>s of one pair of actions for runs that may overlap (a delayed call started again
/// before the last one ended): each <see cref="Begin"/> takes a finished routine or makes one, and a routine goes
/// back once its second action has run. A stopped run, or one whose action throws, is not given back. Main thread only.
/// </summary>
public sealed class WaitRoutinePool
{
    private readonly Action? _atStart;
    private readonly Action? _afterWait;
    private readonly Stack<WaitRoutine> _spares = new();

    /// <summary>Makes the pool with <paramref name="prewarmed"/> routines ready, so that many overlapping runs allocate nothing.</summary>
    public WaitRoutinePool(Action? atStart, Action? afterWait, int prewarmed = 1)
    {
        _atStart = atStart;
        _afterWait = afterWait;
        for (var i = 0; i < prewarmed; i++) _spares.Push(Make());
    }

    /// <summary>A finished or new routine rewound to wait on <paramref name="wait"/>; start it with <see cref="Scene.Component.RunCoroutine"/>.</summary>
    public WaitRoutine Begin(object? wait) => (_spares.Count > 0 ? _spares.Pop() : Make()).Begin(wait);

    private WaitRoutine Make()
    {
        WaitRoutine? routine = null;
        routine = new WaitRoutine(_atStart, () =>
        {
            _afterWait?.Invoke();
            // After the action, so a run it starts is another routine.
            _spares.Push(routine!);
        });
        return routine;
    }
}
