using System.Collections;

namespace NimbusGM.Foundation;

/// <summary>
/// One keyed routine started through <see cref="CoroutineController"/>. Its wrapper, stepped by the
/// <see cref="CoroutineWorker"/>, waits one frame, then steps the wrapped routine and passes its waits on
/// unchanged until it ends or is stopped; then <see cref="Callback"/> and <see cref="Finished"/> run, once.
/// </summary>
public sealed class NimCoroutine
{
    public Action<bool>? Callback;

    public string Key;

    private readonly IEnumerator? _iEnumerator;
    private bool _running;
    // Nothing pauses a routine yet; the wrapper honours the flag so a pause can be added without changing it.
    private bool _paused = false;
    private bool _stopped;

    public NimCoroutine(string key, IEnumerator? routine, Action<bool>? callback)
    {
        Key = key;
        _iEnumerator = routine;
        Callback = callback;
    }

    /// <summary>Raised once when the wrapper ends, after <see cref="Callback"/>, with whether it was stopped.</summary>
    public event Action<NimCoroutine, bool>? Finished;

    public bool Running => _running;

    /// <summary>Hands the wrapper to the worker; the wrapped routine first runs on the next frame.</summary>
    public void Start()
    {
        _running = true;
        CoroutineWorker.Instance.StartCoroutine(Wrapper());
    }

    /// <summary>The wrapped routine is not stepped again; the wrapper notices at its next step.</summary>
    public void Stop()
    {
        _stopped = true;
        _running = false;
    }

    private IEnumerator Wrapper()
    {
        yield return null;
        while (_running)
        {
            if (_paused)
            {
                yield return null;
                continue;
            }
            if (!Step()) break;
            yield return _iEnumerator!.Current;
        }
        _running = false;
        Callback?.Invoke(_stopped);
        Finished?.Invoke(this, _stopped);
    }

    private bool Step()
    {
        if (_iEnumerator is null) return false;
        try
        {
            return _iEnumerator.MoveNext();
        }
        catch (Exception e)
        {
            // A routine that throws ends like one that finished, so its key is released.
            Broadside.Engine.Scene.World.Current?.Log.Exception(e);
            return false;
        }
    }
}
