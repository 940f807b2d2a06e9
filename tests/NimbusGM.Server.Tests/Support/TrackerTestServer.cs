/*
 * Starts a real server on a loopback port for one test, backed by a database in its own temporary
 * folder and holding one registered game. StartAsync builds and starts the host, registers the
 * game through the server's store, and hands the running pieces to the private constructor, so an
 * instance exists only once the server is listening. Requests go through PostAsync, which parses
 * the answer into a Reply. DisposeAsync shuts the server down and then removes the folder.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using NimbusGM.Server.Games;
using NimbusGM.Server.Hosting;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Tests.Support;

/// <summary>
/// A real server on a loopback port with its own database and one game, for one test. Anything that
/// speaks HTTP can use it: these tests post forms through <see cref="PostAsync"/>; the client SDK's
/// integration tests point the SDK at <see cref="BaseAddress"/> with <see cref="GameId"/> and <see cref="SecretKey"/>.
/// </summary>
public sealed class TrackerTestServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _folder;

    private TrackerTestServer(WebApplication app, string folder, Uri baseAddress, CreatedGame game)
    {
        _app = app;
        _folder = folder;
        BaseAddress = baseAddress;
        Game = game;
        // The added slash makes relative paths resolve below "/tracker": "initialize" becomes
        // "/tracker/initialize". Without it, URI resolution would replace the last segment and
        // give "/initialize".
        Http = new HttpClient { BaseAddress = new Uri(baseAddress + "/") };
    }

    /// <summary>The tracker base address, ending in "/tracker".</summary>
    public Uri BaseAddress { get; }

    public CreatedGame Game { get; }

    public int GameId => Game.GameId;

    public string SecretKey => Game.SecretKey;

    public HttpClient Http { get; }

    public IGameStore Store => _app.Services.GetRequiredService<IGameStore>();

    /// <param name="settings">Server settings under "Nimbus:" (e.g. "RateLimits:PerAddressPerSecond").</param>
    public static async Task<TrackerTestServer> StartAsync(IReadOnlyDictionary<string, string?>? settings = null, TimeProvider? clock = null)
    {
        var folder = Directory.CreateTempSubdirectory("nimbusgm-server-").FullName;
        var values = new Dictionary<string, string?>
        {
            ["Nimbus:Database"] = Path.Combine(folder, "server.db"),
            ["Nimbus:RateLimits:PerAddressPerSecond"] = "0",
            ["Nimbus:RateLimits:PerGamePerSecond"] = "0",
        };
        // Written through the indexer after the defaults, so a caller's value wins:
        // "RateLimits:PerGamePerSecond" set to "5" replaces the "0" above.
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            values["Nimbus:" + key] = value;
        }

        // Port 0 lets the operating system pick a free port, so servers in parallel tests do not
        // collide. The real port is known only after the start, which is why the base address
        // comes from StartAsync's result.
        var app = NimbusServerHost.Build(["--urls", "http://127.0.0.1:0"], builder =>
        {
            builder.Configuration.AddInMemoryCollection(values);
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            if (clock is not null)
            {
                // The type argument is inferred as TimeProvider, so the clock is registered under
                // that service type rather than its concrete class.
                builder.Services.AddSingleton(clock);
            }
        });
        var addresses = await NimbusServerHost.StartAsync(app);
        var game = await GameRegistration.CreateAsync(app.Services.GetRequiredService<IGameStore>(), "Broadside");
        return new TrackerTestServer(app, folder, new Uri(addresses[0] + "/tracker"), game);
    }

    /// <summary>The common fields the client starts every form with.</summary>
    public Dictionary<string, string> CommonForm(string? secretKey = null, int? gameId = null) => new()
    {
        ["clientApiVersion"] = "1.2",
        ["secretKey"] = secretKey ?? SecretKey,
        ["gameId"] = (gameId ?? GameId).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public async Task<Reply> PostAsync(string path, IEnumerable<KeyValuePair<string, string>> fields)
    {
        using var response = await Http.PostAsync(path, new FormUrlEncodedContent(fields));
        return await Reply.ReadAsync(response);
    }

    /// <summary>Posts the common form plus <paramref name="fields"/>.</summary>
    public Task<Reply> PostAsync(string path, params (string Name, string Value)[] fields)
    {
        var form = CommonForm();
        foreach (var (name, value) in fields)
        {
            // Assigning by key lets a test replace a common field, such as "gameId", instead of
            // sending it twice.
            form[name] = value;
        }

        return PostAsync(path, form);
    }

    /// <summary>Initializes a device and returns its player id.</summary>
    public async Task<long> InitializeAsync(string deviceId = "device-1", string deviceModel = "Pixel 7")
    {
        var reply = await PostAsync("initialize",
            ("platform", "2"), ("environment", "3"), ("deviceId", deviceId), ("userAge", "0"), ("lang", "English"),
            ("deviceModel", deviceModel), ("deviceOs", "Android OS 14"), ("clientVersion", "1.12"));
        // Checked here so that a refused setup fails at this point and not later on a missing
        // player id.
        Assert.Equal(0, reply.ReturnCode);
        return reply.Json.GetProperty("playerId").GetInt64();
    }

    public async ValueTask DisposeAsync()
    {
        // The client and server go first because an open database file can prevent the folder from
        // being deleted. An IOException from the deletion is swallowed, so a leftover folder does
        // not fail the test.
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Holds a response after it has been disposed: the status, the raw text and the parsed JSON.
    /// </summary>
    public sealed record Reply(HttpStatusCode Status, string Body, JsonElement Json)
    {
        public int ReturnCode => Json.GetProperty("ServerReturnCode").GetInt32();

        /// <summary>
        /// A missing or null "error" gives an empty string; a value of another JSON type, such as a
        /// number, throws.
        /// </summary>
        public string Error => Json.TryGetProperty("error", out var error) ? error.GetString() ?? string.Empty : string.Empty;

        public static async Task<Reply> ReadAsync(HttpResponseMessage response)
        {
            var body = await response.Content.ReadAsStringAsync();
            using var document = JsonDocument.Parse(body);
            // Clone detaches the element from the document, which is disposed on return; without
            // it, later reads of Json would throw. A body that is not JSON has already failed in
            // Parse.
            return new Reply(response.StatusCode, body, document.RootElement.Clone());
        }
    }
}
