/*
 * Measures the server's throughput and checks that what it acknowledged was stored. RunAsync
 * registers a game and its players directly in the store, starts this same assembly again as the
 * server, and loads first the trivial endpoint and then the ingest endpoint. It then stops the
 * server, reopens the store and compares the counts. The order matters: the server must have ended
 * before the records are counted, so that its queued writes are in. The printed lines are parsed
 * by the benchmark suite, which makes their format a contract.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using NimbusGM.Server.Games;
using NimbusGM.Server.Storage;

namespace NimbusGM.LoadTest;

/// <summary>
/// Starts the server as a child process pinned to the first cores, posts forms from the other cores for a
/// bounded time and count, reports throughput and latency, stops the server and counts what was stored.
/// </summary>
internal static class LoadRun
{
    private const int Players = 1000;
    /// <summary>
    /// Used both to build each request and to turn acknowledged requests into records, so the two
    /// counts stay comparable.
    /// </summary>
    private const int RecordsPerRequest = 5;

    public static async Task<int> RunAsync(string[] args)
    {
        var settings = Settings.Parse(args);
        var folder = Directory.CreateTempSubdirectory("nimbusgm-load-").FullName;
        // A random schema name keeps the count of one PostgreSQL run apart from the rows of
        // another. The SQLite store gets the same separation from its temporary folder.
        var schema = "load_" + Guid.NewGuid().ToString("N")[..12];
        try
        {
            // The preparing store is disposed before the server starts, so the two do not hold the
            // database at the same time.
            var (game, players) = await PrepareAsync(settings, folder, schema);
            using var server = StartServer(settings, folder, schema, out var baseAddress);
            try
            {
                var ceiling = await LoadAsync(settings, baseAddress + "/ceiling", game, players, "ceiling");
                var progress = await LoadAsync(settings, baseAddress + "/tracker/updatePlayerProgress", game, players, "updatePlayerProgress");
                Stop(server);
                await using var store = OpenStore(settings, folder, schema);
                await store.MigrateAsync();
                var stored = await store.CountProgressRecordsAsync(game.GameId);
                // Covers the warm-up as well, since those requests were stored too. 1,000
                // acknowledged requests stand for 5,000 records.
                var acknowledged = progress.Acknowledged * RecordsPerRequest;
                Console.WriteLine(ceiling);
                Console.WriteLine(progress);
                Console.WriteLine($"records acknowledged {acknowledged}, stored {stored}: {(stored >= acknowledged ? "none lost" : "LOST " + (acknowledged - stored))}");
                // More stored than acknowledged is no loss: a request whose answer never arrived
                // may still have been written. The suite reads exit code 1 together with the
                // "records" line as lost records.
                return stored >= acknowledged ? 0 : 1;
            }
            finally
            {
                // Reached with a live server when an exception cut the run short or the graceful
                // stop ran out of time.
                if (!server.HasExited)
                {
                    server.Kill();
                }
            }
        }
        finally
        {
            // Runs after the inner block has disposed the store and dealt with the server, as both
            // use the database file in this folder.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<(CreatedGame Game, long[] Players)> PrepareAsync(Settings settings, string folder, string schema)
    {
        await using var store = OpenStore(settings, folder, schema);
        await store.MigrateAsync();
        var game = await GameRegistration.CreateAsync(store, "Load");
        // The registrations run concurrently, but Task.WhenAll returns them in the order of the
        // range.
        var players = await Task.WhenAll(Enumerable.Range(0, Players).Select(i =>
            store.InitializePlayerAsync(game.GameId, new PlayerFacts("load-" + i, 2, 3, 0, "English", "Pixel 7", "Android", 1, null))));
        return (game, players.Select(p => p.PlayerId).ToArray());
    }

    private static IGameStore OpenStore(Settings settings, string folder, string schema) => settings.Postgres is null
        ? new SqliteGameStore(Path.Combine(folder, "load.db"), new StoreOptions(), TimeProvider.System, NullLogger.Instance)
        : new PostgresGameStore(settings.Postgres, new StoreOptions(), TimeProvider.System, NullLogger.Instance, schema);

    /// <summary>
    /// Returns only once the server has printed its listening line, so the caller can post to
    /// baseAddress at once.
    /// </summary>
    private static Process StartServer(Settings settings, string folder, string schema, out string baseAddress)
    {
        // taskset pins every thread of the server from its start; the load generator should run on the other cores.
        var pin = OperatingSystem.IsLinux() && File.Exists("/usr/bin/taskset");
        var start = new ProcessStartInfo(pin ? "/usr/bin/taskset" : "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        if (pin)
        {
            start.ArgumentList.Add("-c");
            // The range is inclusive: 8 server cores give "0-7".
            start.ArgumentList.Add("0-" + (settings.ServerCores - 1).ToString(CultureInfo.InvariantCulture));
            start.ArgumentList.Add("dotnet");
        }

        // Port 0 lets the system choose a free port, which is why the address has to be read from
        // the server's output.
        foreach (var argument in new[] { typeof(LoadRun).Assembly.Location, "--serve", "--db", Path.Combine(folder, "load.db"), "--urls", "http://127.0.0.1:0" })
        {
            start.ArgumentList.Add(argument);
        }

        // Double underscores separate configuration sections in .NET environment variables. The
        // whole load comes from one address and one game, so limits per address or per game would
        // apply to all of it.
        start.Environment["Nimbus__RateLimits__PerAddressPerSecond"] = "0";
        start.Environment["Nimbus__RateLimits__PerGamePerSecond"] = "0";
        start.Environment["Nimbus__SqliteSynchronous"] = settings.Synchronous;
        // Tells the .NET runtime to size itself for the pinned cores, also where taskset is
        // missing and nothing is pinned.
        start.Environment["DOTNET_PROCESSOR_COUNT"] = settings.ServerCores.ToString(CultureInfo.InvariantCulture);
        if (settings.Postgres is not null)
        {
            start.Environment["ConnectionStrings__Postgres"] = settings.Postgres;
            start.Environment["Nimbus__PostgresSchema"] = schema;
            start.Environment["Nimbus__PostgresWriters"] = settings.PostgresWriters.ToString(CultureInfo.InvariantCulture);
        }

        var process = Process.Start(start)!;

        const string Prefix = "NimbusGM Server listening on ";
        // ReadLine blocks until the server writes, and returns null once its output closes. A
        // server that dies during startup therefore ends the loop and leads to the exception
        // below.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(Prefix, StringComparison.Ordinal))
            {
                baseAddress = line[Prefix.Length..];
                return process;
            }
        }

        throw new InvalidOperationException("The server ended before it listened.");
    }

    /// <summary>
    /// Sends the signal through the kill command because Process.Kill would end the server at once,
    /// with no chance to finish its writes.
    /// </summary>
    private static void Stop(Process server)
    {
        // A graceful stop (SIGTERM): in-flight requests finish and queued writes commit.
        using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        // Waits at most 30 seconds; a server still running after that is killed by the finally
        // block of RunAsync.
        server.WaitForExit(30_000);
    }

    /// <summary>
    /// Runs one loop per connection, each posting its next request only after the previous answer.
    /// The loops end at the time limit or when the shared counter passes MaxRequests. Latencies and
    /// the rate cover only the time after the warm-up, while the acknowledged and failed counts
    /// cover the whole run.
    /// </summary>
    private static async Task<Result> LoadAsync(Settings settings, string url, CreatedGame game, long[] players, string name)
    {
        // The connection limit equals the number of loops, so requests do not queue inside the
        // client and inflate the latencies.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = settings.Connections, UseProxy = false })
        {
            Timeout = TimeSpan.FromSeconds(30),
        };
        var prefix = $"clientApiVersion=1.2&secretKey={Uri.EscapeDataString(game.SecretKey)}&gameId={game.GameId}&playerId=";
        long counter = 0;
        long acknowledged = 0;
        long failed = 0;
        var measuring = false;
        var latencies = new List<long>[settings.Connections];
        var warmUp = TimeSpan.FromSeconds(settings.WarmUpSeconds);
        var total = warmUp + TimeSpan.FromSeconds(settings.Seconds);
        var clock = Stopwatch.StartNew();
        long measuredStart = 0;
        long measuredRequests = 0;

        var loops = Enumerable.Range(0, settings.Connections).Select(loop => Task.Run(async () =>
        {
            // Each loop adds to its own list, so no lock is needed. The initial room for 65,536
            // entries puts off regrowing it while measuring.
            var mine = latencies[loop] = new List<long>(1 << 16);
            while (clock.Elapsed < total)
            {
                var n = Interlocked.Increment(ref counter);
                if (n > settings.MaxRequests)
                {
                    return;
                }

                // The counter walks the players in turn: with 1,000 of them, requests 1 and 1001
                // go to the same player. ASCII is enough because the secret and the JSON are
                // percent-encoded.
                var body = Encoding.ASCII.GetBytes(prefix + players[n % players.Length].ToString(CultureInfo.InvariantCulture) + "&progress=" + Progress(n));
                using var content = new ByteArrayContent(body);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
                var started = Stopwatch.GetTimestamp();
                // Stays false when the connection fails or the 30-second timeout cancels the
                // request, so both count as not acknowledged. An answer counts by its body, not by
                // its HTTP status.
                var ok = false;
                try
                {
                    using var response = await http.PostAsync(url, content);
                    var text = await response.Content.ReadAsStringAsync();
                    ok = text.Contains("\"ServerReturnCode\":0", StringComparison.Ordinal);
                }
                catch (HttpRequestException)
                {
                }
                catch (TaskCanceledException)
                {
                }

                Interlocked.Increment(ref ok ? ref acknowledged : ref failed);
                // Checked after the answer, so a request sent during the warm-up but answered
                // later is still measured.
                if (Volatile.Read(ref measuring))
                {
                    mine.Add(Stopwatch.GetTimestamp() - started);
                    Interlocked.Increment(ref measuredRequests);
                }
            }
        })).ToArray();

        await Task.Delay(warmUp);
        // Taken before the flag is raised, so no measured request can finish before the window
        // begins.
        measuredStart = Stopwatch.GetTimestamp();
        Volatile.Write(ref measuring, true);
        await Task.WhenAll(loops);
        // Uses the real elapsed time, since the loops finish their last requests after the nominal
        // end.
        var seconds = Stopwatch.GetElapsedTime(measuredStart).TotalSeconds;
        var all = latencies.Where(l => l is not null).SelectMany(l => l).Order().ToArray();
        // Picks from the sorted latencies by index: of 1,000 values, p50 takes index 500 and p99
        // index 990. The maximum would ask for index 1000 and is held to 999. With no values the
        // result is 0.
        double Milliseconds(double quantile) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(all.Length * quantile))] * 1000.0 / Stopwatch.Frequency;
        return new Result(name, measuredRequests / seconds, Milliseconds(0.5), Milliseconds(0.99), Milliseconds(1.0), acknowledged, failed);
    }

    // Five records; the duration changes with every request, so no two consecutive batches of a player are the same.
    private static string Progress(long n)
    {
        // Writes the JSON array already percent-encoded (%5B is "[", %2C a comma), which spares an
        // escaping pass per request. For n = 123456 the five steps L001 to L005 carry the duration
        // 23456 and the statuses 0, 1, 0, 1, 0.
        var builder = new StringBuilder("%5B");
        for (var k = 0; k < RecordsPerRequest; k++)
        {
            if (k > 0)
            {
                builder.Append("%2C");
            }

            builder.Append(CultureInfo.InvariantCulture, $"%7B%22stepName%22%3A%22L{k + 1:000}%22%2C%22stepCount%22%3A1%2C%22stepDuration%22%3A{n % 100_000}%2C%22status%22%3A{k % 2}%7D");
        }

        return builder.Append("%5D").ToString();
    }

    private sealed record Result(string Name, double RequestsPerSecond, double P50, double P99, double Max, long Acknowledged, long Failed)
    {
        /// <summary>
        /// BenchmarkSuite finds this line by its leading name, the rate by the word before "req/s"
        /// and the latencies by the number after "p50" and "p99", so a change here needs one there.
        /// </summary>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Name,-22} {RequestsPerSecond,9:F0} req/s  p50 {P50,6:F2} ms  p99 {P99,6:F2} ms  max {Max,7:F1} ms  acknowledged {Acknowledged}  not acknowledged {Failed}");
    }

    private sealed record Settings(int Seconds, int WarmUpSeconds, int Connections, long MaxRequests, int ServerCores, string? Postgres, int PostgresWriters, string Synchronous)
    {
        public static Settings Parse(string[] args)
        {
            // Gives the argument after the first occurrence of the name, or null when the name is
            // absent or comes last. A value that is not a number makes Int throw rather than use
            // its fallback.
            string? Value(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
            int Int(string name, int fallback) => Value(name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;
            // The server cores are capped at what this process sees: with 4 processors, the
            // default of 8 becomes 4. An explicit --postgres wins over --store-postgres, and when
            // neither yields a connection string the run uses SQLite.
            return new Settings(
                Int("--seconds", 10),
                Int("--warmup", 3),
                Int("--connections", 128),
                Value("--max-requests") is { } max ? long.Parse(max, CultureInfo.InvariantCulture) : 2_000_000,
                Math.Min(Int("--server-cores", 8), Environment.ProcessorCount),
                Value("--postgres") ?? (args.Contains("--store-postgres") ? Environment.GetEnvironmentVariable("NIMBUSGM_TEST_PG") : null),
                Int("--postgres-writers", 4),
                Value("--sqlite-synchronous") ?? "FULL");
        }
    }
}
