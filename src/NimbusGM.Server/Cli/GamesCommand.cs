/*
 * Runs the games commands straight against the configured store. RunAsync splits the arguments,
 * builds the options from flags and environment, opens and migrates the store, then picks a
 * command by its name and number of words. The commands that load a file share SetAsync, which is
 * given the check and the store call as a delegate. Helpers return the exit code, 0 for success
 * and 1 after a message on error. They let GameConfigurationException and
 * StoreUnavailableException pass, because RunAsync turns both into messages.
 */
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using NimbusGM.Server.Games;
using NimbusGM.Server.Hosting;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Cli;

internal static class GamesCommand
{
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        var (positional, flags) = Split(args);
        if (positional.Count == 0)
        {
            await error.WriteLineAsync(CommandLine.Usage).ConfigureAwait(false);
            return 1;
        }

        // The later source wins, so a flag overrides the environment. "--off" is taken out because
        // it has no value, and the command-line provider would read the argument after it as one.
        var configuration = new ConfigurationBuilder()
            .AddEnvironmentVariables()
            .AddCommandLine(flags.Where(flag => flag != "--off").ToArray(), new Dictionary<string, string>(NimbusServerHost.SwitchMappings))
            .Build();
        var options = configuration.GetSection(NimbusServerOptions.Section).Get<NimbusServerOptions>() ?? new NimbusServerOptions();
        // The connection string is only a fallback; a value already bound from the options section
        // stays.
        options.Postgres ??= configuration.GetConnectionString("Postgres");

        await using var store = GameStoreFactory.Create(options, TimeProvider.System, NullLoggerFactory.Instance);
        try
        {
            // Awaited before the switch because the commands below use the store, and inside the
            // try so that an unavailable store ends in a message.
            await store.MigrateAsync().ConfigureAwait(false);
            // The count includes the command word, so "settings 7 file.json" has 3. In the file
            // commands the text is checked before the store call, so a rejected file changes
            // nothing. For "abtest" the parsed result is dropped and the text itself is stored. A
            // known command with the wrong number of words falls through to the usage text.
            return positional[0] switch
            {
                "add" when positional.Count == 2 => await AddAsync(store, positional[1], output).ConfigureAwait(false),
                "list" when positional.Count == 1 => await ListAsync(store, output).ConfigureAwait(false),
                "settings" when positional.Count == 3 => await SetAsync(positional, output, error,
                    (id, text) => store.SetGameSettingsAsync(id, GameSettingsDocument.Validate(text)), "Game settings").ConfigureAwait(false),
                "remote" when positional.Count == 3 => await SetAsync(positional, output, error,
                    (id, text) => store.SetRemoteSettingsAsync(id, RemoteSettingsDocument.Validate(text)), "Remote settings").ConfigureAwait(false),
                "abtest" when positional.Count == 2 && flags.Contains("--off") => await EndAbTestAsync(store, positional[1], output, error).ConfigureAwait(false),
                "abtest" when positional.Count == 3 => await SetAsync(positional, output, error,
                    (id, text) => { AbTestDefinition.Parse(text); return store.SetAbTestAsync(id, text); }, "A/B test").ConfigureAwait(false),
                "quality" when positional.Count == 3 => await SetAsync(positional, output, error,
                    (id, text) => store.SetQualityLevelsAsync(id, QualityLevelsDocument.Parse(text)), "Quality levels").ConfigureAwait(false),
                _ => await UsageAsync(error).ConfigureAwait(false),
            };
        }
        catch (GameConfigurationException e)
        {
            await error.WriteLineAsync(e.Message).ConfigureAwait(false);
            return 1;
        }
        catch (StoreUnavailableException e)
        {
            // The inner exception's message is preferred, with the outer one as fallback when
            // there is none.
            await error.WriteLineAsync("The store is unavailable: " + (e.InnerException?.Message ?? e.Message)).ConfigureAwait(false);
            return 1;
        }
    }

    private static async Task<int> AddAsync(IGameStore store, string name, TextWriter output)
    {
        var game = await GameRegistration.CreateAsync(store, name).ConfigureAwait(false);
        // This is the one place the two secrets are printed, so this output must not be dropped or
        // shortened.
        await output.WriteLineAsync($"""
            Created game "{game.Name}".
            gameId: {game.GameId}
            secretKey: {game.SecretKey}
            testStoreKey: {game.TestStorePrivateKey}
            The secret key and the test store signing key are shown only this once; the server keeps neither in the clear.
            """).ConfigureAwait(false);
        return 0;
    }

    private static async Task<int> ListAsync(IGameStore store, TextWriter output)
    {
        foreach (var game in await store.ListGamesAsync().ConfigureAwait(false))
        {
            await output.WriteLineAsync($"{game.GameId}\t{game.Name}\t{game.CreatedAt:u}").ConfigureAwait(false);
        }

        return 0;
    }

    /// <summary>
    /// Checks the id, then reads the file, then calls set, so a bad id or unreadable file never
    /// reaches the store. The delegate returns false when the game does not exist and throws
    /// GameConfigurationException when the text is unusable.
    /// </summary>
    private static async Task<int> SetAsync(List<string> positional, TextWriter output, TextWriter error, Func<int, string, Task<bool>> set, string what)
    {
        // NumberStyles.None accepts digits only, so "-7" and "+7" are refused as ids.
        if (!int.TryParse(positional[1], NumberStyles.None, CultureInfo.InvariantCulture, out var gameId))
        {
            await error.WriteLineAsync($"\"{positional[1]}\" is not a game id.").ConfigureAwait(false);
            return 1;
        }

        string text;
        try
        {
            text = await File.ReadAllTextAsync(positional[2]).ConfigureAwait(false);
        }
        catch (IOException e)
        {
            await error.WriteLineAsync($"Cannot read {positional[2]}: {e.Message}").ConfigureAwait(false);
            return 1;
        }

        if (!await set(gameId, text).ConfigureAwait(false))
        {
            await error.WriteLineAsync($"There is no game {gameId}.").ConfigureAwait(false);
            return 1;
        }

        await output.WriteLineAsync($"{what} of game {gameId} set; the next initialize sends them.").ConfigureAwait(false);
        return 0;
    }

    private static async Task<int> EndAbTestAsync(IGameStore store, string id, TextWriter output, TextWriter error)
    {
        // A null test ends the running one. The || skips the store call when the id does not
        // parse, and both failures give the same message.
        if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var gameId) || !await store.SetAbTestAsync(gameId, null).ConfigureAwait(false))
        {
            await error.WriteLineAsync($"There is no game {id}.").ConfigureAwait(false);
            return 1;
        }

        await output.WriteLineAsync($"A/B test of game {gameId} ended.").ConfigureAwait(false);
        return 0;
    }

    private static async Task<int> UsageAsync(TextWriter error)
    {
        await error.WriteLineAsync(CommandLine.Usage).ConfigureAwait(false);
        return 1;
    }

    /// <summary>
    /// Separates command words from "--" options, which may stand anywhere. For example, "abtest 7
    /// --off --db x.db" gives the words abtest, 7 and the flags --off, --db, x.db.
    /// </summary>
    private static (List<string> Positional, List<string> Flags) Split(string[] args)
    {
        var positional = new List<string>();
        var flags = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(args[i]);
                continue;
            }

            flags.Add(args[i]);
            // An option without "=" owns the next argument, which must not be counted as a command
            // word. "--off" is the exception, and an option in last place has nothing to take.
            if (args[i] != "--off" && !args[i].Contains('=') && i + 1 < args.Length)
            {
                flags.Add(args[++i]);
            }
        }

        return (positional, flags);
    }
}
