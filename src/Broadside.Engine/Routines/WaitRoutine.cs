using System.Collections;

namespace Broadside.Engine.Routines;

/// <summary>
/// A routine of one wait between two actions that can be run again and again: <see cref="Begin"/> rewinds it, so a
/// component that repeats a short routine (a cooldown, a delayed call) makes it once and starts it without
/// allocating, with <see cref="Scene.Component.RunCoroutine"/>. The first action runs when the routine starts, the
/// second once the wait is over (not if the routine is stopped first). One run at a time per instance.
/// </summary>
public sealed class WaitRoutine(Action? atStart, Action? afterWait) : IEnumerator
{
    private object? _wait;
    private int _step;

    public object? Current { get; private set; }

    /// <summary>Rewinds the routine to wait on <paramref name="wait"/> (a wait instruction, or null for one frame) and returns it.</summary>
    public WaitRoutine Begin(object? wait)
    {
        _wait = wait;
        _step = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (_step++)
        {
            case 0:
                atStart?.Invoke();
                Current = _wait;
                return true;
            case 1:
                Current = null;
                afterWait?.Invoke();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => _step = 0;
}
