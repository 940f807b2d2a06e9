using System.Net;
using System.Text;

namespace Broadside.TestSupport;

/// <summary>A request exactly as it arrived on the wire at a <see cref="ScriptedHttpServer"/>.</summary>
public sealed class RecordedHttpRequest(string head, string method, string target, string version,
    IReadOnlyList<KeyValuePair<string, string>> headers, byte[] body, bool bodyWasChunked)
{
    /// <summary>The request line and headers as received, up to the blank line.</summary>
    public string Head { get; } = head;

    public string Method { get; } = method;

    /// <summary>The request target: path and query.</summary>
    public string Target { get; } = target;

    public string Version { get; } = version;

    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; } = headers;

    /// <summary>The body; when it came chunked, the decoded bytes.</summary>
    public byte[] Body { get; } = body;

    public bool BodyWasChunked { get; } = bodyWasChunked;

    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>The first value of the header, or null; names compare without case.</summary>
    public string? Header(string name)
    {
        foreach (var (key, value) in Headers)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }

    public bool HasHeader(string name) => Header(name) is not null;

    /// <summary>The URL-encoded form of the body, decoded, in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> FormFields()
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (Body.Length == 0) return fields;
        foreach (var pair in BodyText.Split('&'))
        {
            var split = pair.IndexOf('=');
            var name = split < 0 ? pair : pair[..split];
            var value = split < 0 ? "" : pair[(split + 1)..];
            fields.Add(new(WebUtility.UrlDecode(name), WebUtility.UrlDecode(value)));
        }
        return fields;
    }
}
