/*
 * Builds the whole JSON body as bytes up front and sends it when the framework calls ExecuteAsync.
 * The static factories choose the status and return code and go through Build, except the Ok
 * without members, which reuses OkBody. An instance does not change after construction. ReturnCode
 * is kept beside the bytes so that ExecuteAsync can decide on Retry-After without parsing them.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Metadata;

namespace NimbusGM.Server.Api;

/// <summary>A tracker reply: a JSON object with "ServerReturnCode" and the members of the request's kind.</summary>
public sealed class TrackerReply : IResult, IStatusCodeHttpResult, IContentTypeHttpResult
{
    // Replies are read by clients, never embedded in HTML, so quotes in texts need not be escaped.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Shared by the replies of the parameterless Ok, so its bytes must not be changed, and the 0
    /// written out here must agree with ServerReturnCode.Ok.
    /// </summary>
    private static readonly byte[] OkBody = """{"ServerReturnCode":0}"""u8.ToArray();

    private readonly byte[] _body;

    private TrackerReply(int statusCode, byte[] body, int returnCode)
    {
        StatusCode = statusCode;
        _body = body;
        ReturnCode = returnCode;
    }

    public int StatusCode { get; }

    /// <summary>
    /// Implemented explicitly because the interface wants int? while the public property is a plain
    /// int.
    /// </summary>
    int? IStatusCodeHttpResult.StatusCode => StatusCode;

    public string ContentType => "application/json";

    public int ReturnCode { get; }

    public static TrackerReply Ok() => new(StatusCodes.Status200OK, OkBody, ServerReturnCode.Ok);

    /// <summary>A success with members; <paramref name="writeMembers"/> writes them inside the object.</summary>
    public static TrackerReply Ok<TState>(TState state, Action<Utf8JsonWriter, TState> writeMembers) =>
        Build(StatusCodes.Status200OK, ServerReturnCode.Ok, null, state, writeMembers);

    public static TrackerReply Refused(int statusCode, int returnCode, string error) =>
        Build<object?>(statusCode, returnCode, error, null, null);

    public static TrackerReply Refused<TState>(int statusCode, int returnCode, string error, TState state, Action<Utf8JsonWriter, TState> writeMembers) =>
        Build(statusCode, returnCode, error, state, writeMembers);

    /// <summary>The client keeps what it sent and sends it again later.</summary>
    public static TrackerReply RetryLater(int statusCode, string error) =>
        Build<object?>(statusCode, ServerReturnCode.RetryLater, error, null, null);

    public Task ExecuteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        response.StatusCode = StatusCode;
        response.ContentType = ContentType;
        // Counts UTF-8 bytes, not characters, so it matches what is written below.
        response.ContentLength = _body.Length;
        // Both tests are needed: RetryLater also goes out with 500 and 503, and those replies get
        // no header.
        if (ReturnCode == ServerReturnCode.RetryLater && StatusCode == StatusCodes.Status429TooManyRequests)
        {
            response.Headers.RetryAfter = "10";
        }

        return response.Body.WriteAsync(_body, 0, _body.Length, httpContext.RequestAborted);
    }

    private static TrackerReply Build<TState>(int statusCode, int returnCode, string? error, TState state, Action<Utf8JsonWriter, TState>? writeMembers)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            // The callback runs inside the open object, so it must write name and value pairs and
            // close whatever it opens. It must leave out "ServerReturnCode" and, in a refusal,
            // "error", which are written below and would appear twice.
            writeMembers?.Invoke(writer, state);
            if (error is not null)
            {
                writer.WriteString("error", error);
            }

            writer.WriteNumber("ServerReturnCode", returnCode);
            writer.WriteEndObject();
        }

        // Read only after the using block, because disposing the writer flushes its last bytes
        // into the buffer.
        return new TrackerReply(statusCode, buffer.WrittenSpan.ToArray(), returnCode);
    }

    internal string BodyText => System.Text.Encoding.UTF8.GetString(_body);
}
