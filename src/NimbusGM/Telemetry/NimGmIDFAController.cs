using Broadside.Engine.Device;
using Broadside.Engine.Scene;
using NimbusGM.Foundation;
using NimbusGM.Session;

namespace NimbusGM.Telemetry;

/// <summary>
/// The one place that asks whether the SDK may track the user across applications and publishes the answer.
/// Only iOS has that permission: everywhere else the status stays <see cref="IDFAAuthorizationStatus.NotNecessary"/>,
/// every request is answered at once, no dialog is shown and none of the three events is raised. Main thread only.
/// </summary>
public static class NimGmIDFAController
{
    private const string _idfaAuthorizationRequestedKey = "idfaAuthorizationRequested";
    private const string _idfaAuthorizationTotalTryCountKey = "idfaAuthorizationTotalTryCount";
    private const string _idfaAuthorizationInGameInitialShownKey = "idfaAuthorizationInGameInitialShown";

    public static IDFAAuthorizationStatus IDFAAuthorizationStatus = IDFAAuthorizationStatus.NotNecessary;

    private static readonly NimLog _log = new("NimGmIDFAController", DebugLevels.Debug);

    // Bound on first use, so that merely listening to the events does not create the remote settings provider.
    private static RemoteInt? _idfaAuthorizationInterval;
    private static RemoteInt? _idfaAuthorizationInitialThreshold;
    private static RemoteBool? _idfaAuthorizationEnabled;
    private static RemoteBool? _idfaAuthorizationWithCustomUi;

    private static Action? _callback;

    // Only a platform with a permission dialog raises these; the listeners are wired all the same.
#pragma warning disable CS0414
    /// <summary>The user's answer changed the status.</summary>
    public static event Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged;

    /// <summary>Raised instead of a request when the custom-screen setting is on (atStart, isInitial).</summary>
    public static event Action<bool, bool>? IDFACustomUiAuthorizationInitiated;

    /// <summary>The system dialog is being shown (atStart, isInitial, try count).</summary>
    public static event Action<bool, bool, int>? IDFANativeUiAuthorizationInitiated;
#pragma warning restore CS0414

    /// <summary>Whether the system dialog has been requested once.</summary>
    public static bool IDFAAuthorizationRequested
    {
        get => ReadBool(_idfaAuthorizationRequestedKey);
        private set => WriteBool(_idfaAuthorizationRequestedKey, value);
    }

    /// <summary>Whether the game's own screen has been shown at start.</summary>
    public static bool IDFAAuthorizationInGameInitialShown
    {
        get => ReadBool(_idfaAuthorizationInGameInitialShownKey);
        private set => WriteBool(_idfaAuthorizationInGameInitialShownKey, value);
    }

    private static int IDFAAuthorizationTotalTryCount
    {
        get => World.Current?.Preferences.GetInt(_idfaAuthorizationTotalTryCountKey, 0) ?? 0;
        set => World.Current?.Preferences.SetInt(_idfaAuthorizationTotalTryCountKey, value);
    }

    private static RemoteInt IdfaAuthorizationInterval => _idfaAuthorizationInterval ??= new RemoteInt("idfaAuthorizationInterval", 3);

    private static RemoteInt IdfaAuthorizationInitialThreshold => _idfaAuthorizationInitialThreshold ??= new RemoteInt("idfaAuthorizationInitialThreshold", 1);

    private static RemoteBool IdfaAuthorizationEnabled => _idfaAuthorizationEnabled ??= new RemoteBool("idfaAuthorizationEnabled", true);

    private static RemoteBool IdfaAuthorizationWithCustomUi => _idfaAuthorizationWithCustomUi ??= new RemoteBool("idfaAuthorizationWithCustomUi", false);

    /// <summary>Remembers the callback, asks whether a request is needed, and runs the callback; without the permission, at once.</summary>
    public static void TryToInitiateAuthorization(bool overrideInterval, bool atStart, Action? callback)
    {
        _callback = callback;
        IsAuthorizationNeeded();
        ExecuteCallback();
    }

    /// <summary>Runs the pending callback, if any, once.</summary>
    public static void ExecuteCallback()
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }

    public static bool IsAuthorizationNeeded()
    {
        _log.Debug("Request Authorization is ONLY avaliable in iOS");
        return false;
    }

    public static void RequestAuthorization(bool atStart, bool isInitial)
    {
        if (!IdfaAuthorizationEnabled || IDFAAuthorizationRequested) return;
        IDFAAuthorizationRequested = true;
        IsAuthorizationNeeded();
    }

    internal static void ResetForTests()
    {
        IDFAAuthorizationStatus = IDFAAuthorizationStatus.NotNecessary;
        AuthorizationStatusChanged = null;
        IDFACustomUiAuthorizationInitiated = null;
        IDFANativeUiAuthorizationInitiated = null;
        _callback = null;
        _idfaAuthorizationInterval = null;
        _idfaAuthorizationInitialThreshold = null;
        _idfaAuthorizationEnabled = null;
        _idfaAuthorizationWithCustomUi = null;
    }

    private static void TriggerRequestAuthorization(bool atStart, bool isInitial)
    {
        if (!IdfaAuthorizationWithCustomUi)
        {
            RequestAuthorization(false, false);
            return;
        }
        IDFACustomUiAuthorizationInitiated?.Invoke(atStart, isInitial);
    }

    // Nothing to set up where there is no permission dialog.
    private static void Initialize()
    {
    }

    private static bool ReadBool(string key) => World.Current?.Preferences.GetInt(key, 0) == 1;

    private static void WriteBool(string key, bool value) => World.Current?.Preferences.SetInt(key, value ? 1 : 0);
}
