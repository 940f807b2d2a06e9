using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace NimbusGM.Integration.Tests.Support;

/// <summary>
/// A loopback TCP relay between the SDK and the server that loses chosen replies: the request reaches the server
/// and the server answers (so whatever it stored is committed), but the client gets only the first bytes of the
/// reply before its connection is closed. Those bytes keep the HTTP client from quietly resending on its own, so
/// any resend is the SDK's. Every request's path is counted.
/// </summary>
internal sealed class ReplyDroppingProxy : IDisposable
{
    private const int BytesLetThrough = 12;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Uri _target;
    private readonly ConcurrentDictionary<string, int> _dropsLeft = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _paths = new();
    private readonly ConcurrentQueue<string> _dropped = new();
    private readonly ConcurrentQueue<(string Path, int Status)> _replies = new();
    private readonly CancellationTokenSource _stop = new();

    /// <param name="target">The server's tracker base address; paths are counted relative to it.</param>
    public ReplyDroppingProxy(Uri target)
    {
        _target = target;
        _listener.Start();
        _ = AcceptAsync();
    }

    /// <summary>The tracker base address through this relay.</summary>
    public string TrackerUrl => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture) + _target.AbsolutePath;

    /// <summary>Loses the next <paramref name="count"/> replies to requests for <paramref name="path"/> (such as "/updatePlayerProgress").</summary>
    public void DropNextReplies(string path, int count = 1) => _dropsLeft.AddOrUpdate(path, count, (_, left) => left + count);

    /// <summary>How many requests for <paramref name="path"/> reached the server.</summary>
    public int Requests(string path) => _paths.Count(p => p == path);

    public int Dropped(string path) => _dropped.Count(p => p == path);

    /// <summary>Every reply the server gave, lost or not, with its HTTP status, in arrival order.</summary>
    public IReadOnlyList<(string Path, int Status)> Replies => [.. _replies];

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = RelayAsync(client);
        }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using (client)
        using (var server = new TcpClient())
        {
            try
            {
                await server.ConnectAsync(IPAddress.Loopback, _target.Port, _stop.Token);
                var fromClient = new MessageReader(client.GetStream());
                var fromServer = new MessageReader(server.GetStream());
                while (!_stop.IsCancellationRequested)
                {
                    var request = await fromClient.ReadAsync(_stop.Token);
                    if (request is null) return;
                    var path = PathOf(request);
                    _paths.Enqueue(path);
                    await server.GetStream().WriteAsync(request, _stop.Token);

                    var reply = await fromServer.ReadAsync(_stop.Token);
                    if (reply is null) return;
                    _replies.Enqueue((path, StatusOf(reply)));
                    if (TakeDrop(path))
                    {
                        _dropped.Enqueue(path);
                        await client.GetStream().WriteAsync(reply.AsMemory(0, Math.Min(BytesLetThrough, reply.Length)), _stop.Token);
                        return;
                    }

                    await client.GetStream().WriteAsync(reply, _stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private bool TakeDrop(string path)
    {
        while (_dropsLeft.TryGetValue(path, out var left) && left > 0)
        {
            if (_dropsLeft.TryUpdate(path, left - 1, left)) return true;
        }
        return false;
    }

    // "HTTP/1.1 200 OK"
    private static int StatusOf(byte[] reply) => int.Parse(Encoding.ASCII.GetString(reply, 9, 3), CultureInfo.InvariantCulture);

    private string PathOf(byte[] request)
    {
        // "POST /tracker/initialize HTTP/1.1"
        var line = Encoding.ASCII.GetString(request, 0, Math.Min(request.Length, 512)).Split("\r\n", 2)[0];
        var target = line.Split(' ')[1];
        var basePath = _target.AbsolutePath;
        return target.StartsWith(basePath, StringComparison.Ordinal) ? target[basePath.Length..] : target;
    }

    /// <summary>Reads whole HTTP/1.1 messages framed by Content-Length (as both the SDK and the server send them).</summary>
    private sealed class MessageReader(NetworkStream stream)
    {
        private readonly NetworkStream _stream = stream;
        private readonly byte[] _chunk = new byte[16 * 1024];
        private readonly List<byte> _buffered = [];

        /// <summary>The next message, head and body, or null when the peer closed the connection between messages.</summary>
        public async Task<byte[]?> ReadAsync(CancellationToken cancellationToken)
        {
            int headEnd;
            while ((headEnd = IndexOfHeadEnd()) < 0)
            {
                if (!await FillAsync(cancellationToken)) return null;
            }

            var head = Encoding.ASCII.GetString(_buffered.GetRange(0, headEnd).ToArray());
            var total = headEnd + 4 + ContentLength(head);
            while (_buffered.Count < total)
            {
                if (!await FillAsync(cancellationToken)) throw new IOException("The connection closed inside a message.");
            }

            var message = _buffered.GetRange(0, total).ToArray();
            _buffered.RemoveRange(0, total);
            return message;
        }

        private async Task<bool> FillAsync(CancellationToken cancellationToken)
        {
            var read = await _stream.ReadAsync(_chunk, cancellationToken);
            if (read == 0) return false;
            _buffered.AddRange(new ArraySegment<byte>(_chunk, 0, read));
            return true;
        }

        private int IndexOfHeadEnd()
        {
            for (var i = 0; i + 3 < _buffered.Count; i++)
            {
                if (_buffered[i] == '\r' && _buffered[i + 1] == '\n' && _buffered[i + 2] == '\r' && _buffered[i + 3] == '\n') return i;
            }
            return -1;
        }

        private static int ContentLength(string head)
        {
            foreach (var line in head.Split("\r\n"))
            {
                var colon = line.IndexOf(':');
                if (colon > 0 && line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                    return int.Parse(line[(colon + 1)..].Trim(), CultureInfo.InvariantCulture);
            }
            return 0;
        }
    }
}
