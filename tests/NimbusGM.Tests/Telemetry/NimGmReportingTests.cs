/*
 * Checks the reports sent to the tracker for payments, attribution and advertising ids, and the
 * saving of ad watches. Start brings up a host and an initialized session and keeps the config, so
 * a test can set its flags and values directly. Replies queued by a test are handed out in order
 * to the requests after the handshake. The recorded requests, callback results and log lines then
 * show the outcome. The session and its settings are static, so the class runs in the shared
 * collection.
 */
using System.Reflection;
using Broadside.Engine.Device;
using Broadside.Engine.Logging;
using Broadside.TestSupport;
using NimbusGM.Foundation;
using NimbusGM.Session;
using NimbusGM.Telemetry;

namespace NimbusGM.Tests.Telemetry;

[Collection(SdkStatics.Name)]
public sealed class NimGmReportingTests : IDisposable
{
    private const string SecretKey = "report-secret";
    private const string Accepted = """{"ServerReturnCode":0}""";

    private readonly ScriptedHttpServer _server = new();
    private readonly Queue<ScriptedHttpResponse> _replies = new();
    private SdkHost? _sdk;
    private NimGmConfig? _config;

    /// <summary>
    /// The handshake never takes from the queue, so a queued reply is kept for the next report. An
    /// empty queue means the report is accepted.
    /// </summary>
    public NimGmReportingTests() =>
        _server.Responder = request => request.Target == "/tracker/initialize"
            ? ScriptedHttpResponse.Json("""{"ServerReturnCode":0,"playerId":77,"gameSettings":"{}"}""")
            : _replies.TryDequeue(out var reply) ? reply : ScriptedHttpResponse.Json(Accepted);

    private SdkHost Sdk => _sdk!;

    private NimGmConfig Config => _config!;

    private static NimGmReporting Reporting => NimGm.Reporting!;

