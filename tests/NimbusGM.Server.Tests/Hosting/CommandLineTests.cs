/*
 * Runs the server's command line inside the test process and checks its exit code, printed text
 * and effect on a SQLite file. Each test passes arguments through RunAsync, which captures both
 * output streams, and the first test then reopens the same database to compare what was printed
 * with what was stored. Settings commands need a registered game, so the theory adds one before it
 * writes the JSON input file.
 */
using Microsoft.Extensions.Logging.Abstractions;
using NimbusGM.Server.Cli;
using NimbusGM.Server.Games;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Tests.Hosting;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nimbusgm-cli-").FullName;

    private string Db => Path.Combine(_folder, "cli.db");

    [Fact]
    public async Task Games_add_prints_the_id_and_a_secret_that_only_its_hash_in_the_store_matches()
    {
        var (code, output, _) = await RunAsync("games", "add", "Broadside", "--db", Db);

        Assert.Equal(0, code);
        var gameId = int.Parse(Line(output, "gameId: "));
        var secret = Line(output, "secretKey: ");
        await using var store = await OpenAsync();
        var game = await store.FindGameAsync(gameId);
        Assert.Equal("Broadside", game!.Name);
        Assert.True(GameSecret.Matches(secret, game.SecretSalt, game.SecretHash));
        // One extra character must fail, which shows that the match above is not just accepting
        // everything.
        Assert.False(GameSecret.Matches(secret + "x", game.SecretSalt, game.SecretHash));
        Assert.NotEqual(secret, game.SecretHash);
    }

    [Theory]
    [InlineData("settings", """{"trackProgress":true,"liveTuneEnabled":false}""", 0, "")]
    [InlineData("settings", """{"trackProgress":"yes"}""", 1, "\"trackProgress\" must be true or false")]
    [InlineData("settings", """{"colour":"red"}""", 1, "\"colour\" is not a game setting")]
    [InlineData("remote", """{"speed":2.5,"names":["a"]}""", 0, "")]
    [InlineData("remote", """[1,2]""", 1, "must be a JSON object")]
    [InlineData("abtest", """{"abTestId":3,"groups":[{"group":1,"weight":70},{"group":2,"weight":30}]}""", 0, "")]
    [InlineData("abtest", """{"abTestId":3,"groups":[]}""", 1, "non-empty array")]
    [InlineData("quality", """{"Pixel 7":8,"SM-A125F":3}""", 0, "")]
    [InlineData("quality", """{"Pixel 7":11}""", 1, "from 1 to 10")]
    public async Task Settings_commands_check_their_json_file_before_storing_it(string command, string json, int expectedCode, string message)
    {
        // xUnit builds a new instance per row, so each row starts with an empty database and the
        // game added here is the one the next command addresses as 1.
        await RunAsync("games", "add", "Broadside", "--db", Db);
        var file = Path.Combine(_folder, "in.json");
        await File.WriteAllTextAsync(file, json);

        var (code, _, error) = await RunAsync("games", command, "1", file, "--db", Db);

        Assert.Equal(expectedCode, code);
        // Every string contains the empty one, so for the rows with code 0 only the exit code
        // decides.
        Assert.Contains(message, error);
    }

    [Fact]
    public async Task Settings_for_a_game_that_does_not_exist_fail()
    {
        var file = Path.Combine(_folder, "in.json");
        await File.WriteAllTextAsync(file, "{}");

        var (code, _, error) = await RunAsync("games", "remote", "42", file, "--db", Db);

        // Comparing a tuple puts both the code and the message check into one failure report.
        Assert.Equal((1, true), (code, error.Contains("There is no game 42")));
    }

    private async Task<SqliteGameStore> OpenAsync()
    {
        var store = new SqliteGameStore(Db, new StoreOptions(), TimeProvider.System, NullLogger.Instance);
        await store.MigrateAsync();
        return store;
    }

    private static async Task<(int Code, string Output, string Error)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await CommandLine.RunAsync(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Trim drops the carriage return that Windows line ends leave after the split; First throws
    /// when no line has the prefix, which fails the test.
    /// </summary>
    private static string Line(string output, string prefix) =>
        output.Split('\n').Select(line => line.Trim()).First(line => line.StartsWith(prefix, StringComparison.Ordinal))[prefix.Length..];

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
