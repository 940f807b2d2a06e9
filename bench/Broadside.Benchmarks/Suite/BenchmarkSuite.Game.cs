/*
 * Builds the report's Markdown section on the simulated level. It first collects one line of
 * figures from each --level-sim run, then looks values up in those lines by the keys
 * LevelSimulation prints, so renaming a key there means changing it here. Figures that combine two
 * keys are computed within a run before a median is taken. The text is returned only after all
 * runs have given a line.
 */
using System.Globalization;
using System.Text;

namespace Broadside.Benchmarks.Suite;

internal static partial class BenchmarkSuite
{
    private static string Game(string root, Options options)
    {
        var lines = new List<string>();
        for (var i = 0; i < options.Runs; i++)
        {
            var (code, output) = Self(root, "--level-sim", TimeSpan.FromMinutes(3));
            // The exit code serves only the message. A lost level exits with 1 but still prints
            // its figures, so that run is kept and lowers the count of wins in the text below.
            lines.Add(Stats.Line(output, "level-sim") ?? throw new InvalidOperationException("--level-sim printed no figures (exit " + code + ")"));
        }
        double Median(string key) => Stats.Median(lines.Select(l => Stats.After(l, key)));
        var fps = lines.Select(l => Stats.After(l, "fps")).ToArray();
        // Frames per second are inverse to frame cost, so the empty rate goes on top: 100,000
        // empty and 20,000 in the level make a level frame 5 times as dear. Both rates come from
        // the same process, which keeps differences between runs out of the ratio.
        var ratios = lines.Select(l => Stats.After(l, "empty-fps") / Stats.After(l, "fps")).ToArray();
        // Divides each run's total bytes by its own frame count, then takes the median: 3,000
        // bytes over 1,500 frames count as 2.0 B for that run. The stage is the key prefix,
        // "runner" or "battle".
        double PerFrame(string stage) => Stats.Median(lines.Select(l => Stats.After(l, stage + "-bytes") / Stats.After(l, stage + "-frames")));

        var text = new StringBuilder();
        text.AppendLine("### The game simulated headless").AppendLine();
        // The win count looks for "won True", the way .NET prints a true bool in the simulation's
        // line.
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"`--level-sim`, {lines.Count} runs, each in its own process: level 1 played once to warm up, then replayed from the same coins and measured, steered by scripted drags along the better boards, the battle button tapped, until the result panel ({Median("frames"):0} frames of 1/60 s, won in {lines.Count(l => l.Contains("won True", StringComparison.Ordinal))} of {lines.Count} runs). The baseline is an empty headless frame measured in the same process."));
        text.AppendLine();
        text.AppendLine("| Figure | Median of runs | Runs |").AppendLine("|---|---:|---:|");
        text.AppendLine($"| whole level, frames per second (wall clock) | {Stats.Format(Stats.Median(fps), "0")} | {Stats.Range(fps, "0")} |");
        text.AppendLine($"| empty headless frame, frames per second | {Stats.Format(Median("empty-fps"), "0")} | {Stats.Range(lines.Select(l => Stats.After(l, "empty-fps")), "0")} |");
        text.AppendLine($"| a frame of the level ÷ an empty frame | {Stats.Format(Stats.Median(ratios), "0.0")}× | {Stats.Range(ratios, "0.0")} |");
        // An average can hide one large allocation among many frames that made none, so the last
        // column gives the number of frames that allocated instead of a range.
        text.AppendLine($"| runner stage: bytes allocated per frame (average over {Median("runner-frames"):0} frames) | {Stats.Format(PerFrame("runner"), "0.0")} B | frames that allocated: {Stats.Format(Median("runner-allocating-frames"), "0")} |");
        text.AppendLine($"| battle: bytes allocated per frame (average over {Median("battle-frames"):0} frames) | {Stats.Format(PerFrame("battle"), "0.0")} B | frames that allocated: {Stats.Format(Median("battle-allocating-frames"), "0")} |");
        text.AppendLine();
        text.AppendLine("The measured play is a replay, so its gates building boats, coins, arrows, sinkings, the finish line, the battle and the result panel all come after their warm-up; `StageAllocationTests` checks headless that the runner stage up to the battle button and the battle from its first volley to the open result panel allocate 0 B on the main thread.");
        text.AppendLine();
        return text.ToString();
    }
}
