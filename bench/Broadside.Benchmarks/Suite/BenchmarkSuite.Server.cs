/*
 * Writes the Markdown section that compares two server stores under HTTP load. Server builds the
 * load test once, then hands each store to Store, which launches the built program repeatedly and
 * keeps its printed output. Rate and Row pick the numbers out of those lines as text, so the
 * parsing holds only while LoadRun keeps its line prefixes and its "req/s", "p50" and "p99" marks.
 * The PostgreSQL rows need a connection string in the environment; without it a "skipped" row
 * takes their place.
 */
using System.Globalization;
using System.Text;

namespace Broadside.Benchmarks.Suite;

internal static partial class BenchmarkSuite
{
    private const string LoadSeconds = "5";

    private static string Server(string root, Options options)
    {
        // The build runs first because Store starts the compiled DLL directly. Its output is not
        // echoed and surfaces only in the exception below.
        var built = ChildProcess.Run(root, "dotnet", ["build", "-c", "Release", "bench/NimbusGM.LoadTest", "-v", "quiet", "-nologo"], TimeSpan.FromMinutes(5), echo: false);
        if (built.ExitCode != 0) throw new InvalidOperationException("the load test build failed: " + built.Output);
        var text = new StringBuilder();
        text.AppendLine("### The server under load").AppendLine();
        text.AppendLine($"`NimbusGM.LoadTest --seconds {LoadSeconds} --warmup 2`, {options.WindowRuns} runs per store: the server a child process on cores 0–7, the load generator on the other cores, 128 connections posting `updatePlayerProgress` forms of five records from 1,000 players, after the trivial endpoint `/ceiling` in the same server process (the ceiling of HTTP and form parsing). Each figure is the median of the runs; the ratio is ingest ÷ ceiling of the same run.");
        text.AppendLine();
        text.AppendLine("| Store | Endpoint | Requests/s | Runs | p50 | p99 | Ratio to ceiling | Records acknowledged / stored |").AppendLine("|---|---|---:|---:|---:|---:|---:|---|");
        text.Append(Store(root, options, "SQLite (synchronous=FULL)", []));
        // Only tested for presence here: the child process inherits the variable and reads the
        // connection string itself when it sees --store-postgres.
        var postgres = Environment.GetEnvironmentVariable("NIMBUSGM_TEST_PG");
        if (string.IsNullOrEmpty(postgres)) text.AppendLine("| PostgreSQL | | skipped: NIMBUSGM_TEST_PG is not set | | | | | |");
        else text.Append(Store(root, options, "PostgreSQL", ["--store-postgres"]));
        text.AppendLine();
        return text.ToString();
    }

    private static string Store(string root, Options options, string name, string[] extra)
    {
        var dll = Path.Combine(root, "bench", "NimbusGM.LoadTest", "bin", "Release", "net10.0", "NimbusGM.LoadTest.dll");
        // The generator runs beside the server's eight cores when the machine has more.
        var cores = Environment.ProcessorCount;
        // With 16 cores the generator gets "8-15", with 10 it gets "8-9"; with 9 or fewer, or
        // without taskset, it runs unpinned. The array's length later tells which program to
        // start.
        string[] command = cores > 9 && File.Exists("/usr/bin/taskset")
            ? ["-c", "8-" + (cores - 1).ToString(CultureInfo.InvariantCulture), "dotnet", dll]
            : [dll];
        var outputs = new List<string>();
        for (var i = 0; i < options.WindowRuns; i++)
        {
            var (code, output) = ChildProcess.Run(root, command.Length > 1 ? "/usr/bin/taskset" : "dotnet", [.. command, "--seconds", LoadSeconds, "--warmup", "2", .. extra], TimeSpan.FromMinutes(3));
            // A run that lost records exits with 1 but still prints its "records" line, so it is
            // kept and shown in the table. Only a failure without that line stops the suite.
            if (code != 0 && Stats.Line(output, "records") is null) throw new InvalidOperationException($"the load run against {name} failed (exit {code})");
            outputs.Add(output);
        }
        string[] ceiling = [.. outputs.Select(o => Stats.Line(o, "ceiling") ?? "")];
        string[] ingest = [.. outputs.Select(o => Stats.Line(o, "updatePlayerProgress") ?? "")];
        // Each ingest rate is divided by the ceiling of the same run, so 20,000 against 80,000
        // req/s gives 0.25. The table shows the median of these ratios, not the ratio of two
        // medians.
        var ratios = ingest.Zip(ceiling, (p, c) => Rate(p) / Rate(c)).ToArray();
        var records = outputs.Select(o => Stats.Line(o, "records") ?? "").ToArray();
        var allStored = records.All(r => r.Contains("none lost", StringComparison.Ordinal));
        var text = new StringBuilder();
        text.AppendLine(Row(name, "`/ceiling` (same process)", ceiling, "1", "–"));
        // The last column needs at least one run, because it quotes the final "records" line. One
        // run without "none lost" is enough to turn the whole cell into RECORDS LOST.
        text.AppendLine(Row(name, "`updatePlayerProgress`", ingest, Stats.Format(Stats.Median(ratios), "0.00"),
            (allStored ? "all stored in every run; " : "RECORDS LOST; ") + "last run: " + records[^1].Replace("records ", "", StringComparison.Ordinal)));
        return text.ToString();
    }

    private static double Rate(string line)
    {
        // The printed columns are padded with spaces, so empty parts are dropped and the number
        // sits just before "req/s". A line without that mark, such as the empty one for missing
        // output, gives NaN.
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var at = Array.IndexOf(parts, "req/s");
        return at > 0 ? double.Parse(parts[at - 1], CultureInfo.InvariantCulture) : double.NaN;
    }

    private static string Row(string store, string endpoint, string[] lines, string ratio, string records)
    {
        var rates = lines.Select(Rate).ToArray();
        return $"| {store} | {endpoint} | {Stats.Format(Stats.Median(rates), "0")} | {Stats.Range(rates, "0")} | " +
            $"{Stats.Format(Stats.Median(lines.Select(l => Stats.After(l, "p50"))), "0.00")} ms | {Stats.Format(Stats.Median(lines.Select(l => Stats.After(l, "p99"))), "0.00")} ms | {ratio} | {records} |";
    }
}
