/*
 * Describes one game in ListGamesAsync results, without its secret's salt and hash.
 */
namespace NimbusGM.Server.Storage;

public sealed record GameSummary(int GameId, string Name, DateTimeOffset CreatedAt);
