using System.Collections;

namespace NimbusGM.Foundation;

/// <summary>The keyed routine operations of <see cref="CoroutineController"/>, called on the routine.</summary>
public static class EnumeratorExtensions
{
    public static void StartCoroutine(this IEnumerator? routine, bool overrideIfExists, Action<bool>? onFinished) =>
        CoroutineController.StartCoroutine(routine, overrideIfExists, onFinished);

    public static void StartCoroutine(this IEnumerator? routine, string? key, bool overrideIfExists, Action<bool>? onFinished) =>
        CoroutineController.StartCoroutine(routine, key, overrideIfExists, onFinished);

    public static void StopCoroutine(this IEnumerator? routine) => CoroutineController.StopCoroutine(routine);

    /// <summary>Stops by <paramref name="key"/> alone; the routine itself is not consulted.</summary>
    public static void StopCoroutine(this IEnumerator? routine, string key) => CoroutineController.StopCoroutine(key);
}
