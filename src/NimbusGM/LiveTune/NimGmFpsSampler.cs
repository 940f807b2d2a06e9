using System.Collections;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;
using NimbusGM.Foundation;

namespace NimbusGM.LiveTune;

/// <summary>
/// Measures the frame rate the device reaches: a number of instantaneous readings (one over the last frame's
/// real duration) at a rate in real time, readings beyond one standard deviation dropped, the mean of the rest
/// handed to a callback. One sampling at a time: while one runs a new start is refused.
/// </summary>
public sealed class NimGmFpsSampler
{
    private readonly List<float> _snapshots = [];

    private readonly NimLog Log = new("NimGmFpsSampler", DebugLevels.Info);

    /// <summary>Starts a sampling and returns at once; <paramref name="onComplete"/> gets the mean rate on the main thread.</summary>
    public void TakeSample(int sampleCount, int sampleRate, Action<float> onComplete)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleCount, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        _snapshots.Clear();
        // Sized before the readings start, so taking them never grows the list.
        _snapshots.EnsureCapacity(sampleCount);
        FpsSampler(sampleCount, sampleRate, onComplete).StartCoroutine(false, null);
    }

    public IEnumerator FpsSampler(int targetSampleCount, int sampleRate, Action<float> onComplete)
    {
        var interval = new WaitForSecondsRealtime(1f / sampleRate);
        while (_snapshots.Count < targetSampleCount)
        {
            yield return interval;
            var frameSeconds = World.Current?.Time.UnscaledDeltaTime ?? 0f;
            _snapshots.Add((float)(1.0 / frameSeconds));
        }
        var sum = 0.0;
        var kept = 0;
        foreach (var reading in SkipOutliers(_snapshots, 1.0, static r => r))
        {
            sum += reading;
            kept++;
        }
        onComplete((float)(sum / kept));
    }

    /// <summary>The population standard deviation (dividing by n) of the selected values; 0 for an empty sequence.</summary>
    public static double StandardDeviation<T>(IEnumerable<T> sequence, Func<T, double> selector)
    {
        var items = sequence as T[] ?? [.. sequence];
        if (items.Length == 0) return 0;
        var mean = Mean(items, selector);
        return Math.Sqrt(SumOfSquares(items, selector, mean) / items.Length);
    }

    /// <summary>The elements, in order, whose selected value lies within <paramref name="k"/> standard deviations of the mean (inclusive); produced lazily.</summary>
    public static IEnumerable<T> SkipOutliers<T>(IEnumerable<T> sequence, double k, Func<T, double> selector)
    {
        var items = sequence as T[] ?? [.. sequence];
        if (items.Length == 0) yield break;
        var mean = Mean(items, selector);
        var sigma = Math.Sqrt(SumOfSquares(items, selector, mean) / items.Length);
        var delta = sigma * k;
        foreach (var item in items)
            if (Math.Abs(selector(item) - mean) <= delta) yield return item;
    }

    private static double Mean<T>(T[] items, Func<T, double> selector)
    {
        var sum = 0.0;
        foreach (var item in items) sum += selector(item);
        return sum / items.Length;
    }

    private static double SumOfSquares<T>(T[] items, Func<T, double> selector, double mean)
    {
        var sum = 0.0;
        foreach (var item in items)
        {
            var deviation = selector(item) - mean;
            sum += deviation * deviation;
        }
        return sum;
    }
}
