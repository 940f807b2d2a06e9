using Broadside.Desktop.Settings;
using Broadside.Engine.Logging;
using NimbusGM.Server.Hosting;

namespace Broadside.Desktop.Hosting;

/// <summary>
/// Where the SDK's requests go: the configured game-management server, or, with none configured, a server started
/// in this process on a free loopback port with its SQLite file in the data folder (the game is created on the
/// first run and its id and secret are kept there). Disposing stops the embedded server after its in-flight requests.
/// </summary>
internal sealed class TrackerConnection : IDisposable
{
    public const string EmbeddedFolderName = "tracker";
    public const string EmbeddedGameName = "Broadside";

    private readonly EmbeddedTracker? _embedded;

    private TrackerConnection(string trackerUrl, int gameId, string secretKey, EmbeddedTracker? embedded)
    {
        TrackerUrl = trackerUrl;
        GameId = gameId;
        SecretKey = secretKey;
        _embedded = embedded;
    }

    public string TrackerUrl { get; }

    public int GameId { get; }

    public string SecretKey { get; }

    public bool IsEmbedded => _embedded is not null;

    /// <summary>The configured server, or the embedded one started now; null when the embedded server cannot start (the game plays offline).</summary>
    public static TrackerConnection? Open(DesktopSettings settings, string dataPath, PlatformLog log)
    {
        if (settings.HasTracker)
        {
            log.Info("NimbusGM: server " + settings.TrackerUrl + ", game " + settings.GameId);
            return new TrackerConnection(settings.TrackerUrl, settings.GameId, settings.SecretKey, null);
        }
        try
        {
            var embedded = NimbusServerHost.StartEmbeddedAsync(Path.Combine(dataPath, EmbeddedFolderName), port: 0, gameName: EmbeddedGameName)
                .GetAwaiter().GetResult();
            var url = embedded.BaseAddress.ToString().TrimEnd('/');
            log.Info("NimbusGM: embedded server " + url + ", game " + embedded.GameId);
            return new TrackerConnection(url, embedded.GameId, embedded.SecretKey, embedded);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException
            or System.Net.Sockets.SocketException)
        {
            log.Warning("NimbusGM: the embedded server could not start (" + e.Message + "); the game plays without its server.");
            return null;
        }
    }

    public void Dispose() => _embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
