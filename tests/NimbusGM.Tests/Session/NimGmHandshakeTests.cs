/*
 * Runs the SDK's handshake against a scripted local HTTP server and checks the form it sends, the
 * order of statuses and events, the retries and the replies it rejects. Start prepares the host,
 * the tracker address, the connectivity watcher and the NimGm statics, and begins recording
 * statuses. A test then queues its replies and calls Initialize, which returns before the
 * handshake is over. PumpUntil is used where a network reply must arrive, while RunSeconds
 * advances the host's frames across waits and retry intervals.
 */
using Broadside.Engine.Device;
using Broadside.Engine.Logging;
using Broadside.TestSupport;
using NimbusGM.Foundation;
using NimbusGM.Session;

namespace NimbusGM.Tests.Session;

[Collection(SdkStatics.Name)]
public sealed class NimGmHandshakeTests : IDisposable
{
    /// <summary>
    /// The &amp; and = would split or shift form fields if the key were sent unescaped, so reading
    /// it back intact shows that it was encoded.
    /// </summary>
    private const string SecretKey = "s3cret-Key&=";
    /// <summary>
    /// The gameSettings member is itself JSON written as a string, so the reply has to be parsed in
    /// two stages.
    /// </summary>
    private const string GoodReply =
        """{"ServerReturnCode":0,"playerId":77,"gameSettings":"{\"trackProgress\":true,\"appStoreId\":\"id9\"}"}""";

    private readonly ScriptedHttpServer _server = new();
    /// <summary>
    /// Filled by the handler that Start attaches, so it holds changes only and not the NotStarted
    /// state the SDK begins in.
    /// </summary>
    private readonly List<InitializationStatus> _statuses = [];

    public void Dispose() => _server.Dispose();

    [Fact]
    public void The_request_carries_the_common_fields_then_the_identity_in_order_as_a_plain_url_encoded_form()
    {
        using var sdk = Start();
        NimGm.SimulatePlatform = 7;
        _server.Enqueue(ScriptedHttpResponse.Json(GoodReply));
        var config = Initialize(sdk);

        Assert.True(sdk.PumpUntil(() => NimGm.IsInitialized));

        var request = _server.TakeRequest();
        Assert.Equal(("POST", "/tracker/initialize", "HTTP/1.1"), (request.Method, request.Target, request.Version));
        Assert.Equal("application/x-www-form-urlencoded", request.Header("Content-Type"));
        // The body is sent with a known length, so it is neither chunked nor held back for a
        // 100-continue answer, as the next two checks confirm.
        Assert.Equal(request.Body.Length.ToString(), request.Header("Content-Length"));
        Assert.False(request.HasHeader("Transfer-Encoding"));
        Assert.False(request.HasHeader("Expect"));
        // The list is compared in sequence, so moving a field fails the test as surely as changing
        // one. The age is 0 because the preferences are fresh, and 1.4 is the default version of
        // SdkHost.
        Assert.Equal(
        [
            new("clientApiVersion", "1.2"), new("secretKey", SecretKey), new("gameId", "42"), new("platform", "7"),
            new("environment", "3"), new("deviceId", config.DeviceId), new("userAge", "0"), new("lang", config.Language),
            new("deviceModel", config.DeviceModel), new("deviceOs", config.DeviceOs), new("clientVersion", "1.4"),
        ], request.FormFields());
        Assert.DoesNotContain(sdk.Log.Lines, l => l.Message.Contains(SecretKey));
    }

    [Fact]
    public void Offline_it_waits_for_a_connection_then_initializes_and_raises_its_event_before_the_status()
    {
        using var sdk = Start(NetworkReachability.NotReachable);
        _server.Enqueue(ScriptedHttpResponse.Json(GoodReply));
        // Captures the state as a subscriber sees it: IsInitialized is already true and the
        // settings are merged, while Status still says Initializing.
        var seenInHandler = new List<(InitializationStatus, bool, string?)>();
        NimGm.Initialized += (reply, settings) => seenInHandler.Add((NimGm.Status, NimGm.IsInitialized, settings.AppStoreId));
        var afterInitialized = 0;
        // Registered before the handshake, so the action is held until initialization succeeds.
        NimGm.DoAfterInitialized(() => afterInitialized++);

        Initialize(sdk);
        // Three seconds offline must produce neither a request nor a second status change.
        sdk.Host.RunSeconds(3);
        Assert.Equal([InitializationStatus.WaitingToConnectInternet], _statuses);
        Assert.Empty(_server.Requests);

        sdk.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(sdk.PumpUntil(() => NimGm.Status == InitializationStatus.Initialized));

        Assert.Equal([InitializationStatus.WaitingToConnectInternet, InitializationStatus.Initializing, InitializationStatus.Initialized], _statuses);
        Assert.Equal([(InitializationStatus.Initializing, true, "id9")], seenInHandler);
        Assert.Equal(77, NimGm.PlayerId);
        Assert.True(NimGm.GameSettings.TrackProgress);
        Assert.Equal(1, afterInitialized);
        var replies = new List<object?>();
        // Registered after initialization, so it runs at once with the stored reply and does not
        // run the earlier action again. The id is compared as 77L because the reply map holds
        // whole numbers as long.
        NimGm.DoAfterInitialized((reply, settings) => replies.Add(reply["playerId"]));
        Assert.Equal([77L], replies);
        Assert.Equal(1, afterInitialized);
    }

