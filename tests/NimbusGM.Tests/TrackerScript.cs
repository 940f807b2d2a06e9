using System.Collections.Concurrent;
using Broadside.TestSupport;

namespace NimbusGM.Tests;

/// <summary>
/// Scripts a <see cref="ScriptedHttpServer"/> as the game-management server: replies queued per path, then the
/// path's standing reply (an empty 200 if none); requests are kept per path in arrival order.
/// </summary>
internal sealed class TrackerScript : IDisposable
{
    public const string Base = "/tracker";

    private readonly ConcurrentDictionary<string, ConcurrentQueue<ScriptedHttpResponse>> _queued = new();
    private readonly ConcurrentDictionary<string, ScriptedHttpResponse> _standing = new();

    public TrackerScript()
    {
        Server.Responder = Answer;
        Always("/initialize", Handshake());
    }

    public ScriptedHttpServer Server { get; } = new();

    public string Url => Server.Url(Base);

    /// <summary>A successful handshake reply for player 77 with the given game settings and remote settings (JSON objects).</summary>
    public static ScriptedHttpResponse Handshake(string gameSettings = """{"trackProgress":true}""", string? settings = null)
    {
        var members = "\"ServerReturnCode\":0,\"playerId\":77,\"gameSettings\":" + Quote(gameSettings);
        if (settings is not null) members += ",\"settings\":" + Quote(settings);
        return ScriptedHttpResponse.Json("{" + members + "}");
    }

    public TrackerScript Always(string path, ScriptedHttpResponse response)
    {
        _standing[path] = response;
        return this;
    }

    public TrackerScript Then(string path, ScriptedHttpResponse response)
    {
        _queued.GetOrAdd(path, _ => new()).Enqueue(response);
        return this;
    }

    public IReadOnlyList<RecordedHttpRequest> Requests(string path) =>
        Server.Requests.Where(r => r.Target == Base + path).ToList();

    /// <summary>The value of a form field of a request.</summary>
    public static string Field(RecordedHttpRequest request, string name) => request.FormFields().First(f => f.Key == name).Value;

    public void Dispose() => Server.Dispose();

    private static string Quote(string json) => "\"" + json.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    private ScriptedHttpResponse Answer(RecordedHttpRequest request)
    {
        var path = request.Target.StartsWith(Base, StringComparison.Ordinal) ? request.Target[Base.Length..] : request.Target;
        if (_queued.TryGetValue(path, out var queue) && queue.TryDequeue(out var next)) return next;
        return _standing.TryGetValue(path, out var standing) ? standing : ScriptedHttpResponse.Json("""{"ServerReturnCode":0}""");
    }
}
