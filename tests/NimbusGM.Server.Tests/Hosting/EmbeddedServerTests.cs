/*
 * Starts the embedded tracker on a temporary data folder and checks what it leaves there: a game
 * identity that a later start picks up again, a database path that settings cannot move, and a
 * secret kept out of the database files. Where a check depends on a stopped server, an inner using
 * block disposes the tracker first. InitializeAsync sends a real HTTP request with the tracker's
 * own id and secret, so a zero return code shows that the running server accepts that identity.
 */
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using NimbusGM.Server.Hosting;

namespace NimbusGM.Server.Tests.Hosting;

public sealed class EmbeddedServerTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test, so no test sees the identity or database of another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("nimbusgm-embedded-").FullName;

    [Fact]
    public async Task The_first_run_creates_a_game_and_later_runs_reuse_it_from_the_data_folder()
    {
        int gameId;
        string secret;
        await using (var first = await NimbusServerHost.StartEmbeddedAsync(_folder, gameName: "Broadside"))
        {
            Assert.Equal("127.0.0.1", first.BaseAddress.Host);
            Assert.EndsWith("/tracker", first.BaseAddress.AbsolutePath);
            Assert.Equal(0, await InitializeAsync(first));
            (gameId, secret) = (first.GameId, first.SecretKey);
        }

        await using var second = await NimbusServerHost.StartEmbeddedAsync(_folder);

        // No game name is passed the second time, so an equal id and secret can only come from the
        // folder.
        Assert.Equal((gameId, secret), (second.GameId, second.SecretKey));
        Assert.Equal((gameId, secret), (EmbeddedIdentity.Read(_folder)!.GameId, EmbeddedIdentity.Read(_folder)!.SecretKey));
        Assert.Equal(0, await InitializeAsync(second));
    }

    [Fact]
    public async Task Settings_given_at_the_start_reach_the_server_but_not_its_database()
    {
        var elsewhere = Path.Combine(_folder, "elsewhere.db");

        await using var tracker = await NimbusServerHost.StartEmbeddedAsync(_folder,
            settings: new Dictionary<string, string?> { ["ProgressResendWindowSeconds"] = "0", ["Database"] = elsewhere });

        var options = tracker.Services.GetRequiredService<IOptions<NimbusServerOptions>>().Value;
        Assert.Equal(0, options.ProgressResendWindowSeconds);
        Assert.Equal(Path.Combine(_folder, EmbeddedIdentity.DatabaseFileName), options.Database);
        Assert.False(File.Exists(elsewhere));
    }

    [Fact]
    public async Task The_secret_file_is_readable_by_the_user_only_and_the_database_holds_no_clear_secret()
    {
        string secret;
        await using (var tracker = await NimbusServerHost.StartEmbeddedAsync(_folder))
        {
            secret = tracker.SecretKey;
        }

        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_folder, EmbeddedIdentity.FileName)));
        }

        var secretBytes = Encoding.UTF8.GetBytes(secret);
        // The wildcard also takes in files SQLite may keep beside the database, such as a
        // write-ahead log.
        foreach (var file in Directory.GetFiles(_folder, EmbeddedIdentity.DatabaseFileName + "*"))
        {
            // Latin-1 maps every byte to one character, so binary content cannot disturb the
            // search.
            Assert.DoesNotContain(secret, Encoding.Latin1.GetString(File.ReadAllBytes(file)));
        }
    }

    private static async Task<int> InitializeAsync(EmbeddedTracker tracker)
    {
        using var http = new HttpClient();
        // Appended as text because resolving "/initialize" against the base address would drop its
        // "/tracker" path.
        using var response = await http.PostAsync(tracker.BaseAddress + "/initialize", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["clientApiVersion"] = "1.2",
            ["secretKey"] = tracker.SecretKey,
            ["gameId"] = tracker.GameId.ToString(),
            ["deviceId"] = "desktop-1",
        }));
        using var reply = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return reply.RootElement.GetProperty("ServerReturnCode").GetInt32();
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
