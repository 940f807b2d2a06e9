/*
 * Accepts loopback connections in a background loop and serves each in a task of its own, so a
 * delayed reply doesn't hold up other clients. Each task reads one request, records it, picks a
 * reply and writes it, then closes the connection. Recording comes before replying, so a test can
 * see a request whose reply is still on its way. The constructor already listens, so the port is
 * known at once, but replies have to be scripted before the client sends. Dispose cancels the
 * token that the loop and all tasks share.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Broadside.TestSupport;

/// <summary>
/// A small HTTP/1.1 server on a loopback port for tests: it records every request byte for byte and
/// answers from a script (queued replies first, then <see cref="Responder"/>, then an empty 200).
/// One request per connection; every reply carries Content-Length and "Connection: close".
/// Given a certificate it speaks HTTPS instead (see <see cref="CreateSelfSignedCertificate"/>).
/// </summary>
public sealed class ScriptedHttpServer : IDisposable
{
    private const int MaxHeadBytes = 64 * 1024;

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Shared by all connections: with parallel clients, whichever request is read first takes the
    /// next reply.
    /// </summary>
    private readonly ConcurrentQueue<ScriptedHttpResponse> _script = new();
    /// <summary>
    /// TakeRequest removes entries from here, while _all keeps them, so a taken request still shows
    /// in Requests.
    /// </summary>
    private readonly BlockingCollection<RecordedHttpRequest> _unclaimed = new();
    /// <summary>
    /// A plain list that serving tasks add to while tests read it, so each access locks it.
    /// </summary>
    private readonly List<RecordedHttpRequest> _all = [];
    /// <summary>
    /// Serves as a concurrent set of live connections; the byte value has no meaning.
    /// </summary>
    private readonly ConcurrentDictionary<TcpClient, byte> _open = new();
    private readonly X509Certificate2? _certificate;

    public ScriptedHttpServer(X509Certificate2? certificate = null)
    {
        _certificate = certificate;
        // Port 0 lets the system pick a free port, so the real number can be read only after
        // Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoopAsync();
    }

    public int Port { get; }

    public string BaseUrl => $"{(_certificate is null ? "http" : "https")}://127.0.0.1:{Port}";

    /// <summary>Answers requests once the queued replies are used up; may be called on any thread.</summary>
    public Func<RecordedHttpRequest, ScriptedHttpResponse>? Responder { get; set; }

    /// <summary>Every request received so far, in arrival order.</summary>
    public IReadOnlyList<RecordedHttpRequest> Requests
    {
        // Returns a copy, so the caller can enumerate it while new requests come in.
        get { lock (_all) return _all.ToArray(); }
    }

    public string Url(string path) => BaseUrl + path;

    /// <summary>A certificate for 127.0.0.1 and localhost that no one trusts: clients see a chain error only.</summary>
    public static X509Certificate2 CreateSelfSignedCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], critical: false));
        // Starting a day back keeps the certificate valid for a clock that runs slightly behind.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        // Through PKCS#12 so the private key is usable by the TLS stack on every platform.
        return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pfx), null);
    }

    public ScriptedHttpServer Enqueue(ScriptedHttpResponse response)
    {
        _script.Enqueue(response);
        return this;
    }

    /// <summary>The next request not yet taken by this method; throws if none arrives in time.</summary>
    public RecordedHttpRequest TakeRequest(TimeSpan? timeout = null)
    {
        if (_unclaimed.TryTake(out var request, timeout ?? TimeSpan.FromSeconds(10))) return request;
        throw new TimeoutException("The scripted server received no request in time.");
    }

    public void Dispose()
    {
        // Cancelling comes first because the accept loop takes an exception as a normal stop only
        // when the token is already cancelled.
        _stop.Cancel();
        _listener.Stop();
        // Keys is a snapshot, so serving tasks may remove their entries during this loop.
        foreach (var client in _open.Keys) client.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                return;
            }
            _open[client] = 0;
            // Not awaited, so the loop goes straight back to accepting.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            Stream stream = client.GetStream();
            if (_certificate is not null)
            {
                var secure = new SslStream(stream);
                // If the client rejects the certificate, this or the following read fails, and no
                // request is recorded.
                await secure.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = _certificate }, _stop.Token);
                stream = secure;
            }
            var request = await ReadRequestAsync(stream, _stop.Token);
            // The client closed before completing a head; nothing is recorded and no queued reply
            // is used up.
            if (request is null) return;
            lock (_all) _all.Add(request);
            _unclaimed.Add(request);

            // Responder isn't called when a queued reply exists; without a responder, or if it
            // returns null, the reply is an empty 200.
            var response = _script.TryDequeue(out var scripted) ? scripted : Responder?.Invoke(request) ?? ScriptedHttpResponse.Ok();
            // The token ends even a delay of minutes as soon as the server is disposed.
            if (response.Delay > TimeSpan.Zero) await Task.Delay(response.Delay, _stop.Token);
            if (response.DropConnection) return;
            await WriteResponseAsync(stream, response, _stop.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or System.Security.Authentication.AuthenticationException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away or the server is stopping.
        }
        finally
        {
            _open.TryRemove(client, out _);
            client.Dispose();
        }
    }

    private static async Task<RecordedHttpRequest?> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int headEnd;
        // Searches the whole buffer after each read, so a blank line split across two reads is
        // still found.
        while ((headEnd = IndexOfBlankLine(buffer)) < 0)
        {
            // Checked before each read, so the buffer can pass the limit by up to one chunk of
            // 8192 bytes.
            if (buffer.Length > MaxHeadBytes) throw new IOException("Request head too large.");
            var read = await stream.ReadAsync(chunk, token);
            if (read == 0) return null;
            buffer.Write(chunk, 0, read);
        }

        // The last read may have brought in body bytes too; they stay in this array and go to
        // BufferedBody.
        var all = buffer.ToArray();
        var head = Encoding.ASCII.GetString(all, 0, headEnd);
        var lines = head.Split("\r\n");
        var requestLine = lines[0].Split(' ');
        var headers = new List<KeyValuePair<string, string>>();
        for (var i = 1; i < lines.Length; i++)
        {
            var colon = lines[i].IndexOf(':');
            // Splits at the first colon only: "Host: a:80" gives "Host" and "a:80". Lines without
            // a name are skipped.
            if (colon > 0) headers.Add(new(lines[i][..colon].Trim(), lines[i][(colon + 1)..].Trim()));
        }

        // The 4 skips the CR LF CR LF that ends the head.
        var rest = new BufferedBody(all, headEnd + 4, stream);
        var chunked = headers.Exists(h => h.Key.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)
            && h.Value.Contains("chunked", StringComparison.OrdinalIgnoreCase));
        // Find returns a default pair when nothing matches, so a null value means that the header
        // is absent.
        var lengthHeader = headers.Find(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value;
        byte[] body;
        // Chunked coding takes precedence over Content-Length; with neither header the body is
        // empty.
        if (chunked) body = await rest.ReadChunkedAsync(token);
        else if (lengthHeader is not null) body = await rest.ReadExactlyAsync(int.Parse(lengthHeader, CultureInfo.InvariantCulture), token);
        else body = [];

        return new RecordedHttpRequest(head, requestLine[0], requestLine.Length > 1 ? requestLine[1] : "",
            requestLine.Length > 2 ? requestLine[2] : "", headers, body, chunked);
    }

    private static int IndexOfBlankLine(MemoryStream buffer)
    {
        // GetBuffer avoids a copy but may be longer than the data, so the loop is bounded by
        // Length. For "GET / HTTP/1.1" and its blank line, 18 bytes, the result is 14.
        var bytes = buffer.GetBuffer();
        for (var i = 0; i + 3 < buffer.Length; i++)
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n') return i;
        return -1;
    }

    private static async Task WriteResponseAsync(Stream stream, ScriptedHttpResponse response, CancellationToken token)
    {
        // Content-Length must count encoded bytes, not characters: "é" is one character but two
        // bytes.
        var body = Encoding.UTF8.GetBytes(response.Body);
        var head = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {response.StatusCode} {ReasonPhrase(response.StatusCode)}\r\n")
            .Append(CultureInfo.InvariantCulture, $"Content-Type: {response.ContentType}\r\n")
            .Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n")
            .Append("Connection: close\r\n");
        foreach (var (name, value) in response.Headers) head.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), token);
        await stream.WriteAsync(body, token);
        await stream.FlushAsync(token);
    }

    /// <summary>
    /// Any other code gets a filler phrase, so 429 is sent as "429 Status".
    /// </summary>
    private static string ReasonPhrase(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    /// <summary>Bytes already read past the head, then the rest of the stream.</summary>
    private sealed class BufferedBody(byte[] read, int start, Stream stream)
    {
        private int _position = start;

        public async Task<byte[]> ReadExactlyAsync(int count, CancellationToken token)
        {
            var result = new byte[count];
            // With 4 bytes buffered and 10 wanted, 4 are copied and 6 read from the stream. If the
            // client closes early, the read throws an IOException type, which ends the connection
            // unrecorded.
            var fromBuffer = Math.Min(count, read.Length - _position);
            Array.Copy(read, _position, result, 0, fromBuffer);
            _position += fromBuffer;
            if (fromBuffer < count) await stream.ReadExactlyAsync(result.AsMemory(fromBuffer), token);
            return result;
        }

        public async Task<byte[]> ReadChunkedAsync(CancellationToken token)
        {
            var body = new MemoryStream();
            while (true)
            {
                var sizeLine = await ReadLineAsync(token);
                // The size is hexadecimal and may carry extensions after a semicolon: "1A;x=y"
                // gives 26.
                var size = int.Parse(sizeLine.Split(';')[0].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (size == 0)
                {
                    // Reads past any trailer lines up to the empty line that ends the body.
                    while ((await ReadLineAsync(token)).Length > 0)
                    {
                    }
                    return body.ToArray();
                }
                body.Write(await ReadExactlyAsync(size, token));
                // Consumes the line break after the chunk's data; otherwise the next size line
                // would read as empty and fail to parse.
                await ReadLineAsync(token);
            }
        }

        private async Task<string> ReadLineAsync(CancellationToken token)
        {
            var line = new StringBuilder();
            while (true)
            {
                // Reads single bytes so as not to swallow chunk data that follows the line.
                var b = (await ReadExactlyAsync(1, token))[0];
                if (b == '\n') return line.ToString().TrimEnd('\r');
                line.Append((char)b);
            }
        }
    }
}
