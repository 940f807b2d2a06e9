/*
 * Measures how long each write to a preference store takes and prints the spread for three kinds
 * of value. Run creates a store in a fresh folder, warms it up, then has Measure time one kind
 * after another on that same store. Measure returns sorted times and Report reads percentiles from
 * them by index. The printed labels are read back by the suite's engine section, so the two must
 * change together.
 */
using System.Diagnostics;
using System.Globalization;
using Broadside.Engine.Logging;
using Broadside.Engine.Preferences;

namespace Broadside.Benchmarks.Preferences;

/// <summary>
/// "--prefs-p99 [writes] [folder]": times single preference writes one by one and prints the
/// percentiles of their latency. BenchmarkDotNet reports means; the goal is about the tail.
/// </summary>
public static class PreferenceWriteLatency
{
    public static void Run(string[] args)
    {
        var writes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20_000;
        var root = args.Length > 1 ? args[1] : Path.GetTempPath();
        var folder = Path.Combine(root, "broadside-prefs-p99-" + Guid.NewGuid().ToString("N"));
        var keys = Enumerable.Range(0, 200).Select(i => "gmKey" + i).ToArray();
        // Two texts taking turns: SQLite skips rewriting a row whose bytes did not change.
        string[] texts = [new('x', 120), new('y', 120)];
        try
        {
            // Being declared inside the try, the store is disposed before the finally block
            // deletes its folder.
            using var store = new PreferenceStore(folder, new PlatformLog());
            // Writes each of the 200 keys ten times, so the timed integer writes update keys that
            // already exist.
            for (var i = 0; i < 2_000; i++) store.SetInt(keys[i % keys.Length], i);

            Report("SetInt", Measure(writes, i => store.SetInt(keys[i % keys.Length], i)));
            // The text changes once per pass over the keys: writes 0 to 199 store the first, 200
            // to 399 the second, so a key gets a different text each time it comes round.
            Report("SetString (120 chars)", Measure(writes, i => store.SetString(keys[i % keys.Length], texts[i / keys.Length % 2])));
            Report("SetFloat", Measure(writes, i => store.SetFloat(keys[i % keys.Length], i * 0.5f)));
            Console.WriteLine($"{writes} writes each, 200 keys, in {folder}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Times each call on its own and returns microseconds in ascending order, as Report needs. The
    /// array is allocated before the first timing.
    /// </summary>
    private static double[] Measure(int writes, Action<int> write)
    {
        var micros = new double[writes];
        for (var i = 0; i < writes; i++)
        {
            var start = Stopwatch.GetTimestamp();
            write(i);
            micros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(micros);
        return micros;
    }

    private static void Report(string name, double[] sorted)
    {
        // Takes the sample at p times the length, without interpolation: for 20,000 samples p99 is
        // index 19,800. The Min keeps the index inside the array; at least one sample is required.
        double At(double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-22} p50 {At(0.50),7:F1} us   p90 {At(0.90),7:F1} us   p99 {At(0.99),7:F1} us   p99.9 {At(0.999),7:F1} us   max {sorted[^1],8:F1} us"));
    }
}
