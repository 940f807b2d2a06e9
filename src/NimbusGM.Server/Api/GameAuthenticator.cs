using System.Collections.Concurrent;
using NimbusGM.Server.Games;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Api;

/// <summary>
/// Checks "gameId" and "secretKey" against the game's salted hash. Games are cached briefly so the
/// check costs no database read per request; a new game is seen at once (misses are not cached).
/// </summary>
public sealed class GameAuthenticator
{
    private const int MaxCachedGames = 10_000;
    private static readonly TimeSpan CacheLifetime = TimeSpan.FromSeconds(30);

    private readonly IGameStore _store;
    private readonly TimeProvider _clock;
    private readonly ConcurrentDictionary<int, (GameCredentials Game, DateTimeOffset Expires)> _cache = new();

    public GameAuthenticator(IGameStore store, TimeProvider clock)
    {
        _store = store;
        _clock = clock;
    }

    public async ValueTask<(GameCredentials? Game, int ReturnCode)> AuthenticateAsync(int gameId, string secretKey, CancellationToken cancellationToken)
    {
        var now = _clock.GetUtcNow();
        GameCredentials? game;
        if (_cache.TryGetValue(gameId, out var cached) && cached.Expires > now)
        {
            game = cached.Game;
        }
        else
        {
            game = gameId > 0 ? await _store.FindGameAsync(gameId, cancellationToken).ConfigureAwait(false) : null;
            if (game is null)
            {
                return (null, ServerReturnCode.UnknownGame);
            }

            if (_cache.Count >= MaxCachedGames)
            {
                _cache.Clear();
            }

            _cache[gameId] = (game, now + CacheLifetime);
        }

        return GameSecret.Matches(secretKey, game.SecretSalt, game.SecretHash)
            ? (game, ServerReturnCode.Ok)
            : (null, ServerReturnCode.WrongSecret);
    }
}
