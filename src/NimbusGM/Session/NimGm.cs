using System.Collections;
using System.Globalization;
using Broadside.Engine.Device;
using Broadside.Engine.Http;
using Broadside.Engine.Json;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;
using NimbusGM.Foundation;
using NimbusGM.LiveTune;
using NimbusGM.Telemetry;

namespace NimbusGM.Session;

/// <summary>
/// The SDK's process-wide entry point: the initialization handshake with the game-management server, retried
/// every 10 seconds of real time until it succeeds; the player id, game settings and server time it brings;
/// the connection state (<see cref="Status"/>); and the common request form every server call starts from.
/// Services (HTTP, preferences, device facts) are those of the current world. Main thread only.
/// </summary>
public sealed class NimGm
{
    public const int RetryIntervalInSeconds = 10;
    public const string GameSettingsKey = "gameSettings";
    public const string ServerTimeKey = "serverTime";

    private const double _clientApiVersion = 1.2;
    private const string PlayerIdKey = "playerId";
    private const string AbTestIdKey = "abTestId";
    private const string AbTestGroupKey = "abTestGroup";
    private const int FirstTimeoutSeconds = 5;
    private const int RetryTimeoutSeconds = 10;
    private const float AdvertisingIdWaitSeconds = 5f;

    /// <summary>The working game settings; the local values until the handshake merges the server's.</summary>
    public static NimGmGameSettings GameSettings = new();

    /// <summary>The platform number reported on platforms other than iOS and Android.</summary>
    public static int SimulatePlatform;

    private static readonly NimLog Log = new("NimGm", DebugLevels.Debug);

    private static InitializationStatus _status = InitializationStatus.NotStarted;
    private static bool _failedOnce;
    private static Dictionary<string, object?> _parameters = [];
    private static TimeSpan _serverClientTimeDiff;
    private static DateTime _serverTime;
    private static NimGmSettings _settings = new();
    private static NimRemoteSettingsProvider? _remoteSettings;

    /// <summary>Called once by the SDK's host component, with the game settings it built from the scene.</summary>
    public NimGm(NimGmGameSettings gameSettings)
    {
        ArgumentNullException.ThrowIfNull(gameSettings);
        GameSettings = gameSettings;
        Reporting = new NimGmReporting();
        LiveTune = new NimGmLiveTune();
        PlayerProgress = new NimGmPlayerProgress(gameSettings.PersistentProgressEnabled);
    }

    /// <summary>Raised once per successful handshake, with the reply, before <see cref="Status"/> becomes Initialized.</summary>
    public static event Action<Dictionary<string, object?>, NimGmGameSettings>? Initialized;

    /// <summary>Raised on every actual change of <see cref="Status"/>.</summary>
    public static event Action<InitializationStatus>? StatusChanged;

    /// <summary>The one-off server reports, created with the SDK.</summary>
    public static NimGmReporting? Reporting { get; private set; }

    /// <summary>The live tuner, created with the SDK.</summary>
    public static NimGmLiveTune? LiveTune { get; private set; }

    /// <summary>The progress tracker; none until the SDK's host component has been created.</summary>
    public static NimGmPlayerProgress? PlayerProgress { get; private set; }

    /// <summary>The id the server gave this player; 0 until then.</summary>
    public static long PlayerId { get; internal set; }

    public static bool IsInitialized => PlayerId != 0;

    public static InitializationStatus Status
    {
        get => _status;
        set
        {
            if (_status == value) return;
            _status = value;
            StatusChanged?.Invoke(value);
        }
    }

    public static NimGmConfig? Config { get; private set; }

    /// <summary>The remote settings, created on first use so that they hear the handshake that follows.</summary>
    public static NimRemoteSettingsProvider RemoteSettings => _remoteSettings ??= new NimGmRemoteSettings();

