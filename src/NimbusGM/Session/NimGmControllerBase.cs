using System.ComponentModel;
using System.Globalization;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Broadside.Engine.Device;
using Broadside.Engine.Http;
using NimbusGM.Foundation;
using NimbusGM.Telemetry;

namespace NimbusGM.Session;

/// <summary>
/// The scene component that brings the SDK up and ties it to the application's life: it survives scene loads,
/// starts the connectivity watcher, builds <see cref="NimGm"/> when created and starts the handshake on its first
/// frame, and relays pause, focus and quit as static events (pause and focus not during its first fixed step).
/// <see cref="IsInitialized"/> means the remote settings are usable, from the server or the saved copy.
/// Configure it (<see cref="Configure"/>) before its object becomes active. Main thread only.
/// </summary>
public abstract class NimGmControllerBase : SingletonBehaviour<NimGmControllerBase>
{
    private const string IsCustomBuildNumberUsageForcedKey = "IsCustomBuildNumberUsageForced";
    private const string CustomBuildNumberKey = "CustomBuildNumber";

    private static bool _isInitialized;

    public readonly RemoteBool IdfaAuthenticationOnInitialize;

    protected NimLog Log;

    [Description("Nimbus GM GameId")]
    private int _gameId;

    // Never logged.
    [Description("Nimbus GM Secret Key")]
    private string _secretKey = "";

    [Description("Nimbus GM Game Settings")]
    private GameSettings _gameSettings = new();

    private bool _firstFrame;
    private int _initialWidth;
    private int _initialHeight;

    protected NimGmControllerBase()
    {
        // Reading the remote settings creates their provider, so it hears the handshake that starts later.
        IdfaAuthenticationOnInitialize = new RemoteBool("idfaAuthenticationOnInitialize", true);
        Log = new NimLog("NimGmControllerBase", DebugLevels.Debug);
    }

    /// <summary>The remote settings became usable; raised once.</summary>
    public static event Action? Initialized;

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public static event Action<bool>? PauseStateChanged;

    /// <summary>The application gained (true) or lost (false) the focus.</summary>
    public static event Action<bool>? FocusStateChanged;

    public static event Action? ApplicationQuit;

    /// <summary>The server asks for a newer client than this one.</summary>
    public static event Action? UpdateRequired;

    /// <summary>The live tuner's quality level changed the rendering resolution (width, height).</summary>
    public static event Action<int, int>? ResolutionChanged;

    public static bool IsInitialized
    {
        get => _isInitialized;
        set
        {
            if (_isInitialized == value) return;
            _isInitialized = value;
            Initialized?.Invoke();
        }
    }

    /// <summary>For tools only; no SDK operation reads it.</summary>
    public static bool IsCustomBuildNumberUsageForced
    {
        get => Broadside.Engine.Scene.World.Current?.Preferences.GetInt(IsCustomBuildNumberUsageForcedKey, 0) == 1;
        set => Broadside.Engine.Scene.World.Current?.Preferences.SetInt(IsCustomBuildNumberUsageForcedKey, value ? 1 : 0);
    }

    /// <summary>For tools only; no SDK operation reads it.</summary>
    public static float CustomBuildNumber
    {
        get => Broadside.Engine.Scene.World.Current?.Preferences.GetFloat(CustomBuildNumberKey, 0f) ?? 0f;
        set => Broadside.Engine.Scene.World.Current?.Preferences.SetFloat(CustomBuildNumberKey, value);
    }

    /// <summary>Runs the action now when initialized, else once when <see cref="Initialized"/> is raised with the flag set.</summary>
    public static void DoAfterInitialized(Action action)
    {
        if (IsInitialized)
        {
            action();
            return;
        }

        void OnInitialized()
        {
            if (!IsInitialized) return;
            Initialized -= OnInitialized;
            action();
        }

        Initialized += OnInitialized;
    }

    /// <summary>The scene's values: the game's id, its secret key and the local game settings. Set before the object becomes active.</summary>
    public void Configure(int gameId, string secretKey, GameSettings gameSettings)
    {
        ArgumentNullException.ThrowIfNull(secretKey);
        ArgumentNullException.ThrowIfNull(gameSettings);
        _gameId = gameId;
        _secretKey = secretKey;
        _gameSettings = gameSettings;
    }

    /// <summary>None before the handshake succeeded; otherwise whether the server's minimum client version is above this client's.</summary>
    public bool? IsUpdateRequired()
    {
        if (!NimGm.IsInitialized)
        {
            Log.Warning("Nimbus GM is not initialized yet!");
            return null;
        }
        var clientVersion = NimGm.Config!.ClientVersion;
        var minClientVersion = NimGm.GameSettings.MinClientVersion;
        Log.Debug("ClientVersion: " + clientVersion.ToString(CultureInfo.InvariantCulture));
        Log.Debug("MinClientVersion: " + minClientVersion.ToString(CultureInfo.InvariantCulture));
        return minClientVersion > clientVersion;
    }

