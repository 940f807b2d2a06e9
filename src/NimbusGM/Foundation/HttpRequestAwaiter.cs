using System.Runtime.CompilerServices;
using Broadside.Engine.Http;

namespace NimbusGM.Foundation;

/// <summary>Lets asynchronous code await an HTTP request; the continuation runs on the main thread when the request completes.</summary>
public readonly struct HttpRequestAwaiter(HttpRequestHandle request) : INotifyCompletion
{
    public bool IsCompleted => request.IsDone;

    public void OnCompleted(Action continuation)
    {
        if (request.IsDone) continuation();
        else request.Completed += _ => continuation();
    }

    public void GetResult()
    {
    }
}
