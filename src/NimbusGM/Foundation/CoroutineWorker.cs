using Broadside.Engine.Scene;

namespace NimbusGM.Foundation;

/// <summary>
/// The persistent object that steps the SDK's routines, created in the current world on first use and kept
/// across scene loads. <see cref="ActiveCoroutines"/> lists the registered keys in start order, for inspection.
/// </summary>
public sealed class CoroutineWorker : Component
{
    public const string ObjectName = "_CoroutineWorker";

    private static CoroutineWorker? _instance;

    public List<string> ActiveCoroutines = [];

    /// <summary>The live worker of the current world, created when there is none.</summary>
    public static CoroutineWorker Instance
    {
        get
        {
            // A worker left in another world (an earlier test's host) is not this world's worker.
            if (_instance == null || !ReferenceEquals(_instance.World, World.Current))
            {
                var host = new GameObject(ObjectName);
                _instance = host.AddComponent<CoroutineWorker>();
                DontDestroyOnLoad(host);
            }
            return _instance;
        }
    }

    internal static void ResetForTests() => _instance = null;

    protected override void Awake()
    {
        CoroutineController.CoroutineStarted += OnCoroutineStarted;
        CoroutineController.CoroutineFinished += OnCoroutineFinished;
    }

    protected override void OnDestroy()
    {
        CoroutineController.CoroutineStarted -= OnCoroutineStarted;
        CoroutineController.CoroutineFinished -= OnCoroutineFinished;
    }

    private void OnCoroutineStarted(NimCoroutine coroutine) => ActiveCoroutines.Add(coroutine.Key);

    private void OnCoroutineFinished(NimCoroutine coroutine, bool isStopped) => ActiveCoroutines.Remove(coroutine.Key);
}
