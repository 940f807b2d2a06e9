namespace Broadside.Engine.Interface;

/// <summary>
/// A list of parameterless listeners, such as a button's click. Invoking calls the listeners present when it
/// began, in the order they were added; changing the list during an invocation takes effect at the next one.
/// An exception thrown by a listener ends the invocation (the caller logs it). The storage is kept when the list
/// is cleared, so replacing a button's handler (clear, then add) allocates nothing once it has held as many.
/// </summary>
public sealed class InterfaceEvent
{
    private Action[] _listeners = [];
    private int _count;
    // Invocations under way; while one runs, removals write a fresh array, so it keeps stepping over its own.
    private int _invoking;

    public int ListenerCount => _count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Slots past the count are never read by a running invocation, so an add may fill them in place.
        if (_count == _listeners.Length) Array.Resize(ref _listeners, Math.Max(4, _count * 2));
        _listeners[_count++] = listener;
    }

    /// <summary>Removes every registration equal to <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        if (listener is null || Array.IndexOf(_listeners, listener, 0, _count) < 0) return;
        var into = _invoking > 0 ? new Action[_listeners.Length] : _listeners;
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var l = _listeners[i];
            if (!l.Equals(listener)) into[kept++] = l;
        }
        Array.Clear(into, kept, _count - kept);
        _listeners = into;
        _count = kept;
    }

    public void RemoveAllListeners()
    {
        if (_invoking > 0) _listeners = [];
        else Array.Clear(_listeners, 0, _count);
        _count = 0;
    }

    public void Invoke()
    {
        var listeners = _listeners;
        var count = _count;
        _invoking++;
        try
        {
            for (var i = 0; i < count; i++) listeners[i]();
        }
        finally
        {
            _invoking--;
        }
    }
}
