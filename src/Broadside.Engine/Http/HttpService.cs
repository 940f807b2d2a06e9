using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Broadside.Engine.Logging;
using Broadside.Engine.Threading;

namespace Broadside.Engine.Http;

/// <summary>
/// Sends form posts without ever blocking the main thread: the network work runs on the thread
/// pool, and each result is handed to the main thread through the <see cref="MainThreadQueue"/>.
/// Every request is HTTP/1.1 with its Content-Length set (never chunked) and without the
/// "Expect: 100-continue" handshake. All services share one HTTP client and its connection pool.
/// </summary>
public sealed class HttpService(MainThreadQueue mainThread, PlatformLog log)
{
    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient);
    private static volatile CertificateValidationCallback? _serverCertificateValidation;

    private readonly MainThreadQueue _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
    private readonly PlatformLog _log = log ?? throw new ArgumentNullException(nameof(log));

    /// <summary>
    /// The process-wide rule for server certificates, asked on every secure connection of every
    /// service, on a network thread. Null (the default) keeps the platform's own validation.
    /// A rule that throws rejects the certificate.
    /// </summary>
    public static CertificateValidationCallback? ServerCertificateValidation
    {
        get => _serverCertificateValidation;
        set => _serverCertificateValidation = value;
    }

    /// <summary>
    /// Posts <paramref name="form"/> URL-encoded to <paramref name="url"/>. The time-out, in whole
    /// seconds, covers the whole exchange up to the last byte of the reply; 0 or less means none.
    /// An address that is not an absolute http or https URL completes with
    /// <see cref="HttpErrorText.MalformedUrl"/>. Main thread.
    /// </summary>
    public HttpRequestHandle PostForm(string url, FormFields form, int timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(form);
        var handle = new HttpRequestHandle(url, Math.Max(0, timeoutSeconds), _log);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Complete(handle, 0, "", HttpErrorText.MalformedUrl);
            return handle;
        }

        var body = Encoding.UTF8.GetBytes(form.ToUrlEncoded());
        // Start on the pool: even the first steps of a send (proxy and name lookup) may block.
        _ = Task.Run(() => SendAsync(handle, uri, body));
        return handle;
    }

    private async Task SendAsync(HttpRequestHandle handle, Uri uri, byte[] body)
    {
        long status = 0;
        var text = "";
        string? error = null;
        using var timeout = new CancellationTokenSource();
        if (handle.TimeoutSeconds > 0) timeout.CancelAfter(TimeSpan.FromSeconds(handle.TimeoutSeconds));
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, handle.AbortToken);
        try
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            content.Headers.ContentLength = body.Length;
            using var request = new HttpRequestMessage(HttpMethod.Post, uri)
            {
                Content = content,
                Version = HttpVersion.Version11,
                VersionPolicy = HttpVersionPolicy.RequestVersionExact,
            };
            request.Headers.ExpectContinue = false;
            request.Headers.TransferEncodingChunked = false;

            using var response = await SharedClient.Value.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel.Token);
            text = await response.Content.ReadAsStringAsync(cancel.Token);
            status = (long)response.StatusCode;
        }
        catch (OperationCanceledException) when (handle.AbortToken.IsCancellationRequested)
        {
            error = HttpErrorText.Aborted;
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            error = HttpErrorText.Timeout;
        }
        catch (HttpRequestException e)
        {
            error = Describe(e);
        }
        catch (Exception e)
        {
            _log.Exception(e);
            error = HttpErrorText.Unknown;
        }

        if (error is not null) text = "";
        Complete(handle, status, text, error);
    }

    private void Complete(HttpRequestHandle handle, long status, string text, string? error)
    {
        handle.SetPending(status, text, error);
        _mainThread.Post(static h => ((HttpRequestHandle)h!).ApplyPending(), handle);
    }

    private static string Describe(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => HttpErrorText.CannotResolveHost,
        HttpRequestError.ConnectionError => HttpErrorText.CannotConnect,
        HttpRequestError.SecureConnectionError => HttpErrorText.SecureConnectionFailed,
        HttpRequestError.ResponseEnded or HttpRequestError.InvalidResponse or HttpRequestError.HttpProtocolError => HttpErrorText.ReceiveFailed,
        _ => HttpErrorText.Unknown,
    };

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Recycle connections so a changed address of the server is picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseCookies = false,
            SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = ValidateServerCertificate },
        };
        // Time-outs are per request; the client's own would cut long ones short.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private static bool ValidateServerCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        var rule = _serverCertificateValidation;
        if (rule is null) return errors == SslPolicyErrors.None;
        try
        {
            return rule(certificate as X509Certificate2, chain, errors);
        }
        catch
        {
            return false;
        }
    }
}
