/*
 * Builds the report's Markdown section on engine costs, in two tables. The first comes from the
 * rows that EngineFigures returns. The second comes from repeated --prefs-p99 runs, whose printed
 * text is collected first and then searched for one line per kind of write. Percentiles are worked
 * out inside each run, and only their medians and ranges over the runs are formed here.
 */
using System.Globalization;
using System.Text;

namespace Broadside.Benchmarks.Suite;

internal static partial class BenchmarkSuite
{
    /// <summary>
    /// These must match the names PreferenceWriteLatency prints, since they serve both as search
    /// text and as row titles.
    /// </summary>
    private static readonly string[] WriteKinds = ["SetInt", "SetString (120 chars)", "SetFloat"];

    private static string Engine(string root, Options options)
    {
        var text = new StringBuilder();
        var artifacts = Directory.CreateTempSubdirectory("broadside-bdn-").FullName;
        IReadOnlyList<EngineFigures.Row> rows;
        // The rows are in memory once Run returns, so its artifacts folder can go at once, and it
        // goes too when Run throws.
        try
        {
            rows = EngineFigures.Run(options.Launches, artifacts);
        }
        finally
        {
            Directory.Delete(artifacts, recursive: true);
        }

        text.AppendLine("### Engine (BenchmarkDotNet)").AppendLine();
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"{options.Launches} launches × 5 iterations after 3 warm-up iterations; the median of all iterations. Frames are headless (1/60 s step) after 60 warm-up frames; ratios are to the empty headless frame, the tweens' to their plain lerp loop into an array, all measured in this run."));
        text.AppendLine();
        text.AppendLine("| Benchmark | Median | Ratio | Allocated per operation |").AppendLine("|---|---:|---:|---:|");
        foreach (var row in rows)
        {
            // A row without a ratio, or without an allocation figure, shows a dash rather than a
            // zero, which would read as a measurement.
            var ratio = row.Ratio is { } r ? r.ToString("0.00", CultureInfo.InvariantCulture) + "× " + row.RatioTo : "–";
            var allocated = row.AllocatedBytes is { } b ? b.ToString(CultureInfo.InvariantCulture) + " B" : "–";
            text.AppendLine($"| {row.Class.Name.Replace("Benchmarks", "", StringComparison.Ordinal)}: {row.Description} | {Stats.Time(row.MedianNanoseconds)} | {ratio} | {allocated} |");
        }
        text.AppendLine();

        var runs = new List<string>();
        // At least one run is made even when WindowRuns is 0, so the table has output to draw on.
        for (var i = 0; i < Math.Max(options.WindowRuns, 1); i++)
        {
            var (code, output) = Self(root, "--prefs-p99", TimeSpan.FromMinutes(3), "20000");
            // A failed run stops the whole section, so medians are not taken over fewer runs than
            // were asked for.
            if (code != 0) throw new InvalidOperationException("--prefs-p99 exited with " + code);
            runs.Add(output);
        }
        text.AppendLine("### Preferences: single writes").AppendLine();
        text.AppendLine($"`--prefs-p99 20000`, {runs.Count} runs (20,000 writes of each kind after 2,000 warm-up writes); the median of the runs' percentiles, the range of the runs' p99 after it. Target: p99 under 1 ms.");
        text.AppendLine();
        text.AppendLine("| Write | p50 | p99 | p99 of the runs | p99.9 | under 1 ms at p99 |").AppendLine("|---|---:|---:|---:|---:|---|");
        foreach (var kind in WriteKinds)
        {
            // The kind followed by a space is tried first; the printed name is padded to 22
            // columns, so a space does follow it. If neither form is found, the run contributes an
            // empty line, which keeps one entry per run.
            var lines = runs.Select(o => Stats.Line(o, kind + " ") ?? Stats.Line(o, kind) ?? "").ToArray();
            var p99s = lines.Select(l => Stats.After(l, "p99")).ToArray();
            // This is the median of the runs' own p99 values, not a p99 over all writes pooled:
            // 300, 320 and 900 give 320, and the range column still shows the 900.
            var p99 = Stats.Median(p99s);
            // Times are in microseconds, so 1000 is the 1 ms target; the test is strict, and
            // exactly 1000 gives NO.
            text.AppendLine($"| {kind} | {Stats.Format(Stats.Median(lines.Select(l => Stats.After(l, "p50"))), "0.0")} µs | {Stats.Format(p99, "0.0")} µs | {Stats.Range(p99s, "0.0")} µs | " +
                $"{Stats.Format(Stats.Median(lines.Select(l => Stats.After(l, "p99.9"))), "0.0")} µs | {(p99 < 1000 ? "yes" : "NO")} |");
        }
        text.AppendLine();
        return text.ToString();
    }
}
