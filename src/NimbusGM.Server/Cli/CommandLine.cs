/*
 * Decides from the first argument what the process does: print help, run a games command, or start
 * the server when neither is asked for. RunAsync passes the arguments on without the leading
 * "games" or "serve" and returns the exit code of whatever ran.
 */
using NimbusGM.Server.Hosting;

namespace NimbusGM.Server.Cli;

/// <summary>
/// nimbusgm-server [serve] [--db PATH | --postgres CONNECTION] [--urls URLS]
/// nimbusgm-server games add|list|settings|remote|abtest|quality …
/// </summary>
public static class CommandLine
{
    public const string Usage = """
        Usage:
          serve [--db PATH | --postgres CONNECTION] [--urls URLS]   run the server (the default command)
          games add NAME                    create a game; prints its id and secret key once
          games list                        list the games
          games settings GAME_ID FILE       set the game settings from a JSON file
          games remote GAME_ID FILE         set the remote settings from a JSON file
          games abtest GAME_ID FILE|--off   start (or end) the game's A/B test from a JSON file
          games quality GAME_ID FILE        set quality levels per device model from a JSON file
        The games commands take the same --db / --postgres as serve. A PostgreSQL connection string may
        also come from the environment variable ConnectionStrings__Postgres (keeps the password off the command line).
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length > 0 && args[0] is "help" or "--help" or "-h")
        {
            await output.WriteLineAsync(Usage).ConfigureAwait(false);
            return 0;
        }

        // The word itself is cut off, so GamesCommand sees its subcommand, such as "list", at
        // index 0.
        if (args.Length > 0 && args[0] == "games")
        {
            return await GamesCommand.RunAsync(args[1..], output, error).ConfigureAwait(false);
        }

        // "serve --db x" and "--db x" both leave "--db x" here, and no arguments at all also start
        // the server.
        var serveArgs = args.Length > 0 && args[0] == "serve" ? args[1..] : args;
        // A first word without a dash is taken for a mistyped command, such as "game", and stopped
        // before a host is built.
        if (serveArgs.Length > 0 && !serveArgs[0].StartsWith('-'))
        {
            await error.WriteLineAsync($"Unknown command \"{serveArgs[0]}\".\n{Usage}").ConfigureAwait(false);
            return 1;
        }

        return await NimbusServerHost.RunAsync(NimbusServerHost.Build(serveArgs), output, error).ConfigureAwait(false);
    }
}
