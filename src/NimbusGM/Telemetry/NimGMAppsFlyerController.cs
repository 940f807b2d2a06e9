using System.Globalization;
using Broadside.Engine.Scene;
using NimbusGM.Foundation;
using NimbusGM.Session;

namespace NimbusGM.Telemetry;

/// <summary>
/// The bridge to the install-attribution SDK: starts it with the developer key (a setting), keeps the first
/// launch's conversion data, without the fields the server does not take, for the server reports, tells whether
/// this session came from a link, and forwards in-app events (first session, level reached, tracking-dialog
/// outcome). One per scene, kept across level loads; registered with the SDK as its conversion-data listener.
/// Main thread only.
/// </summary>
public sealed class NimGMAppsFlyerController : SingletonBehaviour<NimGMAppsFlyerController>, IAttributionConversionListener
{
    private const string OrganicStatus = "Organic";

    private static NimGmAttributionSettings _settings = new();

    private readonly List<string> _excludedFieldList;

    // Scene settings for link domains and a platform's tracking-dialog time-out; nothing reads them at run time here.
#pragma warning disable CS0169, CS0649
    private int _attTimeoutInterval;
    private AppsFlyerUniversalLinkingConfig? _universalLinkingConfig;
    private bool _simulateDeeplink;
    private AppsFlyerUniversalLinkingConfig? _lastSavedConfig;
#pragma warning restore CS0169, CS0649

    private bool _isDeeplinkCheckCompleted;
    private string? _afStatus;

    private static bool _isAuthorizationInitiatedAtStart;
    private static int _authorizationCount;
    private static bool _isInitialAuthorization;

    private static readonly NimLog Log = new("NimGMAppsFlyerController", DebugLevels.Debug);

    public NimGMAppsFlyerController()
    {
        _excludedFieldList =
        [
            "click_time", "is_branded_link", "ts", "agency", "http_referrer", "af_cpi", "cost_cents_USD", "is_universal_link",
            "install_time", "iscache", "af_click_lookback", "af_r", "clickid", "is_first_launch", "redirect_response_data",
            "orig_cost", "match_type", "retargeting_conversion_type", "af_message",
        ];
    }

    /// <summary>Raised when the link check has finished: true when the conversion data had an attribution status.</summary>
    public event Action<bool>? DeeplinkCheckCompleted;

    /// <summary>The attribution SDK's developer key, from <see cref="Settings"/>; never logged.</summary>
    public static string DevToken => _settings.DevKey;

    /// <summary>The build settings (developer key, link domain); the host application sets them before the bridge starts.</summary>
    public static NimGmAttributionSettings Settings
    {
        get => _settings;
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Setting it to true raises <see cref="DeeplinkCheckCompleted"/>; setting it to false only stores it.</summary>
    public bool IsDeeplinkCheckCompleted
    {
        get => _isDeeplinkCheckCompleted;
        set
        {
            _isDeeplinkCheckCompleted = value;
            if (value) DeeplinkCheckCompleted?.Invoke(!string.IsNullOrEmpty(_afStatus));
        }
    }

    /// <summary>True unless the conversion data said "Organic"; also while none has arrived.</summary>
    public bool IsDeeplinkSession => _afStatus != OrganicStatus;

    /// <summary>Sends an in-app event through the attribution SDK.</summary>
    public void Report(string eventName, Dictionary<string, string>? eventValues) => AttributionSdk.SendEvent(eventName, eventValues);

    public void SendLevelReachedEvent(int levelReached)
    {
        Log.Debug("Sending level reached event: " + levelReached.ToString(CultureInfo.InvariantCulture));
        Report(string.Format(CultureInfo.InvariantCulture, "level_reached_{0}", levelReached), null);
    }

    public void OnConversionDataSuccess(string conversionData)
    {
        Log.Debug("didReceiveConversionData", conversionData);
        Log.Debug("AppsFlyerId: " + AttributionSdk.GetAppsFlyerId());
        var data = AttributionSdk.CallbackStringToDictionary(conversionData);
        var isFirstLaunch = data.TryGetValue("is_first_launch", out var firstLaunch) && firstLaunch is true;
        foreach (var field in _excludedFieldList) data.Remove(field);
        if (!data.ContainsKey("appsFlyerId")) data["appsFlyerId"] = AttributionSdk.GetAppsFlyerId();
        if (isFirstLaunch)
        {
            Log.Debug("First Launch, writing conversion data");
            ConversionData = DictToStr(data);
        }
        SetAttribution(data.TryGetValue("af_status", out var status) ? Convert.ToString(status, CultureInfo.InvariantCulture) ?? "" : "");
    }

    // The link check stays incomplete.
    public void OnConversionDataFail(string error) => Log.Debug("didReceiveConversionDataWithError", error);

    public void OnAppOpenAttribution(string attributionData)
    {
        Log.Debug("onAppOpenAttribution", attributionData);
        _ = AttributionSdk.CallbackStringToDictionary(attributionData);
    }

    public void OnAppOpenAttributionFailure(string error) => Log.Debug("onAppOpenAttributionFailure", error);

    internal static new void ResetForTests()
    {
        SingletonBehaviour<NimGMAppsFlyerController>.ResetForTests();
        _settings = new NimGmAttributionSettings();
        _isAuthorizationInitiatedAtStart = false;
        _authorizationCount = 0;
        _isInitialAuthorization = false;
    }

    // Nothing to set up before the first frame.
    protected override void OnAwake()
    {
    }

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        if (NimGmIDFAController.IsAuthorizationNeeded() && NimGmIDFAController.IDFAAuthorizationStatus == IDFAAuthorizationStatus.NotDetermined)
        {
            NimGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
            NimGmIDFAController.IDFANativeUiAuthorizationInitiated += OnIDFANativeUiAuthorizationInitiated;
        }
        AttributionSdk.SetIsDebug(false);
        AttributionSdk.StartAdRevenue();

        var deviceId = World.Preferences.GetString(NimGmConfig.DeviceIdKey, "");
        if (string.IsNullOrEmpty(deviceId)) deviceId = DeviceUtility.GetDeviceUniqueId();
        Log.Debug("Device ID: " + deviceId, "Appsflyer Start");
        AttributionSdk.SetCustomerUserId(DeviceUtility.GetDeviceUniqueId());

        var applicationId = World.Application.Identifier;
        if (string.IsNullOrEmpty(applicationId))
        {
            Log.Warning("Appsflyer cannot be initialized since AndroidId cannot be found in the project.");
        }
        else
        {
            AttributionSdk.SetCollectAndroidId(true);
            AttributionSdk.InitSdk(DevToken, applicationId, this);
        }
        AttributionSdk.StartSdk();

        NimGmControllerBase.DoAfterInitialized(ReportFirstSession);
    }

