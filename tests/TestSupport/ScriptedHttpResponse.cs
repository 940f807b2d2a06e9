namespace Broadside.TestSupport;

/// <summary>One reply of a <see cref="ScriptedHttpServer"/>: a status, a body, extra headers, a delay, or a dropped connection.</summary>
public sealed record ScriptedHttpResponse
{
    public int StatusCode { get; init; } = 200;

    public string Body { get; init; } = "";

    public string ContentType { get; init; } = "text/plain; charset=utf-8";

    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];

    /// <summary>How long the server waits after reading the request before it replies.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Close the connection after reading the request, sending nothing.</summary>
    public bool DropConnection { get; init; }

    public static ScriptedHttpResponse Ok(string body = "") => new() { Body = body };

    public static ScriptedHttpResponse Json(string json, int statusCode = 200) =>
        new() { StatusCode = statusCode, Body = json, ContentType = "application/json; charset=utf-8" };

    public static ScriptedHttpResponse Status(int statusCode, string body = "") => new() { StatusCode = statusCode, Body = body };

    public static ScriptedHttpResponse Dropped() => new() { DropConnection = true };

    public ScriptedHttpResponse After(TimeSpan delay) => this with { Delay = delay };
}
