using NimbusGM.Foundation;

namespace NimbusGM.Session;

/// <summary>
/// The server's free-form remote settings with typed look-ups. <see cref="RemoteSettingsReceived"/> is raised
/// at once when a set of values is taken (remote variables update there); <see cref="Initialized"/> follows one
/// fixed step of scaled time later. Main thread only.
/// </summary>
public abstract class NimRemoteSettingsProvider
{
    private const string InitializationCoroutineKey = "gmRemoteSettingsInitialization";

    public bool IsInitialized;

    public bool IsRemoteSettingsReceived;

    protected readonly NimLog Log = new("NimRemoteSettingsProvider", DebugLevels.Info);

    private bool _pendingInitializationSuccess;

    /// <summary>Raised one fixed step after each report, with whether values were received.</summary>
    public event Action<bool>? Initialized;

    /// <summary>Raised at each report, with whether values were received.</summary>
    public event Action<bool>? RemoteSettingsReceived;

    public abstract bool HasKey(string key);

    public abstract int GetInt(string key, int defaultValue);

    public abstract float GetFloat(string key, float defaultValue);

    public abstract bool GetBool(string key, bool defaultValue);

    public abstract string GetString(string key, string defaultValue);

    public abstract Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue);

    public abstract List<T> GetArray<T>(string key, List<T> defaultValue);

    /// <summary>Runs the action now when initialized, else once at the next <see cref="Initialized"/>, whatever it reports.</summary>
    public void DoAfterInitialized(Action action)
    {
        if (IsInitialized)
        {
            action();
            return;
        }

        void OnInitialized(bool isSuccess)
        {
            Initialized -= OnInitialized;
            action();
        }

        Initialized += OnInitialized;
    }

    protected void SetRemoteSettingsReceived(bool isSuccess)
    {
        IsRemoteSettingsReceived = isSuccess;
        RemoteSettingsReceived?.Invoke(isSuccess);

        _pendingInitializationSuccess = isSuccess;
        // A second report while the first one's step still waits (scaled time standing still) joins that step,
        // which then reports the newer outcome, rather than being refused under the busy key.
        if (CoroutineController.IsCoroutineRunning(InitializationCoroutineKey)) return;
        CoroutineController.DoAfterFixedUpdate(CompleteInitialization, InitializationCoroutineKey, ignoreTimeScale: false);
    }

    private void CompleteInitialization()
    {
        IsInitialized = true;
        Initialized?.Invoke(_pendingInitializationSuccess);
    }
}
