/*
 * Builds the report's Markdown section on what the SDK adds to a frame. Each --sdk-frame run
 * prints figures with and without the SDK on one line, and Of pulls one key from all lines in run
 * order. That shared order lets the two series be paired run by run for the ratio and the
 * difference. The table then gives medians and ranges of these series.
 */
using System.Globalization;
using System.Text;

namespace Broadside.Benchmarks.Suite;

internal static partial class BenchmarkSuite
{
    private static string Sdk(string root, Options options)
    {
        var lines = new List<string>();
        for (var i = 0; i < options.Runs; i++)
        {
            // The argument 3 is the seconds measured for each of the two hosts; the introduction
            // below states it too, so change both together.
            var (code, output) = Self(root, "--sdk-frame", TimeSpan.FromMinutes(2), "3");
            lines.Add(Stats.Line(output, "sdk-frame") ?? throw new InvalidOperationException("--sdk-frame printed no figures (exit " + code + ")"));
        }
        // Keeps the order of the lines, so index n means the same run in every array; the Zip
        // calls below depend on it.
        double[] Of(string key) => [.. lines.Select(l => Stats.After(l, key))];
        var sdk = Of("sdk-us");
        var baseline = Of("baseline-us");
        var ratios = sdk.Zip(baseline, (s, b) => s / b).ToArray();
        // The difference is taken inside each run before the median, which need not equal the
        // difference of the medians. Runs of 12 and 10, 15 and 11, 13 and 8 differ by 2, 4 and 5,
        // median 4, while the medians 13 and 10 differ by 3.
        var extra = sdk.Zip(baseline, (s, b) => s - b).ToArray();

        var text = new StringBuilder();
        text.AppendLine("### The SDK per frame").AppendLine();
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"`--sdk-frame 3`, {lines.Count} runs, each in its own process with the real server embedded on loopback (as the desktop game embeds it): the host component placed, the handshake done, a level's progress step open, the session timer running, live tune on (its frame-rate sampler), connectivity polled every real second; 3 s of headless frames after 1,200 warm-up frames, next to the same host and scene without the SDK measured in the same process."));
        text.AppendLine();
        text.AppendLine("| Frame | Median of runs | Runs | Bytes allocated per frame |").AppendLine("|---|---:|---:|---:|");
        // Bytes are shown as a range over the runs, not a median, so a single run that allocated
        // stays visible.
        text.AppendLine($"| with the SDK running | {Stats.Format(Stats.Median(sdk), "0.00")} µs | {Stats.Range(sdk, "0.00")} µs | {Stats.Range(Of("sdk-bytes"), "0.00")} B |");
        text.AppendLine($"| the same frame without it (baseline) | {Stats.Format(Stats.Median(baseline), "0.00")} µs | {Stats.Range(baseline, "0.00")} µs | {Stats.Range(Of("baseline-bytes"), "0.00")} B |");
        text.AppendLine($"| ratio; the SDK's own share | {Stats.Format(Stats.Median(ratios), "0.00")}×; {Stats.Format(Stats.Median(extra), "0.00")} µs | {Stats.Range(ratios, "0.00")}× | |");
        text.AppendLine();
        return text.ToString();
    }
}
