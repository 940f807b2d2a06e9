/*
 * Checks how the attribution bridge turns a launch into stored conversion data, a deeplink
 * verdict, log lines and a tracker request. The constructor scripts the tracker's replies. Start
 * brings up a host and an initialized session, adds the bridge component and runs three frames,
 * after which the tests read the config, the log and the recorded requests. Settings, launch URL
 * and session are static state, hence the shared collection. Sdk and Bridge are null until a test
 * has called Start or built its own host.
 */
using Broadside.Engine.Logging;
using Broadside.Engine.Scene;
using Broadside.TestSupport;
using NimbusGM.Foundation;
using NimbusGM.Session;
using NimbusGM.Telemetry;

namespace NimbusGM.Tests.Telemetry;

[Collection(SdkStatics.Name)]
public sealed class NimGMAppsFlyerControllerTests : IDisposable
{
    private const string SecretKey = "bridge-secret";
    private const string DevKey = "Dk7fQ2mZp9LxA3vR8sT1wY";

    private readonly ScriptedHttpServer _server = new();
    private readonly List<bool> _checks = [];
    private SdkHost? _sdk;
    private NimGMAppsFlyerController? _bridge;

    /// <summary>
    /// Only the handshake target yields playerId 77, which the form assertions expect later; any
    /// other target is answered as accepted with refSource fb_ads, which should end up in the
    /// config.
    /// </summary>
    public NimGMAppsFlyerControllerTests() =>
        _server.Responder = request => ScriptedHttpResponse.Json(request.Target == "/tracker/initialize"
            ? """{"ServerReturnCode":0,"playerId":77,"gameSettings":"{}"}"""
            : """{"ServerReturnCode":0,"refSource":"fb_ads"}""");

    private SdkHost Sdk => _sdk!;

    private NimGMAppsFlyerController Bridge => _bridge!;

