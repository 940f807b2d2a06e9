using System.Collections;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;

namespace NimbusGM.Foundation;

/// <summary>
/// The SDK's routines under string keys: one routine per key (a second is refused or replaces the first),
/// stop and query by key, and delayed actions. Without an explicit key a routine is keyed by the class that
/// defines it and its own name, so every instance of one routine definition shares a key. Main thread only;
/// the routines run on the <see cref="CoroutineWorker"/> of the current world.
/// </summary>
public static class CoroutineController
{
    private static readonly Dictionary<string, NimCoroutine> Coroutines = new(StringComparer.Ordinal);

    private static readonly NimLog Log = new("CoroutineController", DebugLevels.Warning);

    public static event Action<NimCoroutine>? CoroutineStarted;

    public static event Action<NimCoroutine, bool>? CoroutineFinished;

    public static void StartCoroutine(IEnumerator? routine, bool overrideIfExists, Action<bool>? onFinished) =>
        StartCoroutine(routine, null, overrideIfExists, onFinished);

    /// <summary>Starts <paramref name="routine"/> under <paramref name="key"/>, or under its derived key when the key is null.</summary>
    public static void StartCoroutine(IEnumerator? routine, string? key, bool overrideIfExists, Action<bool>? onFinished)
    {
        key ??= KeyOf(routine);
        if (Coroutines.ContainsKey(key))
        {
            if (!overrideIfExists)
            {
                Log.Error(string.Format(
                    "Coroutine ALREADY exists! Key: {0}\nHint: You can override it or if you want multiple instances then give this coroutine a key!",
                    key));
                return;
            }
            Log.Info(string.Format("Coroutine already exists! It will be OVERRIDEN! Key: {0}", key));
            StopCoroutine(key);
        }
        StartCoroutine(key, routine, onFinished);
    }

    /// <summary>Stops the routine registered under <paramref name="key"/>; its callback follows at the wrapper's next step.</summary>
    public static void StopCoroutine(string key)
    {
        if (Coroutines.Remove(key, out var coroutine))
        {
            coroutine.Stop();
            CoroutineFinished?.Invoke(coroutine, true);
            Log.Debug("Coroutine is STOPPED! Key: " + key);
            return;
        }
        Log.Error("Coroutine does NOT exist! Key: " + key);
    }

    public static void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null) return;
        StopCoroutine(KeyOf(routine));
    }

    public static bool IsCoroutineRunning(string key) => Coroutines.TryGetValue(key, out var coroutine) && coroutine.Running;

    public static bool IsCoroutineRunning(IEnumerator? routine) => IsCoroutineRunning(KeyOf(routine));

    /// <summary>
    /// Runs <paramref name="actionToInvoke"/> once after <paramref name="time"/> seconds, real ones when
    /// <paramref name="ignoreTimeScale"/>. With a key it is a keyed routine; without one it cannot be stopped or queried.
    /// </summary>
    public static void DoAfterGivenTime(float time, Action actionToInvoke, string? key, bool overrideIfExists, bool ignoreTimeScale)
    {
        var routine = Delayed(time, actionToInvoke, ignoreTimeScale);
        if (key is not null) StartCoroutine(routine, key, overrideIfExists, null);
        else CoroutineWorker.Instance.StartCoroutine(routine);
    }

    /// <summary>As <see cref="DoAfterGivenTime"/>, after one fixed simulation step's worth of time as it is now.</summary>
    public static void DoAfterFixedUpdate(Action actionToInvoke, string? key, bool ignoreTimeScale)
    {
        var routine = Delayed(World.Current?.Time.FixedDeltaTime ?? 0.02f, actionToInvoke, ignoreTimeScale);
        if (key is null)
        {
            CoroutineWorker.Instance.StartCoroutine(routine);
            return;
        }
        // The registry holds one routine per key: replacing a live record here would let the old one's end
        // unregister the new one, so a key in use is refused as it is on the public start.
        if (Coroutines.ContainsKey(key))
        {
            Log.Error(string.Format(
                "Coroutine ALREADY exists! Key: {0}\nHint: You can override it or if you want multiple instances then give this coroutine a key!",
                key));
            return;
        }
        StartCoroutine(key, routine, null);
    }

    /// <summary>The key of a routine without an explicit one: its defining class's name followed by the routine's name.</summary>
    internal static string KeyOf(IEnumerator? routine)
    {
        if (routine is null) return "";
        var type = routine.GetType();
        var definingClass = type.DeclaringType;
        if (definingClass is null) return "";
        return WithoutArity(definingClass.Name) + RoutineName(type.Name);
    }

    internal static void ResetForTests()
    {
        Coroutines.Clear();
        CoroutineStarted = null;
        CoroutineFinished = null;
        CoroutineWorker.ResetForTests();
    }

    private static void StartCoroutine(string key, IEnumerator? routine, Action<bool>? onFinished)
    {
        Log.Debug("Coroutine will be started. Key: " + key);
        var coroutine = new NimCoroutine(key, routine, onFinished);
        coroutine.Finished += OnFinished;
        coroutine.Start();
        Coroutines.Add(key, coroutine);
        CoroutineStarted?.Invoke(coroutine);
    }

    private static void OnFinished(NimCoroutine coroutine, bool isStopped)
    {
        coroutine.Finished -= OnFinished;
        if (isStopped) return;
        if (!Coroutines.TryGetValue(coroutine.Key, out var registered) || !ReferenceEquals(registered, coroutine))
        {
            Log.Error("Coroutine does NOT exist! Key: " + coroutine.Key);
            return;
        }
        Coroutines.Remove(coroutine.Key);
        CoroutineFinished?.Invoke(coroutine, false);
    }

    private static IEnumerator Delayed(float time, Action action, bool ignoreTimeScale)
    {
        if (ignoreTimeScale) yield return new WaitForSecondsRealtime(time);
        else yield return new WaitForSeconds(time);
        action();
    }

    // Iterator methods compile to a class named "<Name>d__N" (a local function's to "<<Outer>g__Name|i_j>d"),
    // nested in the class that defines them; a hand-written routine class is named after itself.
    private static string RoutineName(string typeName)
    {
        if (!typeName.StartsWith('<')) return WithoutArity(typeName);
        var close = typeName.LastIndexOf(">d", StringComparison.Ordinal);
        var inner = close > 1 ? typeName[1..close] : typeName;
        var local = inner.IndexOf(">g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            var name = inner[(local + 4)..];
            var bar = name.IndexOf('|');
            return bar >= 0 ? name[..bar] : name;
        }
        return inner;
    }

    private static string WithoutArity(string name)
    {
        var tick = name.IndexOf('`');
        return tick >= 0 ? name[..tick] : name;
    }
}
