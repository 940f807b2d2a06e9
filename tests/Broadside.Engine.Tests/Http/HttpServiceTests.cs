/*
 * Exercises form posts against a scripted local server: the bytes sent, the result delivered, and
 * each kind of failure. Requests run in the background and post their outcome to a
 * MainThreadQueue, so a handle changes only when the test runs that queue, or at once on Abort.
 * Tests enqueue the server's reply before posting, then use RunUntilDone or WaitUntil to reach the
 * state they check. A transport failure shows as status 0 with an error text.
 */
using System.Net;
using System.Net.Sockets;
using Broadside.Engine.Http;
using Broadside.Engine.Logging;
using Broadside.Engine.Threading;
using Broadside.TestSupport;

namespace Broadside.Engine.Tests.Http;

public sealed class HttpServiceTests : IDisposable
{
    private readonly ScriptedHttpServer _server = new();
    private readonly MainThreadQueue _mainThread = new();
    private readonly HttpService _http;

    public HttpServiceTests() => _http = new HttpService(_mainThread, new PlatformLog());

    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_form_goes_out_url_encoded_in_order_with_its_length_and_without_chunks_or_expect()
    {
        _server.Enqueue(ScriptedHttpResponse.Json("""{"ok":1}"""));
        // The fields cover the awkward cases: reserved characters, a number, non-ASCII text, a
        // repeated name, and null, which is sent as an empty value.
        var form = new FormFields()
            .Add("clientApiVersion", "1.2")
            .Add("secretKey", "a b&c=d")
            .Add("gameId", 42)
            .Add("lang", "Türkçe+ü")
            .Add("dup", "1")
            .Add("dup", "2")
            .Add("empty", null);

        var handle = _http.PostForm(_server.Url("/tracker/initialize"), form, timeoutSeconds: 10);
        RunUntilDone(handle);

        var request = _server.TakeRequest();
        Assert.Equal(("POST", "/tracker/initialize", "HTTP/1.1"), (request.Method, request.Target, request.Version));
        Assert.Equal("application/x-www-form-urlencoded", request.Header("Content-Type"));
        Assert.Equal(request.Body.Length.ToString(), request.Header("Content-Length"));
        Assert.False(request.HasHeader("Transfer-Encoding"));
        Assert.False(request.HasHeader("Expect"));
        // A space becomes "+", so a real plus must become %2B. Non-ASCII letters are escaped as
        // their UTF-8 bytes, so ü is %C3%BC. Both "dup" fields survive, in the order they were
        // added.
        Assert.Equal("clientApiVersion=1.2&secretKey=a+b%26c%3Dd&gameId=42&lang=T%C3%BCrk%C3%A7e%2B%C3%BC&dup=1&dup=2&empty=", request.BodyText);
        Assert.Equal(form.ToList(), request.FormFields());
        Assert.Equal((200L, """{"ok":1}""", (string?)null), (handle.StatusCode, handle.Text, handle.Error));
    }

    [Fact]
    public void The_result_arrives_only_when_the_main_thread_runs_the_queue()
    {
        _server.Enqueue(ScriptedHttpResponse.Ok("hello"));
        var handle = _http.PostForm(_server.Url("/x"), new FormFields(), 10);
        var completedOn = new List<int>();
        handle.Completed += h => completedOn.Add(Environment.CurrentManagedThreadId);

        // Waits without running the queue: the outcome is already there, yet the handle still
        // shows status 0, empty text and no completion.
        WaitUntil(() => _mainThread.PendingCount > 0);
        Assert.False(handle.IsDone);
        Assert.Equal((0L, ""), (handle.StatusCode, handle.Text));
        Assert.Empty(completedOn);

        _mainThread.RunPending();
        Assert.True(handle.IsDone);
        Assert.Equal((200L, "hello"), (handle.StatusCode, handle.Text));
        // Exactly one completion, on the thread that ran the queue, so handlers can touch state
        // owned by the main thread.
        Assert.Equal([Environment.CurrentManagedThreadId], completedOn);
    }

    [Theory]
    [InlineData(500, "{\"ServerReturnCode\":-1}")]
    [InlineData(404, "")]
    public void An_error_status_is_a_reply_not_a_transport_error(int status, string body)
    {
        _server.Enqueue(ScriptedHttpResponse.Status(status, body));

        var handle = _http.PostForm(_server.Url("/x"), new FormFields(), 10);
        RunUntilDone(handle);

        // Error stays null for 500 and 404, so a caller has to check the status as well as the
        // error.
        Assert.Equal((status, body, (string?)null), (handle.StatusCode, handle.Text, handle.Error));
    }

