/*
 * Parses the bot's command line, loads the content and hands both to one of two paths. The
 * headless path plays through BotRunner, with an embedded server unless offline, then checks what
 * that server stored against the tries and turns the outcome into an exit code. The windowed path
 * first writes a starting save into the data folder, then lets DesktopHost run the game with the
 * bot added through its set-up callback. Both paths print the same table from level summaries.
 */
using Broadside.Engine.Hosting;
using Broadside.Engine.Logging;
using Broadside.Engine.Preferences;
using Broadside.Engine.Scene;
using Broadside.Game.Bot;
using Broadside.Game.Core;

namespace Broadside.Desktop.Hosting;

/// <summary>
/// The bot's entry (--bot): with --headless it plays the levels without a window as fast as the machine allows and
/// prints the per-level table; without, it plays the game in the window at real speed for watching, on a throw-away
/// data folder unless --data-dir names one, and prints the table when the last level is done or the window closes.
/// </summary>
public static class BotRun
{
    /// <summary>
    /// Returns 2 for a bad command line or content that fails to load, otherwise the chosen path's
    /// own code. Help is tested before the parse error, so it wins when both are present.
    /// </summary>
    public static int Run(string[] args)
    {
        var line = BotCommandLine.Parse(args);
        if (line.Remaining.Contains("--help") || line.Remaining.Contains("-h"))
        {
            Console.WriteLine(BotCommandLine.Usage);
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (line.Error is not null)
        {
            Console.Error.WriteLine(line.Error);
            Console.Error.WriteLine(BotCommandLine.Usage);
            return 2;
        }
        if (DesktopHost.LoadContentOrReport() is not { } content) return 2;
        return line.Headless ? RunHeadless(content, line) : RunWindow(content, line);
    }

    private static int RunHeadless(GameContent content, BotCommandLine line)
    {
        // No window will parse these leftovers, so they are refused here; the windowed path passes
        // them on to DesktopHost.
        if (line.Remaining.Count > 0)
        {
            Console.Error.WriteLine($"Not a headless bot option: {string.Join(' ', line.Remaining)}");
            Console.Error.WriteLine(BotCommandLine.Usage);
            return 2;
        }
        // Null when offline or when the server cannot start; the run then goes ahead without the
        // SDK callbacks and the later comparison counts as matched.
        using var server = line.Offline ? null : BotServer.Start(Console.Error);
        // Overwritten by the finishing callback inside BotRunner.Run, so read it only after that
        // call returns.
        var delivered = true;
        var result = BotRunner.Run(content, line.Run,
            configure: server is null ? null : host => server.Place(host.World),
            tryEnded: attempt => Console.Error.WriteLine($"level {attempt.Level} try {attempt.Try}: {attempt.Outcome}"),
            finishing: server is null ? null : host => delivered = BotSdk.Deliver(host));
        Print(line.Run, result.Levels);
        Console.WriteLine(BotReport.Totals(result));
        var matches = server is null || PrintServerView(server, result, delivered);
        foreach (var (channel, message) in result.Errors) Console.WriteLine($"{channel}: {message}");
        if (result.StoppedEarly is { } why) Console.WriteLine($"Stopped early: {why}.");
        return result.StoppedEarly is null && result.Errors.Count == 0 && matches ? 0 : 1;
    }

    /// <summary>Prints what the server stored of the run; false when its progress records do not match the tries.</summary>
    private static bool PrintServerView(BotServer server, BotRunResult result, bool delivered)
    {
        Console.WriteLine();
        // With an id of 0 there is no player to look up, so the result is false and the process
        // exits with 1.
        if (NimbusGM.Session.NimGm.PlayerId == 0)
        {
            Console.WriteLine("The server's view: the SDK never completed its handshake.");
            return false;
        }
        var view = server.Read(NimbusGM.Session.NimGm.PlayerId);
        Console.WriteLine($"The server's view of player {NimbusGM.Session.NimGm.PlayerId}:");
        Console.WriteLine();
        Console.Write(BotReport.ServerTable(view));
        if (!delivered) Console.WriteLine("The SDK still held progress steps when the wait for their delivery ran out.");
        var differences = view.Differences(result.Attempts);
        if (differences.Count == 0) Console.WriteLine("The progress records match the levels played.");
        foreach (var difference in differences) Console.WriteLine("Mismatch: " + difference + ".");
        return delivered && differences.Count == 0;
    }

    private static int RunWindow(GameContent content, BotCommandLine line)
    {
        var args = new List<string>(line.Remaining);
        // The folder goes into the argument list because DesktopHost parses that list and must
        // open the same folder the save is written to.
        if (!args.Contains("--data-dir"))
        {
            args.Add("--data-dir");
            args.Add(Path.Combine(Path.GetTempPath(), "broadside-bot-" + Guid.NewGuid().ToString("N")));
        }
        var folder = args[args.IndexOf("--data-dir") + 1];
        Directory.CreateDirectory(folder);
        // This store must be closed before DesktopHost opens its own on the folder; while it was
        // held, the game would fall back to in-memory preferences and miss the starting save.
        using (var store = new PreferenceStore(folder, new PlatformLog()))
        {
            BotSave.Write(store, content, line.Run.FirstLevel, line.Run.MaxUpgrades);
            store.Flush();
        }
        if (line.Seed is { } seed) args.AddRange(["--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        args.AddRange(["--scene", BroadsideGame.SceneName]);

        // Stays null when DesktopHost returns before the callback, as on a bad option, and then no
        // table is printed.
        LevelRecorder? recorder = null;
        var code = DesktopHost.Run([.. args], world =>
        {
            if (!world.Scenes.Contains(BroadsideGame.SceneName)) BroadsideGame.Register(world, content);
            recorder = new LevelRecorder(world);
            world.AddSystem(FrameStage.Input, new BotPlayer(world, line.Run.Bot));
            world.AddSystem(FrameStage.LateUpdate, new QuitAfter(line.Run.LastLevel));
        });
        if (recorder is not null)
        {
            Print(line.Run, LevelSummary.Of(recorder.Attempts));
            recorder.Dispose();
        }
        return code;
    }

    private static void Print(BotRunOptions run, IReadOnlyList<LevelSummary> levels)
    {
        var bot = run.Bot;
        Console.WriteLine($"Bot skill {bot.Skill:0.##}, seed {bot.Seed}, upgrades {bot.Upgrades}, {bot.Tries} tries a level{(run.MaxUpgrades ? ", all upgrades at the top" : "")}{(bot.Lose ? ", playing to lose" : "")}, levels {run.FirstLevel}-{run.LastLevel}.");
        Console.WriteLine();
        Console.Write(BotReport.Table(levels));
        Console.WriteLine();
    }

    /// <summary>Closes the window once a level past the last one is being loaded.</summary>
    private sealed class QuitAfter(int lastLevel) : IFrameSystem
    {
        public void Run(World world, FrameStage stage)
        {
            // With a last level of 5, the window stays open while PlayerLevel is 5 and quits at 6.
            if (PlayerData.Instance.PlayerLevel > lastLevel) world.Application.Quit();
        }
    }
}
