using System.Text.Json;
using NimbusGM.Server.Games;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Hosting;

/// <summary>
/// The embedded game's id and secret, kept in the data folder beside the database. This is the one place
/// the secret exists in the clear: the embedding game must present it, so it is stored with owner-only
/// permissions (0600) and never logged; the database itself keeps only its salted hash.
/// </summary>
public sealed record EmbeddedIdentity(int GameId, string SecretKey, string TestStoreKey)
{
    public const string DatabaseFileName = "nimbusgm-server.db";
    public const string FileName = "nimbusgm-embedded-game.json";

    /// <summary>The identity stored in <paramref name="dataFolder"/>, or null before the first embedded run.</summary>
    public static EmbeddedIdentity? Read(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<EmbeddedIdentity>(File.ReadAllText(path));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal static async Task<EmbeddedIdentity> LoadOrCreateAsync(string dataFolder, IGameStore store, string gameName, CancellationToken cancellationToken)
    {
        var stored = Read(dataFolder);
        if (stored is not null)
        {
            var game = await store.FindGameAsync(stored.GameId, cancellationToken).ConfigureAwait(false);
            if (game is not null && GameSecret.Matches(stored.SecretKey, game.SecretSalt, game.SecretHash))
            {
                return stored;
            }
        }

        // First run, or the database was replaced: a new game, and its secret kept for the next run.
        var created = await GameRegistration.CreateAsync(store, gameName, cancellationToken).ConfigureAwait(false);
        var identity = new EmbeddedIdentity(created.GameId, created.SecretKey, created.TestStorePrivateKey);
        Write(dataFolder, identity);
        return identity;
    }

    private static void Write(string dataFolder, EmbeddedIdentity identity)
    {
        var path = Path.Combine(dataFolder, FileName);
        var temporary = path + ".tmp";
        File.Delete(temporary);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temporary, options))
        {
            JsonSerializer.Serialize(stream, identity);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }
}