    [Fact]
    public void After_a_time_out_the_next_attempt_comes_ten_real_seconds_later_with_a_ten_second_time_out()
    {
        using var sdk = Start();
        // Six seconds is beyond the first attempt's time-out and within every later one's.
        _server.Enqueue(ScriptedHttpResponse.Json(GoodReply).After(TimeSpan.FromSeconds(6)));
        _server.Enqueue(ScriptedHttpResponse.Json(GoodReply).After(TimeSpan.FromSeconds(6)));
        Initialize(sdk);

        Assert.True(sdk.PumpUntil(() => NimGm.Status == InitializationStatus.Failed));
        // The response code is 0 because the attempt ended before any HTTP status arrived.
        Assert.Contains(sdk.Lines(LogChannel.Warning), l => l.Contains("Initialization FAILED!\nresponseCode: 0\nerror: Request timeout\ntext: "));
        // Stops just short of the ten-second interval, so the server must still have seen only the
        // first request.
        sdk.Host.RunSeconds(9.9);
        Assert.Single(_server.Requests);

        Assert.True(sdk.PumpUntil(() => NimGm.IsInitialized));
        // The slow second attempt passes through RetryingToSolveConnectionProblems while it waits,
        // a status the first attempt does not report before it fails.
        Assert.Equal(
        [
            InitializationStatus.Initializing, InitializationStatus.Failed, InitializationStatus.Initializing,
            InitializationStatus.RetryingToSolveConnectionProblems, InitializationStatus.Initialized,
        ], _statuses);
        Assert.Equal(2, _server.Requests.Count);
    }

    /// <summary>
    /// The rows fail at different stages: the HTTP status despite a good body, the return code, the
    /// JSON itself, a missing or zero player id, and game settings that are absent or not an
    /// object.
    /// </summary>
    [Theory]
    [InlineData(500, GoodReply, "Initialization FAILED!\nresponseCode: 500")]
    [InlineData(200, """{"ServerReturnCode":1,"playerId":77}""", "Initialization FAILED!\nresponseCode: 200")]
    [InlineData(200, "not json", "Initialization FAILED!\nresponseCode: 200")]
    [InlineData(200, """{"ServerReturnCode":0,"gameSettings":"{}"}""", "Initialization reply is NOT usable: \"playerId\"")]
    [InlineData(200, """{"ServerReturnCode":0,"playerId":0,"gameSettings":"{}"}""", "Initialization reply is NOT usable: \"playerId\"")]
    [InlineData(200, """{"ServerReturnCode":0,"playerId":77}""", "Initialization reply is NOT usable: \"gameSettings\"")]
    [InlineData(200, """{"ServerReturnCode":0,"playerId":77,"gameSettings":"[1]"}""", "Initialization reply is NOT usable: \"gameSettings\"")]
    public void A_failed_or_unusable_reply_is_a_failed_attempt_that_is_retried(int status, string body, string warning)
    {
        using var sdk = Start();
        // Replies are served in queue order, so the first attempt gets the bad one and the retry
        // gets the good one.
        _server.Enqueue(ScriptedHttpResponse.Json(body, status));
        _server.Enqueue(ScriptedHttpResponse.Json(GoodReply));
        Initialize(sdk);

        Assert.True(sdk.PumpUntil(() => NimGm.Status == InitializationStatus.Failed));
        Assert.False(NimGm.IsInitialized);
        Assert.Contains(sdk.Lines(LogChannel.Warning), l => l.Contains(warning));

        // Moves past the retry interval so the second attempt starts; its reply then needs
        // PumpUntil, since it crosses a real connection.
        sdk.Host.RunSeconds(RetrySeconds);
        Assert.True(sdk.PumpUntil(() => NimGm.IsInitialized));
        Assert.Equal(77, NimGm.PlayerId);
    }

