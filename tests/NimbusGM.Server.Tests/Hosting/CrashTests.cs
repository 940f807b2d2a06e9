/*
 * Checks durability by killing a real server process under load and comparing what it acknowledged
 * with what the database holds afterwards. The game is registered directly in the store, then the
 * server is started on the same file and four players are initialized over HTTP. Sixteen loops
 * post progress and note a batch only once its success reply has arrived. After the kill the file
 * is reopened in this process and each noted record must be found in it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using NimbusGM.Server.Games;
using NimbusGM.Server.Hosting;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Tests.Hosting;

public sealed class CrashTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nimbusgm-crash-").FullName;

    private string Db => Path.Combine(_folder, "crash.db");

    [Fact]
    public async Task A_server_killed_during_a_load_run_keeps_every_record_it_acknowledged()
    {
        CreatedGame game;
        // The block disposes this store before the server process opens the same file.
        await using (var store = await OpenStoreAsync())
        {
            game = await GameRegistration.CreateAsync(store, "Broadside");
        }

        using var server = StartServerProcess(out var baseAddress);
        // The trailing slash matters: without it, relative request paths would replace "tracker"
        // instead of being appended to it.
        using var http = new HttpClient { BaseAddress = new Uri(baseAddress + "/tracker/") };
        var players = new long[4];
        for (var i = 0; i < players.Length; i++)
        {
            players[i] = await InitializeAsync(http, game, "device-" + i);
        }

        var acknowledged = new ConcurrentBag<(long Player, string Step)>();
        var sent = 0;
        using var stop = new CancellationTokenSource();
        var loops = Enumerable.Range(0, 16).Select(loop => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // The shared counter gives each batch its own number, so no step name repeats
                // across loops. Batch 6, for example, goes to players[2] with steps R6-0 to R6-4.
                var n = Interlocked.Increment(ref sent);
                var player = players[n % players.Length];
                var steps = Enumerable.Range(0, 5).Select(k => $"R{n}-{k}").ToArray();
                var progress = "[" + string.Join(",", steps.Select(s => $$"""{"stepName":"{{s}}","stepCount":1,"stepDuration":{{n}},"status":1}""")) + "]";
                try
                {
                    using var response = await http.PostAsync("updatePlayerProgress", Form(game, ("playerId", player.ToString()), ("progress", progress)));
                    // Records count only after the reply is read, so a batch cut off by the kill
                    // is left out whether or not it was stored.
                    if ((await response.Content.ReadAsStringAsync()).Contains("\"ServerReturnCode\":0"))
                    {
                        foreach (var step in steps)
                        {
                            acknowledged.Add((player, step));
                        }
                    }
                }
                catch (HttpRequestException)
                {
                    // The kill breaks open connections and refuses new ones; that is the expected
                    // end of a loop, not a failure.
                    return;
                }
            }
        })).ToArray();

        var deadline = Stopwatch.StartNew();
        // Waits for 2500 records, which is 500 batches of five, but at most about ten seconds so
        // that a slow machine still reaches the kill.
        while (acknowledged.Count < 5 * 500 && deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            await Task.Delay(20);
        }

        // The kill comes before the cancellation so that the loops are still sending when the
        // process dies.
        server.Kill();
        await server.WaitForExitAsync();
        stop.Cancel();
        await Task.WhenAll(loops);

        // Without this, a run in which nothing was acknowledged would pass with nothing to lose.
        Assert.NotEmpty(acknowledged);
        await using var reopened = await OpenStoreAsync();
        var stored = new HashSet<(long, string)>();
        foreach (var player in players)
        {
            foreach (var record in await reopened.ListProgressAsync(game.GameId, player))
            {
                stored.Add((player, record.StepName));
            }
        }

        // The check goes one way: stored records that were never acknowledged are allowed, as the
        // reply may have been lost after the write.
        var lost = acknowledged.Where(record => !stored.Contains(record)).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {acknowledged.Count} acknowledged records are missing.");
    }

    private Process StartServerProcess(out string baseAddress)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(NimbusServerHost).Assembly.Location);
        // Port 0 lets the system pick a free port, so the real address has to be read from the
        // server's output below.
        foreach (var argument in new[] { "serve", "--db", Db, "--urls", "http://127.0.0.1:0" })
        {
            start.ArgumentList.Add(argument);
        }

        // A double underscore in an environment variable name stands for the colon between .NET
        // configuration sections.
        start.Environment["Nimbus__RateLimits__PerAddressPerSecond"] = "0";
        start.Environment["Nimbus__RateLimits__PerGamePerSecond"] = "0";
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        var process = Process.Start(start)!;
        // Standard error is redirected, so it must be drained; a full pipe would block the server.
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        const string Prefix = "NimbusGM Server listening on ";
        // Blocks until the server announces its address; ReadLine returns null once the output
        // closes, which leads to the exception below.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(Prefix, StringComparison.Ordinal))
            {
                baseAddress = line[Prefix.Length..];
                return process;
            }
        }

        throw new InvalidOperationException("The server process ended before it listened.");
    }

    private async Task<SqliteGameStore> OpenStoreAsync()
    {
        var store = new SqliteGameStore(Db, new StoreOptions(), TimeProvider.System, NullLogger.Instance);
        await store.MigrateAsync();
        return store;
    }

    private static async Task<long> InitializeAsync(HttpClient http, CreatedGame game, string deviceId)
    {
        using var response = await http.PostAsync("initialize", Form(game, ("deviceId", deviceId)));
        using var reply = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return reply.RootElement.GetProperty("playerId").GetInt64();
    }

    /// <summary>
    /// Puts the three fields that identify client and game ahead of the caller's own, so each
    /// request carries the credentials of the registered game.
    /// </summary>
    private static FormUrlEncodedContent Form(CreatedGame game, params (string Name, string Value)[] fields) =>
        new(new[] { ("clientApiVersion", "1.2"), ("secretKey", game.SecretKey), ("gameId", game.GameId.ToString()) }
            .Concat(fields).Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
