/*
 * Measures how long the desktop program takes to render a frame inside a virtual X display and
 * writes the result as a Markdown section. It builds the program, runs its --bench-render mode
 * several times through ChildProcess, and reads the "scene:", "empty:" and "allocated" lines back
 * with Stats. Each run yields one value per figure, and the table shows medians and ranges over
 * the runs. Without xvfb-run the section holds only its heading and a skip note.
 */
using System.Globalization;
using System.Text;

namespace Broadside.Benchmarks.Suite;

internal static partial class BenchmarkSuite
{
    private const double RenderSeconds = 5;

    private static string Window(string root, Options options)
    {
        var text = new StringBuilder();
        text.AppendLine("### The window under Xvfb").AppendLine();
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            text.AppendLine("Skipped: xvfb-run is not installed.").AppendLine();
            return text.ToString();
        }
        var (built, buildOutput) = ChildProcess.Run(root, "dotnet", ["build", "-c", "Release", "src/Broadside.Desktop", "-v", "quiet", "-nologo"], TimeSpan.FromMinutes(5), echo: false);
        if (built != 0) throw new InvalidOperationException("the desktop build failed: " + buildOutput);
        var dll = Path.Combine(root, "src", "Broadside.Desktop", "bin", "Release", "net10.0", "Broadside.dll");

        var runs = new List<string>();
        for (var i = 0; i < options.WindowRuns; i++)
        {
            // The screen settings stay one argument because ChildProcess passes a list, not a
            // command string; xvfb-run hands them on to the X server. With -a it looks for a free
            // display number itself.
            var (code, output) = ChildProcess.Run(root, "xvfb-run",
                ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", dll, "--bench-render", RenderSeconds.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromMinutes(2));
            // The exit code alone is not enough: a run also has to print its "scene:" line, or
            // there would be nothing to read a median from.
            if (code != 0 || Stats.Line(output, "scene:") is null) throw new InvalidOperationException("--bench-render failed (exit " + code + ")");
            runs.Add(output);
        }
        var scene = runs.Select(o => Stats.After(Stats.Line(o, "scene:")!, "median")).ToArray();
        var scenes95 = runs.Select(o => Stats.After(Stats.Line(o, "scene:")!, "p95")).ToArray();
        var empty = runs.Select(o => Stats.After(Stats.Line(o, "empty:")!, "median")).ToArray();
        // The scene is compared with the empty frame of its own run, so 4 ms over 0.5 ms gives 8
        // whatever the other runs measured.
        var ratios = scene.Zip(empty, (s, e) => s / e).ToArray();
        // Stats.After wants white space straight after its key, so the colon is taken off first:
        // "frame: 12.5" becomes "frame 12.5" and yields 12.5.
        var bytes = runs.Select(o => Stats.After(Stats.Line(o, "allocated per scene frame:")!.Replace("frame:", "frame", StringComparison.Ordinal), "frame")).ToArray();

        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"`Broadside.dll --bench-render {RenderSeconds}` under `xvfb-run -a -s \"-screen 0 1280x1024x24\"`, {runs.Count} runs: the `RenderBench` scene (the heaviest battle: 7 boats, 12 pirate ships, 30 gates, 20 cannonballs, 300 particles) uncapped after 180 warm-up frames, then as many empty frames (clear and present) in the same window. Each figure is the median of the runs' medians."));
        text.AppendLine();
        // The description of what was drawn comes from the first run alone, and is left out when
        // that run printed no such line.
        var drawn = Stats.Line(runs[0], "drawn:");
        var window = Stats.Line(runs[0], "window ");
        if (drawn is not null) text.AppendLine($"Drawn: {drawn["drawn:".Length..].Trim()}; {window}.").AppendLine();
        text.AppendLine("| Frame | Median | Runs | Ratio to empty frame |").AppendLine("|---|---:|---:|---:|");
        // The frame rate is derived from the median time rather than measured: 4 ms gives 1000 / 4
        // = 250 fps.
        text.AppendLine($"| RenderBench scene | {Stats.Format(Stats.Median(scene), "0.00")} ms ({Stats.Format(1000 / Stats.Median(scene), "0")} fps) | {Stats.Range(scene, "0.00")} ms | {Stats.Format(Stats.Median(ratios), "0.0")}× |");
        text.AppendLine($"| RenderBench scene, p95 | {Stats.Format(Stats.Median(scenes95), "0.00")} ms | {Stats.Range(scenes95, "0.00")} ms | |");
        text.AppendLine($"| empty frame | {Stats.Format(Stats.Median(empty), "0.00")} ms | {Stats.Range(empty, "0.00")} ms | 1 |");
        text.AppendLine();
        text.AppendLine($"Managed bytes allocated per scene frame (main thread): {Stats.Range(bytes, "0.0")} B over the runs.");
        text.AppendLine();
        return text.ToString();
    }
}
