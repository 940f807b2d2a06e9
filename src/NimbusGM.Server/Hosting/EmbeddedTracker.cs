namespace NimbusGM.Server.Hosting;

/// <summary>A server running inside the embedding process; disposing it stops it gracefully.</summary>
public sealed class EmbeddedTracker : IAsyncDisposable
{
    private readonly WebApplication _app;

    internal EmbeddedTracker(WebApplication app, Uri baseAddress, int gameId, string secretKey, string dataFolder)
    {
        _app = app;
        BaseAddress = baseAddress;
        GameId = gameId;
        SecretKey = secretKey;
        DataFolder = dataFolder;
    }

    /// <summary>The tracker base address for the SDK, ending in "/tracker".</summary>
    public Uri BaseAddress { get; }

    public int GameId { get; }

    public string SecretKey { get; }

    public string DataFolder { get; }

    public IServiceProvider Services => _app.Services;

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
