namespace Broadside.Engine.Http;

/// <summary>
/// The transport error texts of <see cref="HttpRequestHandle.Error"/>. They are stable: callers and
/// logs may compare them. A request that got any HTTP reply, whatever its status, has no error text.
/// </summary>
public static class HttpErrorText
{
    /// <summary>The request's time-out passed before the whole reply arrived.</summary>
    public const string Timeout = "Request timeout";

    /// <summary>The host name could not be resolved.</summary>
    public const string CannotResolveHost = "Cannot resolve destination host";

    /// <summary>No connection could be made (refused, unreachable).</summary>
    public const string CannotConnect = "Cannot connect to destination host";

    /// <summary>The TLS handshake failed, including a server certificate that was not accepted.</summary>
    public const string SecureConnectionFailed = "Unable to complete SSL connection";

    /// <summary>The connection broke or the server sent something that is not HTTP.</summary>
    public const string ReceiveFailed = "Failed to receive data";

    /// <summary>The request was aborted through its handle.</summary>
    public const string Aborted = "Request aborted";

    /// <summary>The address is not an absolute http or https URL; nothing was sent.</summary>
    public const string MalformedUrl = "Malformed URL";

    /// <summary>Any other failure of the transport.</summary>
    public const string Unknown = "Unknown network error";
}
