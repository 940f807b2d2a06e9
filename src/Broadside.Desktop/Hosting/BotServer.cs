using Broadside.Engine.Scene;
using Broadside.Game.Bot;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using NimbusGM.Server.Hosting;
using NimbusGM.Server.Storage;

namespace Broadside.Desktop.Hosting;

/// <summary>
/// The game-management server of a headless bot run: embedded in this process on a free loopback port, with its
/// SQLite file in a throw-away folder that goes with it, so every run starts from an empty server.
/// </summary>
internal sealed class BotServer : IDisposable
{
    private readonly string _folder;
    private readonly EmbeddedTracker _tracker;

    private BotServer(string folder, EmbeddedTracker tracker)
    {
        _folder = folder;
        _tracker = tracker;
    }

    public string TrackerUrl => _tracker.BaseAddress.ToString().TrimEnd('/');

    /// <summary>The server started now, or null (with the reason written to <paramref name="error"/>) when it cannot start.</summary>
    public static BotServer? Start(TextWriter error)
    {
        var folder = Directory.CreateTempSubdirectory("broadside-bot-server-").FullName;
        try
        {
            // The bot plays faster than real time and its tries repeat to the second, so two restarts of a level send the
            // same batch within real seconds of each other; the server's resend window, kept in real time, would take the
            // second for a resend of the first and drop it.
            var settings = new Dictionary<string, string?> { ["ProgressResendWindowSeconds"] = "0" };
            var tracker = NimbusServerHost.StartEmbeddedAsync(folder, port: 0, gameName: TrackerConnection.EmbeddedGameName, settings: settings)
                .GetAwaiter().GetResult();
            return new BotServer(folder, tracker);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or SqliteException
            or System.Net.Sockets.SocketException)
        {
            error.WriteLine("The embedded server could not start (" + e.Message + "); the bot plays without the SDK.");
            DeleteFolder(folder);
            return null;
        }
    }

    public void Place(World world) => BotSdk.Place(world, TrackerUrl, _tracker.GameId, _tracker.SecretKey);

    /// <summary>The player's progress and session records as the server stored them.</summary>
    public ServerView Read(long playerId)
    {
        var store = _tracker.Services.GetRequiredService<IGameStore>();
        var progress = store.ListProgressAsync(_tracker.GameId, playerId).GetAwaiter().GetResult();
        var sessions = store.ListSessionRecordsAsync(_tracker.GameId, playerId).GetAwaiter().GetResult();
        var steps = new List<ServerStep>(progress.Count);
        foreach (var record in progress) steps.Add(new ServerStep(record.StepName, record.Status, record.StepCount, record.StepDuration));
        return ServerView.Of(steps, sessions.Count);
    }

    public void Dispose()
    {
        _tracker.DisposeAsync().AsTask().GetAwaiter().GetResult();
        SqliteConnection.ClearAllPools();
        DeleteFolder(_folder);
    }

    private static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