    public void Dispose()
    {
        _sdk?.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_payment_with_an_empty_receipt_is_refused_without_a_request()
    {
        Start();
        var results = new List<(bool, Dictionary<string, object?>?)>();

        Reporting.Payment(false, "", true, 4.99m, "EUR", (approved, reply) => results.Add((approved, reply)));
        // The frames give a wrongly started request the chance to show up before the list is
        // checked for being empty.
        Sdk.Host.RunFrames(30);

        Assert.Equal([(false, null)], results);
        Assert.Contains("[NimGm] : Receipt is EMPTY!", Sdk.Lines(LogChannel.Error));
        Assert.Empty(ReportRequests());
    }

    /// <summary>
    /// A missing price or currency leaves its field out altogether, and a price may go without a
    /// currency. Prices are strings because an attribute cannot hold a decimal; they are parsed
    /// with the invariant culture, so the point in 4.99 reads the same on any machine.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, new[] { "isSubscription=0", "receipt=rcpt-1", "userInitiated=1" })]
    [InlineData("4.99", "EUR", true, new[] { "isSubscription=1", "receipt=rcpt-1", "price=4.99", "currency=EUR", "userInitiated=1" })]
    [InlineData("12", null, false, new[] { "isSubscription=0", "receipt=rcpt-1", "price=12", "userInitiated=1" })]
    public void A_payment_sends_price_and_currency_only_when_given(string? price, string? currency, bool isSubscription, string[] fields)
    {
        Start();
        var results = new List<bool>();

        Reporting.Payment(isSubscription, "rcpt-1", true, price is null ? null : decimal.Parse(price, System.Globalization.CultureInfo.InvariantCulture),
            currency, (approved, _) => results.Add(approved));
        Assert.True(Sdk.PumpUntil(() => results.Count == 1));

        var request = Assert.Single(ReportRequests());
        Assert.Equal("/tracker/payment", request.Target);
        // The order counts: the four common fields come first, then the payment's own in the order
        // listed in the case.
        Assert.Equal(CommonFields.Concat(fields), Pairs(request));
        Assert.False(request.HasHeader("Expect"));
        Assert.Equal([true], results);
        Assert.Contains("[NimGm] : Payment APPROVED!", Sdk.Lines(LogChannel.Information));
        // By the time the callback has run the payment must no longer be marked as in progress,
        // though the callback got no special handling here.
        Assert.False(Reporting.IsPaymentInProgress);
    }

    /// <summary>
    /// A 200 with a code other than 0 is a refusal whose reply is handed on, so the caller can read
    /// its reason. A 500 is refused whatever its body says, and the callback gets null.
    /// </summary>
    [Theory]
    [InlineData(200, """{"ServerReturnCode":1,"reason":"duplicate"}""", true)]
    [InlineData(500, Accepted, false)]
    public void A_payment_the_server_does_not_approve_calls_back_false(int status, string body, bool withReply)
    {
        Start();
        _replies.Enqueue(ScriptedHttpResponse.Json(body, status));
        var results = new List<(bool Approved, Dictionary<string, object?>? Reply)>();

        Reporting.Payment(false, "rcpt-1", false, null, null, (approved, reply) => results.Add((approved, reply)));
        Assert.True(Sdk.PumpUntil(() => results.Count == 1));

        var (approved, reply) = Assert.Single(results);
        Assert.False(approved);
        if (withReply) Assert.Equal("duplicate", reply!["reason"]);
        else Assert.Null(reply);
        if (!withReply) Assert.Contains(Sdk.Lines(LogChannel.Error), l => l.StartsWith("[NimGm] : Payment REJECTED! responseCode: 500 errorCode: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Attribution_is_retried_after_a_failure_and_a_reply_without_a_campaign_keeps_the_stored_one()
    {
        Start();
        Config.ConversionData = """{"af_status":"Organic"}""";
        Config.RefCampaign = "spring";
        _replies.Enqueue(ScriptedHttpResponse.Status(503, "busy"));
        // This reply has no refCampaign, so "spring" set above must survive while the other three
        // values are taken over.
        _replies.Enqueue(ScriptedHttpResponse.Json("""{"ServerReturnCode":0,"refSource":"ads","refAdGroup":"g1","refCreative":"c7"}"""));

        Reporting.UpdatePlayerAttribution();
        // Waits for the logged failure and not just for the request, because the retry delay is
        // timed below and starts once the failure has been handled.
        Assert.True(Sdk.PumpUntil(() => ReportRequests().Count == 1 && Sdk.Lines(LogChannel.Error).Any(l => l.Contains("UpdatePlayerAppsFlyerAttribution FAILED!\nresponseCode: 503"))));
        // After 9.5 seconds there must be no retry; another 0.6 brings the total to 10.1 and
        // passes the ten-second delay.
        Sdk.Host.RunSeconds(9.5);
        Assert.Single(ReportRequests());
        Sdk.Host.RunSeconds(0.6);
        Assert.True(Sdk.PumpUntil(() => Config.IsAttributionUpdated));

        var requests = ReportRequests();
        Assert.Equal(2, requests.Count);
        Assert.All(requests, r => Assert.Equal("/tracker/updatePlayerAppsFlyerAttributes", r.Target));
        Assert.Equal(CommonFields.Concat(["conversionData={\"af_status\":\"Organic\"}"]), Pairs(requests[1]));
        Assert.Equal(("ads", "spring", "g1", "c7"), (Config.RefSource, Config.RefCampaign, Config.RefAdGroup, Config.RefCreative));

        // The updated flag is now set, so a further call warns and leaves the request count at 2.
        Reporting.UpdatePlayerAttribution();
        Sdk.Host.RunFrames(10);
        Assert.Contains("[NimGm] : Player Attribution data is ALREADY updated!", Sdk.Lines(LogChannel.Warning));
        Assert.Equal(2, ReportRequests().Count);
    }

    [Theory]
    [InlineData("id-1", false, true)]
    [InlineData("id-1", true, false)]
    public void A_first_sessions_advertising_id_is_sent_once_the_host_is_ready_unless_already_sent(string id, bool alreadySent, bool sent)
    {
        Start();
        Config.IsAdvertisingIdUpdated = alreadySent;

        Config.OnAdvertisingIdReceived(id, true, null);
        Sdk.Host.RunFrames(10);
        // The id has arrived but the host is not ready, so nothing may go out yet.
        Assert.Empty(ReportRequests());
        NimGmControllerBase.IsInitialized = true;
        // Ends on either outcome, a request or the "already sent" line. The result is ignored
        // because the assertions below tell which one was right.
        Sdk.PumpUntil(() => ReportRequests().Count == 1 || Sdk.Lines(LogChannel.Information).Any(l => l.Contains("Advertising Id is ALREADY Sent!")));

        if (sent)
        {
            var request = Assert.Single(ReportRequests());
            Assert.Equal("/tracker/updatePlayerAdvertiserId", request.Target);
            Assert.Equal(CommonFields.Concat(["advertiserId=id-1"]), Pairs(request));
            Assert.True(Sdk.PumpUntil(() => Config.IsAdvertisingIdUpdated));
        }
        else
        {
            Assert.Empty(ReportRequests());
        }
    }

    [Theory]
    [InlineData("id-2", IDFAAuthorizationStatus.Authorized, true)]
    [InlineData(DeviceInfo.NoAdvertisingIdentifier, IDFAAuthorizationStatus.Authorized, false)]
    [InlineData("id-2", IDFAAuthorizationStatus.Denied, false)]
    public void After_authorization_the_advertising_id_is_sent_even_when_sent_before_but_never_the_all_zero_one(string id, IDFAAuthorizationStatus status, bool sent)
    {
        // The status is set to NotDetermined before the session is created, so the later change is
        // a real transition.
        Start(prepare: () => NimGmIDFAController.IDFAAuthorizationStatus = IDFAAuthorizationStatus.NotDetermined);
        Config.AdvertisingId = id;
        // With the flag already set, a request can only mean that a fresh authorization overrides
        // it.
        Config.IsAdvertisingIdUpdated = true;

        RaiseAuthorizationStatusChanged(status);
        // The event is raised twice on purpose; a single request must result.
        RaiseAuthorizationStatusChanged(status);
        // The refused cases never meet the condition, so the wait is cut off after one second and
        // its result ignored.
        Sdk.PumpUntil(() => ReportRequests().Count > 0, wallSeconds: 1);

        if (sent) Assert.Equal(CommonFields.Concat(["advertiserId=id-2"]), Pairs(Assert.Single(ReportRequests())));
        else Assert.Empty(ReportRequests());
    }

    [Fact]
    public void Ad_watches_reach_the_session_reporter()
    {
        Start();

        Reporting.SaveAdWatched(AdFormat.Interstitial);
        Reporting.SaveAdWatched(AdFormat.Interstitial);

        var stored = Sdk.Preferences.GetString("gmRawImpressionData", "");
        Assert.Contains("\"n\":\"NaN\"", stored);
        // Two watches of the same format must both be reflected in the stored data, which holds
        // "c" at 2.
        Assert.Contains("\"c\":2", stored);
    }

    private static IEnumerable<string> CommonFields => ["clientApiVersion=1.2", "secretKey=" + SecretKey, "gameId=42", "playerId=77"];

    private static IEnumerable<string> Pairs(RecordedHttpRequest request) => request.FormFields().Select(f => f.Key + "=" + f.Value);

    // Only a platform with a tracking dialog raises the event; the test plays that platform.
    private static void RaiseAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        // An event cannot be raised from outside its class, so its private static backing field,
        // which has the event's name, is read instead. Giving the event explicit accessors would
        // remove that field and break this lookup.
        var handlers = (Action<IDFAAuthorizationStatus>?)typeof(NimGmIDFAController)
            .GetField(nameof(NimGmIDFAController.AuthorizationStatusChanged), BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null);
        // The field is null while nobody has subscribed, and then nothing happens.
        handlers?.Invoke(status);
    }

    /// <summary>
    /// Leaves out the handshake, so the counts in the tests cover just the reports.
    /// </summary>
    private List<RecordedHttpRequest> ReportRequests() => _server.Requests.Where(r => r.Target != "/tracker/initialize").ToList();

    private void Start(Action? prepare = null)
    {
        // The host comes first, then prepare, so a test can set static state before the session is
        // built. The tracker URL must be in place before Initialize sends the handshake.
        _sdk = new SdkHost();
        prepare?.Invoke();
        NimGm.Settings = new NimGmSettings { TrackerUrl = _server.Url("/tracker") };
        InternetConnectionController.Initialize();
        _ = new NimGm(new NimGmGameSettings("local", false, false, false));
        _config = new NimGmConfig(42, SecretKey);
        NimGm.Initialize(_config);
        Assert.True(_sdk.PumpUntil(() => NimGm.IsInitialized));
        _sdk.Host.RunFrames(5);
    }
}