    protected override void OnDestroy()
    {
        NimGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        NimGmIDFAController.IDFANativeUiAuthorizationInitiated -= OnIDFANativeUiAuthorizationInitiated;
    }

    /// <summary>
    /// The stored conversion data, through the install identity when it exists. Data can arrive before the host has
    /// made the identity; it then goes to the same preference, so it is not lost.
    /// </summary>
    private string? ConversionData
    {
        set
        {
            if (NimGm.Config is { } config) config.ConversionData = value;
            else World.Preferences.SetString(NimGmConfig.ConversionDataKey, value);
        }
    }

    private bool IsAttributionUpdated => NimGm.Config?.IsAttributionUpdated
        ?? World.Preferences.GetInt(NimGmConfig.IsAttributionUpdatedKey, 0) == 1;

    private void ReportFirstSession()
    {
        if (NimGm.Config is not { IsFirstSession: true } config) return;
        Log.Debug("Sending first session report...");
        Report("FirstSession", new Dictionary<string, string> { ["Source"] = config.GetNonEmptyRefSource() });
        Log.Debug("First session report sent!");
    }

    private void SetAttribution(string afStatus)
    {
        _afStatus = afStatus;
        Log.Info(IsDeeplinkSession ? "Valid Deeplink is FOUND!" : "Valid deeplink could NOT be found!");
        if (IsAttributionUpdated) Log.Debug("Attribution is ALREADY updated!");
        else NimGm.DoAfterInitialized(static () => NimGm.Reporting?.UpdatePlayerAttribution());
        IsDeeplinkCheckCompleted = true;
    }

    private void ReportAuthorizationEvent(string decision) =>
        NimGm.DoAfterInitialized(() =>
        {
            var config = NimGm.Config!;
            Log.Debug(string.Format(CultureInfo.InvariantCulture,
                "ATTNativeOverlay event Reported!\nAbTestId: {0}\nAbTestGroup: {1}\nResult: {2}\nAtStart: {3}\nIsInitial: {4}\nCount: {5}",
                config.AbTestId, config.AbTestGroup, decision, _isAuthorizationInitiatedAtStart, _isInitialAuthorization, _authorizationCount));
            Report("ATTNativeOverlay", new Dictionary<string, string>
            {
                ["AbTestId"] = config.AbTestId.ToString(CultureInfo.InvariantCulture),
                ["AbTestGroup"] = config.AbTestGroup.ToString(CultureInfo.InvariantCulture),
                ["Result"] = decision,
                ["AtStart"] = _isAuthorizationInitiatedAtStart ? "True" : "False",
                ["IsInitial"] = _isInitialAuthorization ? "True" : "False",
                ["Count"] = _authorizationCount.ToString(CultureInfo.InvariantCulture),
            });
        });

    private void OnIDFANativeUiAuthorizationInitiated(bool atStart, bool isInitial, int count)
    {
        _isAuthorizationInitiatedAtStart = atStart;
        _isInitialAuthorization = isInitial;
        _authorizationCount = count;
        ReportAuthorizationEvent("Initiated");
    }

    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        Log.Debug("Report Authorization status: ", status.ToString());
        ReportAuthorizationEvent(status.ToString());
    }

    private static string DictToStr(Dictionary<string, object?> dictionary) => AttributionSdk.ToJson(dictionary);

    /// <summary>A link configuration of the attribution service: sub-domain, target and path prefix.</summary>
    [Serializable]
    public sealed class AppsFlyerUniversalLinkingConfig
    {
        public string SubDomain = "";
        public bool isTargetingAndroid;
        public string PathPrefix = "";

        public string Domain => SubDomain + Settings.LinkDomainSuffix;
    }
}