    /// <summary>
    /// With no members the preset 4 and 6 remain. An abTestId without a group sets the group to 0
    /// and does not keep 6, so the two values are taken as a pair.
    /// </summary>
    [Theory]
    [InlineData("", 4, 6, false)]
    [InlineData(""","abTestId":3,"abTestGroup":2""", 3, 2, false)]
    [InlineData(""","abTestId":3""", 3, 0, false)]
    [InlineData(""","serverTime":1700000000000""", 4, 6, true)]
    public void Server_time_and_ab_values_are_taken_only_when_the_reply_has_them(string members, int abTestId, int abTestGroup, bool hasServerTime)
    {
        using var sdk = Start();
        // The members are spliced in as raw text, which is why each non-empty row begins with a
        // comma.
        _server.Enqueue(ScriptedHttpResponse.Json("""{"ServerReturnCode":0,"playerId":77,"gameSettings":"{}" """ + members + "}"));
        var config = Initialize(sdk);
        // Set before any frame is pumped, so the reply finds values that it must either replace or
        // leave alone.
        config.AbTestId = 4;
        config.AbTestGroup = 6;

        Assert.True(sdk.PumpUntil(() => NimGm.IsInitialized));

        // Two clock readings bracket the call. Without a server time, ServerTimeNow must fall
        // between them, which shows that it follows the local UTC clock.
        var before = DateTime.UtcNow;
        var now = NimGm.ServerTimeNow;
        var after = DateTime.UtcNow;
        Assert.Equal((abTestId, abTestGroup), (config.AbTestId, config.AbTestGroup));
        if (hasServerTime)
        {
            // The server's clock read 2023-11-14T22:13:20Z at the reply, moments ago.
            Assert.InRange(now, new DateTime(2023, 11, 14, 22, 13, 20, DateTimeKind.Utc), new DateTime(2023, 11, 14, 22, 14, 20, DateTimeKind.Utc));
        }
        else
        {
            Assert.InRange(now, before, after);
        }
    }

    [Theory]
    [InlineData("http://example.com/tracker", "plain http is allowed only for a loopback host")]
    [InlineData("ftp://127.0.0.1/tracker", "not an http or https address")]
    [InlineData("", "no tracker address is set")]
    public void A_tracker_address_that_is_not_https_off_loopback_is_refused_without_a_request(string url, string reason)
    {
        using var sdk = Start();
        // Replaces the valid address set by Start, and must come before Initialize, which checks
        // it.
        NimGm.Settings = new NimGmSettings { TrackerUrl = url };

        Initialize(sdk);
        // Runs past two retry intervals, so an attempt scheduled after the refusal would show up
        // as a status or a request.
        sdk.Host.RunSeconds(RetrySeconds * 2);

        Assert.Contains(sdk.Lines(LogChannel.Error), l => l.Contains("Tracker URL is REFUSED: ") && l.Contains(reason));
        Assert.Empty(_statuses);
        Assert.Empty(_server.Requests);
        // Null means the address is acceptable: https on another host, or plain http on a loopback
        // name.
        Assert.Null(NimGm.TrackerUrlProblem("https://gm.example.com/tracker"));
        Assert.Null(NimGm.TrackerUrlProblem("http://localhost:5000/tracker"));
    }

    [Fact]
    public void Game_id_zero_is_refused_and_never_retried()
    {
        using var sdk = Start();

        // Builds the config directly because the Initialize helper fixes the game id at 42.
        NimGm.Initialize(new NimGmConfig(0, SecretKey));
        sdk.Host.RunSeconds(RetrySeconds * 2);

        Assert.Contains("[NimGm] : Please change default gameId to a valid value!", sdk.Lines(LogChannel.Error));
        Assert.Equal(InitializationStatus.NotStarted, NimGm.Status);
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// The small margin puts the host clock beyond the interval and not exactly on it.
    /// </summary>
    private const double RetrySeconds = NimGm.RetryIntervalInSeconds + 0.1;

    /// <summary>
    /// The order matters: SdkHost resets the statics, so it must come before the settings, the
    /// watcher and the status handler. The NimGm instance is discarded because the tests work
    /// through its static members. The caller disposes the returned host.
    /// </summary>
    private SdkHost Start(NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork)
    {
        var sdk = new SdkHost(reachability: reachability);
        NimGm.Settings = new NimGmSettings { TrackerUrl = _server.Url("/tracker") };
        InternetConnectionController.Initialize();
        _ = new NimGm(new NimGmGameSettings("local", false, false, true));
        NimGm.StatusChanged += _statuses.Add;
        return sdk;
    }

    /// <summary>
    /// Call only after Start, so that the config is built against the test host's preferences and
    /// device. It is returned so tests can compare its fields with the request.
    /// </summary>
    private static NimGmConfig Initialize(SdkHost sdk)
    {
        var config = new NimGmConfig(42, SecretKey);
        NimGm.Initialize(config);
        return config;
    }
}
