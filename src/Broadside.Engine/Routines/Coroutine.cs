namespace Broadside.Engine.Routines;

/// <summary>
/// The handle of a started routine: stop it with it, or yield it from another routine to wait for its end
/// (a stopped routine counts as ended). The handle stays valid after the routine ends.
/// </summary>
public sealed class Coroutine
{
    internal static readonly Coroutine Finished = new(null, 0);

    private readonly RoutineRecord? _record;
    private readonly int _generation;

    internal Coroutine(RoutineRecord? record, int generation)
    {
        _record = record;
        _generation = generation;
    }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning => _record is not null && _record.IsLive(_generation);

    internal RoutineRecord? Record => IsRunning ? _record : null;
}