    internal static new void ResetForTests()
    {
        SingletonBehaviour<NimGmControllerBase>.ResetForTests();
        _isInitialized = false;
        Initialized = null;
        PauseStateChanged = null;
        FocusStateChanged = null;
        ApplicationQuit = null;
        UpdateRequired = null;
        ResolutionChanged = null;
    }

    protected override void OnAwake()
    {
        DontDestroyOnLoad(GameObject);
        _firstFrame = true;
        Log = new NimLog(GetType().Name, DebugLevels.Debug);
        CoroutineController.DoAfterFixedUpdate(OnFirstFixedStepPassed, null, ignoreTimeScale: true);
        InternetConnectionController.Initialize();
        HttpService.ServerCertificateValidation = ValidateServerCertificate;

        var application = World.Application;
        _initialWidth = application.ScreenWidth;
        _initialHeight = application.ScreenHeight;
        var identifier = World.Device.Platform switch
        {
            PlatformKind.Android => application.Identifier,
            PlatformKind.IPhone => _gameSettings.AppStoreId,
            _ when OperatingSystem.IsWindows() => application.Identifier,
            _ => "",
        };
        _ = new NimGm(new NimGmGameSettings(identifier, _gameSettings.LegacyMarketingEnabled, _gameSettings.SubscriptionEnabled,
            _gameSettings.PersistentProgressEnabled));
        NimGm.LiveTune!.QualitySettingsApplied += OnQualitySettingsApplied;
    }

    protected override void OnDestroy()
    {
        IdfaAuthenticationOnInitialize.Dispose();
        if (NimGm.LiveTune is not null) NimGm.LiveTune.QualitySettingsApplied -= OnQualitySettingsApplied;
    }

    protected override void Start()
    {
        Log.Debug("Initializing");
        var config = new NimGmConfig(_gameId, _secretKey);
        NimGm.RemoteSettings.DoAfterInitialized(static () => IsInitialized = true);
        NimGm.Initialize(config);
        DoAfterInitialized(OnReady);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        Log.Debug("OnApplicationPause: " + pauseStatus);
        if (pauseStatus && !_firstFrame && NimGm.Config is not null) NimGm.Config.LastActiveAt = DateTime.UtcNow;
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Pause event.");
            return;
        }
        PauseStateChanged?.Invoke(pauseStatus);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        Log.Debug("OnApplicationFocus: " + hasFocus);
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Focus event.");
            return;
        }
        FocusStateChanged?.Invoke(hasFocus);
    }

    protected override void OnApplicationQuit()
    {
        if (NimGm.Config is not null) NimGm.Config.LastActiveAt = DateTime.UtcNow;
        ApplicationQuit?.Invoke();
    }

    /// <summary>Scales the rendering resolution to (level + 8) / 18 of the initial one: level 10 is full size, level 1 half.</summary>
    protected virtual void OnQualitySettingsApplied(int qualitySetting)
    {
        var multiplier = (qualitySetting + 8) / 18f;
        Log.Debug("QualitySetting: " + qualitySetting.ToString(CultureInfo.InvariantCulture) + "Multiplier: "
            + multiplier.ToString(CultureInfo.InvariantCulture), "ApplyQualitySettings");
        var width = (int)MathF.Round(multiplier * _initialWidth, MidpointRounding.ToEven);
        var height = (int)MathF.Round(multiplier * _initialHeight, MidpointRounding.ToEven);
        World.Application.SetResolution(width, height, fullScreen: true);
        Log.Debug("Resolution is set. W: " + width.ToString(CultureInfo.InvariantCulture) + ", H: " + height.ToString(CultureInfo.InvariantCulture));
        if (width == _initialWidth && height == _initialHeight) return;
        Log.Debug("Resolution is changed!");
        ResolutionChanged?.Invoke(width, height);
    }

    /// <summary>
    /// The platform's own verdict, with nothing accepted beyond it: a chain whose revocation status is unknown, a
    /// name mismatch or a missing certificate is refused.
    /// </summary>
    private static bool ValidateServerCertificate(X509Certificate2? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        certificate is not null && errors == SslPolicyErrors.None;

    private void OnFirstFixedStepPassed()
    {
        _firstFrame = false;
        Log.Debug("First frame finished!");
    }

    private void OnReady()
    {
        if (IdfaAuthenticationOnInitialize) NimGmIDFAController.TryToInitiateAuthorization(overrideInterval: true, atStart: true, callback: null);
        if (IsUpdateRequired() != true) return;
        Log.Error("Min Client Version requirement does NOT satisfied!");
        UpdateRequired?.Invoke();
    }
}
