using Broadside.Engine.Http;

namespace NimbusGM.Foundation;

public static class ExtensionMethods
{
    /// <summary>Makes an HTTP request in flight awaitable; it completes, with no value, when the request raises its completion.</summary>
    public static HttpRequestAwaiter GetAwaiter(this HttpRequestHandle request) => new(request);
}
