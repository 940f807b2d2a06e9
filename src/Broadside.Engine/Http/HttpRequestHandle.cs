using Broadside.Engine.Logging;

namespace Broadside.Engine.Http;

/// <summary>
/// One request in flight. Its result (<see cref="StatusCode"/>, <see cref="Text"/>,
/// <see cref="Error"/>) and <see cref="IsDone"/> change only on the main thread, when the frame runs
/// the main-thread queue after the network finished, and <see cref="Completed"/> is raised there
/// and then. A routine can wait on <see cref="IsDone"/>. Main thread only.
/// </summary>
public sealed class HttpRequestHandle : IDisposable
{
    private readonly CancellationTokenSource _abort = new();
    private readonly PlatformLog _log;
    private long _pendingStatus;
    private string _pendingText = "";
    private string? _pendingError;

    internal HttpRequestHandle(string url, int timeoutSeconds, PlatformLog log)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
        _log = log;
    }

    /// <summary>Raised once on the main thread when the request completes, fails or is aborted.</summary>
    public event Action<HttpRequestHandle>? Completed;

    public string Url { get; }

    /// <summary>The whole-seconds time-out the request was sent with; 0 for none.</summary>
    public int TimeoutSeconds { get; }

    public bool IsDone { get; private set; }

    /// <summary>The HTTP status of the reply; 0 until done and when the transport failed.</summary>
    public long StatusCode { get; private set; }

    /// <summary>The reply's body as text; empty until done and when the transport failed.</summary>
    public string Text { get; private set; } = "";

    /// <summary>One of the <see cref="HttpErrorText"/> texts when the transport failed; null otherwise, whatever the status.</summary>
    public string? Error { get; private set; }

    internal CancellationToken AbortToken => _abort.Token;

    /// <summary>Cancels the request: it is done at once with the error <see cref="HttpErrorText.Aborted"/>. Nothing happens once done.</summary>
    public void Abort()
    {
        if (IsDone) return;
        _abort.Cancel();
        Finish(0, "", HttpErrorText.Aborted);
    }

    public void Dispose() => Abort();

    /// <summary>Network thread: keeps the result until the main thread applies it.</summary>
    internal void SetPending(long status, string text, string? error)
    {
        _pendingStatus = status;
        _pendingText = text;
        _pendingError = error;
    }

    /// <summary>Main thread, from the queue.</summary>
    internal void ApplyPending()
    {
        if (!IsDone) Finish(_pendingStatus, _pendingText, _pendingError);
    }

    private void Finish(long status, string text, string? error)
    {
        StatusCode = status;
        Text = text;
        Error = error;
        IsDone = true;
        var completed = Completed;
        Completed = null;
        try
        {
            completed?.Invoke(this);
        }
        catch (Exception e)
        {
            // One faulty handler must not keep the other queued completions from running.
            _log.Exception(e);
        }
    }
}
