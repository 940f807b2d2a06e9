/*
 * Creates a game by checking its name, making its secrets and storing the record, and returns the
 * plain secrets to the caller, since the store is given only the salt, hash and public key.
 */
using NimbusGM.Server.Payments;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Games;

public static class GameRegistration
{
    public const int MaxNameLength = 200;

    /// <summary>Creates a game with a fresh secret and test store key; only their protected forms are stored.</summary>
    public static async Task<CreatedGame> CreateAsync(IGameStore store, string name, CancellationToken cancellationToken = default)
    {
        // Trimming comes first, so a name of spaces counts as empty and outer spaces do not use up
        // the 200 characters.
        name = name.Trim();
        if (name.Length is 0 or > MaxNameLength)
        {
            throw new GameConfigurationException($"A game's name must have 1 to {MaxNameLength} characters.");
        }

        var secret = GameSecret.NewSecret();
        var (salt, hash) = GameSecret.Protect(secret);
        var (publicKey, privateKey) = TestStoreReceipt.CreateKeys();
        var gameId = await store.CreateGameAsync(new NewGame(name, salt, hash, publicKey, GameSettingsDocument.NewGameDefaults), cancellationToken).ConfigureAwait(false);
        return new CreatedGame(gameId, name, secret, privateKey);
    }
}
