using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using NimbusGM.Server.Games;
using NimbusGM.Server.Hosting;
using NimbusGM.Server.Storage;

namespace NimbusGM.Integration.Tests.Support;

/// <summary>
/// The real server, started as the desktop game embeds it: in this process, on a free loopback port, with its own
/// SQLite file in a temporary folder and one game. Configuration and counting go through the server's store.
/// </summary>
internal sealed class LocalServer : IDisposable
{
    private readonly string _folder;

    private LocalServer(string folder, EmbeddedTracker tracker)
    {
        _folder = folder;
        Tracker = tracker;
    }

    public EmbeddedTracker Tracker { get; }

    /// <summary>The base address, ending in "/tracker".</summary>
    public Uri BaseAddress => Tracker.BaseAddress;

    public int GameId => Tracker.GameId;

    public string SecretKey => Tracker.SecretKey;

    public IGameStore Store => Tracker.Services.GetRequiredService<IGameStore>();

    public static LocalServer Start(IReadOnlyDictionary<string, string?>? settings = null)
    {
        var folder = Directory.CreateTempSubdirectory("nimbusgm-itests-server-").FullName;
        return new LocalServer(folder, NimbusServerHost.StartEmbeddedAsync(folder, port: 0, gameName: "Broadside", settings: settings).GetAwaiter().GetResult());
    }

    public void SetGameSettings(string json) => Assert.True(Store.SetGameSettingsAsync(GameId, GameSettingsDocument.Validate(json)).GetAwaiter().GetResult());

    public void SetRemoteSettings(string json) => Assert.True(Store.SetRemoteSettingsAsync(GameId, RemoteSettingsDocument.Validate(json)).GetAwaiter().GetResult());

    public void SetAbTest(string json)
    {
        AbTestDefinition.Parse(json);
        Assert.True(Store.SetAbTestAsync(GameId, json).GetAwaiter().GetResult());
    }

    public void SetQualityLevels(string json) => Assert.True(Store.SetQualityLevelsAsync(GameId, QualityLevelsDocument.Parse(json)).GetAwaiter().GetResult());

    public PlayerProfile? Player(long playerId) => Store.GetPlayerAsync(GameId, playerId).GetAwaiter().GetResult();

    public IReadOnlyList<StoredProgressRecord> Progress(long playerId) => Store.ListProgressAsync(GameId, playerId).GetAwaiter().GetResult();

    public IReadOnlyList<StoredSessionRecord> Sessions(long playerId) => Store.ListSessionRecordsAsync(GameId, playerId).GetAwaiter().GetResult();

    public long CountPerformanceReports() => Store.CountPerformanceReportsAsync(GameId).GetAwaiter().GetResult();

    /// <summary>Rows of a table over all games; the store has no count of players, so the database file is read directly.</summary>
    public long CountRows(string table)
    {
        // The table name is one of the test's own constants, never outside input.
        Assert.Contains(table, (string[])["players", "progress_records", "session_records", "legacy_sessions", "ab_test_memberships"]);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(_folder, EmbeddedIdentity.DatabaseFileName),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM " + table;
        return (long)command.ExecuteScalar()!;
    }

    public void Dispose()
    {
        Tracker.DisposeAsync().AsTask().GetAwaiter().GetResult();
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