    public void Dispose()
    {
        // The host goes down before the server it talks to. It is still null if a test failed
        // before creating it.
        _sdk?.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Without a URL the launch is organic. With one, pid becomes media_source, c becomes campaign,
    /// and the values are URL-decoded: spring+sale turns into "spring sale" and set%201 into "set
    /// 1".
    /// </summary>
    [Theory]
    [InlineData(null, """{"af_status":"Organic","appsFlyerId":"ID"}""", false, "Valid deeplink could NOT be found!")]
    [InlineData("https://broadside.example/open?pid=fb_ads&c=spring+sale&af_adset=set%201",
        """{"af_status":"Non-organic","media_source":"fb_ads","campaign":"spring sale","af_adset":"set 1","link":"https://broadside.example/open","appsFlyerId":"ID"}""",
        true, "Valid Deeplink is FOUND!")]
    public void A_first_launch_stores_the_filtered_conversion_data_and_sends_it_to_the_server(string? launchUrl, string stored, bool isDeeplink, string line)
    {
        Start(launchUrl);

        // The install id is known only at run time, so the quoted placeholder in the expected JSON
        // is swapped for it here.
        var expected = stored.Replace("\"ID\"", "\"" + AttributionSdk.GetAppsFlyerId() + "\"");
        Assert.Equal(expected, NimGm.Config!.ConversionData);
        Assert.Equal(isDeeplink, Bridge.IsDeeplinkSession);
        Assert.Equal([true], _checks);
        Assert.Contains("[NimGMAppsFlyerController] : " + line, Sdk.Lines(LogChannel.Information));

        // The flag is set once the reply has been handled, so after this wait the request is
        // certain to be recorded.
        Assert.True(Sdk.PumpUntil(() => NimGm.Config.IsAttributionUpdated));
        var request = _server.Requests.Single(r => r.Target == "/tracker/updatePlayerAppsFlyerAttributes");
        // Compares names, values and order of the form fields; conversionData must be the very
        // string that was stored.
        Assert.Equal(
            ["clientApiVersion=1.2", "secretKey=" + SecretKey, "gameId=42", "playerId=77", "conversionData=" + expected],
            request.FormFields().Select(f => f.Key + "=" + f.Value));
        Assert.Equal("fb_ads", NimGm.Config.RefSource);
        Assert.Equal(
            (AttributionSdk.IsStarted, AttributionSdk.IsAdRevenueStarted, AttributionSdk.CollectAndroidId, AttributionSdk.CustomerUserId),
            (true, true, true, Sdk.Device.DeviceUniqueIdentifier));
        Assert.DoesNotContain(Sdk.Log.Lines, l => l.Message.Contains(DevKey));
    }

    /// <summary>
    /// The first payload holds nineteen fields besides af_status and x, and only those two survive.
    /// The second has its own appsFlyerId, which is kept, and no af_status, so the check reports
    /// false while the session counts as a deeplink.
    /// </summary>
    [Theory]
    [InlineData("""{"af_status":"Organic","x":"1","is_first_launch":true,"click_time":"t","is_branded_link":false,"ts":1,"agency":"a","http_referrer":"h","af_cpi":"1","cost_cents_USD":"5","is_universal_link":false,"install_time":"t","iscache":false,"af_click_lookback":"7d","af_r":"r","clickid":"c","redirect_response_data":null,"orig_cost":"0","match_type":"m","retargeting_conversion_type":"none","af_message":"m"}""",
        """{"af_status":"Organic","x":"1","appsFlyerId":"ID"}""", true, false)]
    [InlineData("""{"is_first_launch":true,"appsFlyerId":"own-id"}""", """{"appsFlyerId":"own-id"}""", false, true)]
    public void The_nineteen_excluded_fields_are_removed_and_the_install_id_added_when_missing(string payload, string stored, bool hasStatus, bool isDeeplink)
    {
        Start(null);
        // Start has already raised one check for the launch itself; clearing leaves just the
        // result of the direct call below.
        _checks.Clear();

        Bridge.OnConversionDataSuccess(payload);

        Assert.Equal(stored.Replace("\"ID\"", "\"" + AttributionSdk.GetAppsFlyerId() + "\""), NimGm.Config!.ConversionData);
        Assert.Equal([hasStatus], _checks);
        Assert.Equal(isDeeplink, Bridge.IsDeeplinkSession);
    }

    [Fact]
    public void A_later_launch_from_a_link_keeps_the_first_launchs_data_and_still_completes_the_link_check()
    {
        const string firstLaunch = """{"af_status":"Organic","appsFlyerId":"first"}""";
        // The preferences must be written before Start creates the config, so that it begins with
        // the first launch's data and the updated flag already set.
        Start("https://broadside.example/open?pid=fb_ads&c=winter", prepare: sdk =>
        {
            sdk.Preferences.SetInt(AttributionSdk.LaunchedKey, 1);
            sdk.Preferences.SetString(NimGmConfig.ConversionDataKey, firstLaunch);
            sdk.Preferences.SetInt(NimGmConfig.IsAttributionUpdatedKey, 1);
        });

        Assert.Equal(firstLaunch, NimGm.Config!.ConversionData);
        Assert.Equal([true], _checks);
        Assert.True(Bridge.IsDeeplinkSession);
        Assert.Contains("[DEBUG] [NimGMAppsFlyerController] : Attribution is ALREADY updated!", Sdk.Lines(LogChannel.Warning));
        Sdk.Host.RunFrames(10);
        Assert.DoesNotContain(_server.Requests, r => r.Target == "/tracker/updatePlayerAppsFlyerAttributes");
    }

    [Fact]
    public void Before_any_conversion_data_the_session_counts_as_from_a_link_and_the_check_is_incomplete()
    {
        // With an empty dev key no conversion data arrives during Start, so the bridge still shows
        // its initial state.
        Start(null, devKey: "");

        Assert.True(Bridge.IsDeeplinkSession);
        Assert.False(Bridge.IsDeeplinkCheckCompleted);
        Assert.Empty(_checks);
        Assert.Null(NimGm.Config!.ConversionData);
    }

    [Fact]
    public void Events_go_to_the_platform_log_the_first_session_one_once_the_host_is_ready()
    {
        Start(null);
        Assert.DoesNotContain(Sdk.Lines(LogChannel.Information), l => l.Contains("FirstSession"));

        NimGmControllerBase.IsInitialized = true;
        Bridge.SendLevelReachedEvent(12);

        // No frame runs after the flag is set, so both events must have been logged synchronously,
        // the held-back FirstSession ahead of the level event.
        Assert.Equal(
            ["Attribution SDK event: FirstSession {\"Source\":\"Organic\"}", "Attribution SDK event: level_reached_12 {}"],
            Sdk.Lines(LogChannel.Information).Where(l => l.StartsWith("Attribution SDK event: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Conversion_data_arriving_before_the_install_identity_exists_is_kept_for_it()
    {
        // Start is not used because it creates the config before the bridge. Here the data arrives
        // during the three frames, and the config built afterwards must pick it up.
        _sdk = new SdkHost();
        NimGMAppsFlyerController.Settings = new NimGmAttributionSettings { DevKey = DevKey };
        _bridge = new GameObject("AppsFlyer").AddComponent<NimGMAppsFlyerController>();
        _sdk.Host.RunFrames(3);

        var config = new NimGmConfig(42, SecretKey);

        Assert.Equal("""{"af_status":"Organic","appsFlyerId":"ID"}""".Replace("ID", AttributionSdk.GetAppsFlyerId()), config.ConversionData);
    }

    private void Start(string? launchUrl, Action<SdkHost>? prepare = null, string devKey = DevKey)
    {
        // Order matters: prepare needs the host's preferences, the settings and launch URL must be
        // set before the component is added, and the handler must be attached before the frames
        // run or the launch's check would be missed.
        _sdk = new SdkHost();
        prepare?.Invoke(_sdk);
        NimGm.Settings = new NimGmSettings { TrackerUrl = _server.Url("/tracker") };
        NimGMAppsFlyerController.Settings = new NimGmAttributionSettings { DevKey = devKey };
        AttributionSdk.LaunchUrl = launchUrl;
        InternetConnectionController.Initialize();
        _ = new NimGm(new NimGmGameSettings("local", false, false, false));
        NimGm.Initialize(new NimGmConfig(42, SecretKey));
        Assert.True(_sdk.PumpUntil(() => NimGm.IsInitialized));

        _bridge = new GameObject("AppsFlyer").AddComponent<NimGMAppsFlyerController>();
        _bridge.DeeplinkCheckCompleted += _checks.Add;
        _sdk.Host.RunFrames(3);
    }
}