    /// <summary>The addresses the SDK uses; the host application sets them from its settings before <see cref="Initialize"/>.</summary>
    public static NimGmSettings Settings
    {
        get => _settings;
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The server's base address.</summary>
    public static string NimGmTrackerUrl => _settings.TrackerUrl;

    /// <summary>The server's time now: its time at the reply plus the time since; the device's UTC time before the handshake.</summary>
    public static DateTime ServerTimeNow => IsInitialized ? DateTime.UtcNow - _serverClientTimeDiff : DateTime.UtcNow;

    private static DateTime ServerTime
    {
        get => _serverTime;
        set
        {
            _serverTime = value;
            _serverClientTimeDiff = DateTime.UtcNow - value;
            Log.Info("Server Time is set to " + ServerTimeNow.ToString(CultureInfo.InvariantCulture)
                + " Time Difference is " + _serverClientTimeDiff.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Starts the handshake once a connection is reported (at once if there is one). Refused, with an error line
    /// and no retry, for game id 0 or a tracker address that is not https (plain http only for a loopback host).
    /// </summary>
    public static void Initialize(NimGmConfig config)
    {
        if (IsInitialized)
        {
            Log.Warning("Already initialized!", "Initialize");
            return;
        }
        Config = config;
        if (config.GameId == 0)
        {
            Log.Error("Please change default gameId to a valid value!");
            return;
        }
        var problem = TrackerUrlProblem(NimGmTrackerUrl);
        if (problem is not null)
        {
            Log.Error("Tracker URL is REFUSED: " + problem, "Initialize");
            return;
        }
        if (!InternetConnectionController.HasConnection) Status = InitializationStatus.WaitingToConnectInternet;
        InternetConnectionController.DoAfterConnectionAvailable(StartInitialization);
    }

    /// <summary>A new form with the fields every server call starts with: the API version, the secret key and the game id.</summary>
    public static FormFields CreateRequest() => new FormFields()
        .Add("clientApiVersion", _clientApiVersion.ToString(CultureInfo.InvariantCulture))
        .Add("secretKey", Config?.SecretKey)
        .Add("gameId", Config?.GameId ?? 0);

    /// <summary>Runs the action now when initialized, else once at the next successful handshake, with the reply and the game settings.</summary>
    public static void DoAfterInitialized(Action<Dictionary<string, object?>, NimGmGameSettings> action)
    {
        if (IsInitialized)
        {
            action(_parameters, GameSettings);
            return;
        }

        void OnInitialized(Dictionary<string, object?> parameters, NimGmGameSettings gameSettings)
        {
            Initialized -= OnInitialized;
            action(_parameters, GameSettings);
        }

        Initialized += OnInitialized;
    }

    public static void DoAfterInitialized(Action action)
    {
        if (IsInitialized)
        {
            action();
            return;
        }

        void OnInitialized(Dictionary<string, object?> parameters, NimGmGameSettings gameSettings)
        {
            Initialized -= OnInitialized;
            action();
        }

        Initialized += OnInitialized;
    }

    /// <summary>Opens the game's store page in the browser: Google Play on Android, the App Store elsewhere.</summary>
    public static void OpenStorePage()
    {
        var device = World.Current?.Device;
        if (device is null) return;
        var storeId = Uri.EscapeDataString(GameSettings.AppStoreId ?? "");
        var url = device.Platform == PlatformKind.Android
            ? _settings.GooglePlayStoreUrl + "?id=" + storeId
            : _settings.AppleAppStoreUrl + "/app/id" + storeId;
        device.OpenUrl(url);
    }

    internal static void ResetForTests()
    {
        Initialized = null;
        StatusChanged = null;
        GameSettings = new NimGmGameSettings();
        SimulatePlatform = 0;
        PlayerId = 0;
        _status = InitializationStatus.NotStarted;
        _failedOnce = false;
        _parameters = [];
        _serverClientTimeDiff = TimeSpan.Zero;
        _serverTime = default;
        _settings = new NimGmSettings();
        Config = null;
        Reporting = null;
        LiveTune = null;
        NimGmReporting.ResetForTests();
        _remoteSettings = null;
        PlayerProgress = null;
        NimGmRemoteSettings.ResetForTests();
    }

    /// <summary>Why the tracker address cannot be used, or null when it can.</summary>
    internal static string? TrackerUrlProblem(string url)
    {
        if (string.IsNullOrEmpty(url)) return "no tracker address is set.";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return "the tracker address is not an http or https address.";
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            return "plain http is allowed only for a loopback host, not for " + uri.Host + "; use https.";
        return null;
    }

    private static void StartInitialization()
    {
        Log.Debug("Initialization is started");
        Status = InitializationStatus.Initializing;
        InitializeRoutine().StartCoroutine(false, null);
    }

    private static IEnumerator InitializeRoutine()
    {
        if (IsInitialized)
        {
            Log.Warning("Already initialized!", "InitializeRoutine");
            yield break;
        }
        var config = Config!;
        var world = World.Current!;
        if (world.Device.Platform == PlatformKind.IPhone)
            yield return new WaitUntilWithTimeout(AdvertisingIdWaitSeconds, () => config.IsAdvertisingIdReceived);

        Log.Debug(string.Format(CultureInfo.InvariantCulture,
            "GameId: {0}, Platform: {1}, DeviceId: {2}, AdvertisingId: {3}, UserAge: {4}, Language: {5}, DeviceModel: {6}, DeviceOs: {7}",
            config.GameId, config.PlatformId, config.DeviceId, config.AdvertisingId, config.UserAge, config.Language, config.DeviceModel, config.DeviceOs));

        var form = CreateRequest()
            .Add("platform", config.PlatformId)
            .Add("environment", config.Environment)
            .Add("deviceId", config.DeviceId)
            .Add("userAge", config.UserAge)
            .Add("lang", config.Language)
            .Add("deviceModel", config.DeviceModel)
            .Add("deviceOs", config.DeviceOs)
            .Add("clientVersion", config.ClientVersion.ToString("G7", CultureInfo.InvariantCulture));
        var advertisingId = config.AdvertisingId;
        var advertisingIdSent = !string.IsNullOrEmpty(advertisingId);
        if (advertisingIdSent) form.Add("advertiserId", advertisingId);

        var timeout = FirstTimeoutSeconds;
        if (_failedOnce)
        {
            Status = InitializationStatus.RetryingToSolveConnectionProblems;
            timeout = RetryTimeoutSeconds;
        }
        var request = world.Http.PostForm(string.Format(CultureInfo.InvariantCulture, "{0}/initialize", NimGmTrackerUrl), form, timeout);
        Log.Debug("Sending INITIALIZATION request to server: " + NimGmTrackerUrl);
        yield return new WaitUntil(() => request.IsDone);
        Log.Debug("Received initialization response.");

        if (request.StatusCode != 200 || !NimGmHelper.GetServerResult(request.Text, out var reply))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Initialization FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
                request.StatusCode, request.Error, request.Text));
            Fail();
            yield break;
        }

        var problem = ReadReply(reply!, out var playerId, out var serverSettings);
        if (problem is not null)
        {
            // Taking such a reply would leave the SDK "initialized" as player 0; it is retried like a failure instead.
            Log.Warning("Initialization reply is NOT usable: " + problem, "InitializeRoutine");
            Fail();
            yield break;
        }

        _parameters = reply!;
        PlayerId = playerId;
        if (reply!.TryGetValue(AbTestIdKey, out var abTestId))
        {
            if (ReplyValues.TryGetInt32(abTestId, out var id)) config.AbTestId = id;
            if (ReplyValues.TryGetInt32(reply.GetValueOrDefault(AbTestGroupKey), out var group)) config.AbTestGroup = group;
        }
        if (advertisingIdSent) config.IsAdvertisingIdUpdated = true;
        GameSettings.CopyFrom(serverSettings!);
        if (reply.TryGetValue(ServerTimeKey, out var serverTime) && ReplyValues.TryGetInt64(serverTime, out var milliseconds))
            ServerTime = milliseconds.FromUnixTimestamp();

        Initialized?.Invoke(_parameters, GameSettings);
        Status = InitializationStatus.Initialized;
        Log.Debug("Initialization to GM server completed! PlayerId: " + PlayerId.ToString(CultureInfo.InvariantCulture), "InitializeRoutine");
    }

    /// <summary>The player id and the server's game settings of a successful reply, or why they cannot be used.</summary>
    private static string? ReadReply(Dictionary<string, object?> reply, out long playerId, out NimGmGameSettings? serverSettings)
    {
        serverSettings = null;
        if (!reply.TryGetValue(PlayerIdKey, out var playerIdValue) || !ReplyValues.TryGetInt64(playerIdValue, out playerId) || playerId == 0)
        {
            playerId = 0;
            return "\"playerId\" is missing, not an integer or 0.";
        }
        if (!reply.TryGetValue(GameSettingsKey, out var settingsValue) || settingsValue is not string settingsText)
            return "\"gameSettings\" is missing or not a text.";
        var settings = new NimGmGameSettings();
        try
        {
            JsonRecordSerializer.PopulateObject(settingsText, settings);
        }
        catch (JsonFormatException e)
        {
            return "\"gameSettings\" cannot be read: " + e.Message;
        }
        serverSettings = settings;
        return null;
    }

    private static void Fail()
    {
        _failedOnce = true;
        CoroutineController.DoAfterGivenTime(RetryIntervalInSeconds, static () => Initialize(Config!), null, false, true);
        Status = InitializationStatus.Failed;
    }

    /// <summary>
    /// Waits until the predicate holds or the time-out (scaled seconds, counted down by each frame's step before the
    /// predicate is asked) has run out.
    /// </summary>
    public sealed class WaitUntilWithTimeout(float timeout, Func<bool> predicate) : CustomYieldInstruction
    {
        private readonly Func<bool> _predicate = predicate;
        private float _timeout = timeout;

        public override bool KeepWaiting
        {
            get
            {
                _timeout -= World.Current?.Time.DeltaTime ?? 0f;
                if (_timeout <= 0) return false;
                return !_predicate();
            }
        }
    }
}
