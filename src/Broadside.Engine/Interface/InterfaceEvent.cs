namespace Broadside.Engine.Interface;

/// <summary>
/// A list of parameterless listeners, such as a button's click. Invoking calls the listeners present when it
/// began, in the order they were added; changing the list during an invocation takes effect at the next one.
/// An exception thrown by a listener ends the invocation (the caller logs it).
/// </summary>
public sealed class InterfaceEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes every registration equal to <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        if (listener is null || Array.IndexOf(_listeners, listener) < 0) return;
        _listeners = Array.FindAll(_listeners, l => !l.Equals(listener));
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++) listeners[i]();
    }
}
