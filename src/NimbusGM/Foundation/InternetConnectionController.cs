using System.Collections;
using Broadside.Engine.Device;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;

namespace NimbusGM.Foundation;

/// <summary>
/// Watches the platform's reachability once per real second. Connectivity means only that the platform reports
/// some network; no remote host is probed. <see cref="StatusChanged"/> is raised only when the answer flips
/// between reachable and not. Main thread only.
/// </summary>
public static class InternetConnectionController
{
    private static readonly NimLog Log = new("InternetConnectionController", DebugLevels.Info);
    private static readonly WaitForSecondsRealtime PollInterval = new(1f);

    private static bool _hasConnection;
    private static NetworkReachability _internetReachability = NetworkReachability.NotReachable;
    private static bool _isInitialized;

    public static event Action<bool>? StatusChanged;

    public static bool HasConnection
    {
        get => _hasConnection;
        set
        {
            if (_hasConnection == value) return;
            _hasConnection = value;
            StatusChanged?.Invoke(value);
        }
    }

    public static NetworkReachability InternetReachability
    {
        set
        {
            if (_internetReachability == value) return;
            _internetReachability = value;
            HasConnection = value != NetworkReachability.NotReachable;
        }
    }

    /// <summary>Reads the reachability now and starts the polling; later calls do nothing.</summary>
    public static void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        InternetReachability = CurrentReachability();
        Poll().StartCoroutine(false, null);
    }

    /// <summary>Runs the action now if connected, else once at the first report of a connection.</summary>
    public static void DoAfterConnectionAvailable(Action action)
    {
        if (HasConnection)
        {
            action();
            return;
        }

        void OnStatusChanged(bool hasConnection)
        {
            if (!hasConnection) return;
            StatusChanged -= OnStatusChanged;
            action();
        }

        StatusChanged += OnStatusChanged;
    }

    internal static void ResetForTests()
    {
        _hasConnection = false;
        _internetReachability = NetworkReachability.NotReachable;
        _isInitialized = false;
        StatusChanged = null;
    }

    private static IEnumerator Poll()
    {
        while (true)
        {
            InternetReachability = CurrentReachability();
            yield return PollInterval;
        }
    }

    private static NetworkReachability CurrentReachability() => World.Current?.Device.InternetReachability ?? NetworkReachability.NotReachable;
}