    [Fact]
    public void A_reply_slower_than_the_time_out_fails_with_the_time_out_text()
    {
        // The reply comes after 5 s and the request allows 1 s, so the time-out is reached first.
        _server.Enqueue(ScriptedHttpResponse.Ok("late").After(TimeSpan.FromSeconds(5)));

        var handle = _http.PostForm(_server.Url("/x"), new FormFields(), timeoutSeconds: 1);
        RunUntilDone(handle);

        Assert.Equal((0L, "", HttpErrorText.Timeout), (handle.StatusCode, handle.Text, handle.Error));
    }

    [Fact]
    public void A_refused_connection_fails_with_the_connect_text()
    {
        // Port 0 makes the system pick a free port. Once the listener stops, nothing listens
        // there, so connecting to it is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        var handle = _http.PostForm($"http://127.0.0.1:{port}/x", new FormFields(), 10);
        RunUntilDone(handle);

        Assert.Equal((0L, HttpErrorText.CannotConnect), (handle.StatusCode, handle.Error));
    }

    [Fact]
    public void A_connection_dropped_without_reply_fails_with_the_receive_text()
    {
        _server.Enqueue(ScriptedHttpResponse.Dropped());

        var handle = _http.PostForm(_server.Url("/x"), new FormFields(), 10);
        RunUntilDone(handle);

        Assert.Equal((0L, HttpErrorText.ReceiveFailed), (handle.StatusCode, handle.Error));
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    public void Only_absolute_http_addresses_are_posted_to(string url)
    {
        var handle = _http.PostForm(url, new FormFields().Add("a", "b"), 10);

        // Even an address rejected outright is reported through the queue, so a caller always has
        // time to attach a Completed handler after PostForm returns.
        Assert.False(handle.IsDone);
        RunUntilDone(handle);
        Assert.Equal((0L, HttpErrorText.MalformedUrl), (handle.StatusCode, handle.Error));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void Abort_finishes_the_request_at_once_and_the_late_result_is_ignored()
    {
        _server.Enqueue(ScriptedHttpResponse.Ok("late").After(TimeSpan.FromSeconds(30)));
        var handle = _http.PostForm(_server.Url("/x"), new FormFields(), 0);
        var completions = 0;
        handle.Completed += _ => completions++;
        // Taking the request from the server first ensures that the abort hits a request already
        // sent, not one still waiting to start.
        _server.TakeRequest();

        handle.Abort();
        Assert.True(handle.IsDone);
        Assert.Equal((0L, HttpErrorText.Aborted), (handle.StatusCode, handle.Error));

        // The aborted request still posts its outcome. The reply is 30 s away and WaitUntil gives
        // up after 20 s, so what arrives here stems from the abort. Running it must neither raise
        // Completed a second time nor replace the error.
        WaitUntil(() => _mainThread.PendingCount > 0);
        _mainThread.RunPending();
        handle.Dispose();
        Assert.Equal((1, HttpErrorText.Aborted), (completions, handle.Error));
    }

    [Fact]
    public void A_throwing_completion_handler_does_not_stop_the_other_completions()
    {
        var first = _http.PostForm("bad", new FormFields(), 1);
        var second = _http.PostForm("bad", new FormFields(), 1);
        first.Completed += _ => throw new InvalidOperationException("handler bug");

        // Waiting for both outcomes puts them into the same RunPending call, where an exception
        // escaping from the first handler would keep the second request from finishing.
        WaitUntil(() => _mainThread.PendingCount == 2);
        _mainThread.RunPending();

        Assert.True(first.IsDone && second.IsDone);
    }

    /// <summary>
    /// The queue is run inside the condition, because the handle cannot become done until its
    /// posted outcome is executed.
    /// </summary>
    private void RunUntilDone(HttpRequestHandle handle) => WaitUntil(() =>
    {
        _mainThread.RunPending();
        return handle.IsDone;
    });

    // A guard against hanging, not a measurement: the condition normally holds within milliseconds.
    private static void WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            // Throwing makes a hang fail with a clear message. The limit exceeds the 10 s given to
            // most requests, so their own time-out would show up first.
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The condition did not hold in time.");
            Thread.Sleep(5);
        }
    }
}
