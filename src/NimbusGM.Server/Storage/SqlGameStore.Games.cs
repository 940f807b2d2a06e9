/*
 * Creates, reads and configures games, the rows that players and their data refer to by game id.
 * Changes run as work passed to WriteAsync, reads as work passed to ReadAsync. The settings,
 * remote settings and A/B test stored here are what InitializePlayerAsync later hands to players,
 * and quality levels are looked up there by device model. Setters report an unknown game as false
 * instead of throwing.
 */
using System.Globalization;

namespace NimbusGM.Server.Storage;

public abstract partial class SqlGameStore
{
    /// <summary>
    /// A new game starts with empty remote settings and no A/B test; both are set later through
    /// their own methods. The result is the id the database generated.
    /// </summary>
    public Task<int> CreateGameAsync(NewGame game, CancellationToken cancellationToken = default) =>
        WriteAsync(0, context =>
        {
            var command = context.Command("""
                INSERT INTO games (name, secret_salt, secret_hash, receipt_public_key, game_settings, remote_settings, ab_test, created_at)
                VALUES (@name, @salt, @hash, @receiptKey, @settings, '{}', NULL, @now) RETURNING id
                """);
            command.Set("@name", game.Name).Set("@salt", game.SecretSalt).Set("@hash", game.SecretHash)
                .Set("@receiptKey", game.ReceiptPublicKey).Set("@settings", game.GameSettings).Set("@now", context.NowMilliseconds);
            // The conversion accepts whichever integer type the database driver returns for the
            // id.
            return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        });

    /// <summary>
    /// Gives null when no game has this id, so callers can tell an unknown game from one with
    /// credentials.
    /// </summary>
    public Task<GameCredentials?> FindGameAsync(int gameId, CancellationToken cancellationToken = default) =>
        ReadAsync(async (connection, token) =>
        {
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT name, secret_salt, secret_hash, receipt_public_key FROM games WHERE id = @id";
            command.Set("@id", gameId);
            await using var reader = await command.ExecuteReaderAsync(token).ConfigureAwait(false);
            if (!await reader.ReadAsync(token).ConfigureAwait(false))
            {
                return null;
            }

            return new GameCredentials(gameId, reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3));
        }, cancellationToken);

    public Task<IReadOnlyList<GameSummary>> ListGamesAsync(CancellationToken cancellationToken = default) =>
        ReadAsync<IReadOnlyList<GameSummary>>(async (connection, token) =>
        {
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT id, name, created_at FROM games ORDER BY id";
            await using var reader = await command.ExecuteReaderAsync(token).ConfigureAwait(false);
            var games = new List<GameSummary>();
            while (await reader.ReadAsync(token).ConfigureAwait(false))
            {
                games.Add(new GameSummary(reader.GetInt32(0), reader.GetString(1), FromMilliseconds(reader.GetInt64(2))));
            }

            return games;
        }, cancellationToken);

    public Task<bool> SetGameSettingsAsync(int gameId, string gameSettingsJson, CancellationToken cancellationToken = default) =>
        UpdateGameAsync(gameId, "UPDATE games SET game_settings = @value WHERE id = @id", gameSettingsJson);

    public Task<bool> SetRemoteSettingsAsync(int gameId, string remoteSettingsJson, CancellationToken cancellationToken = default) =>
        UpdateGameAsync(gameId, "UPDATE games SET remote_settings = @value WHERE id = @id", remoteSettingsJson);

    /// <summary>
    /// A null definition removes the test: InitializePlayerAsync then assigns no group and replies
    /// with null test fields. Memberships already stored are left in place.
    /// </summary>
    public Task<bool> SetAbTestAsync(int gameId, string? abTestJson, CancellationToken cancellationToken = default) =>
        UpdateGameAsync(gameId, "UPDATE games SET ab_test = @value WHERE id = @id", abTestJson);

    /// <summary>
    /// Replaces the game's whole set of levels rather than merging: a model missing from the
    /// dictionary loses its level, and an empty dictionary clears them all.
    /// </summary>
    public Task<bool> SetQualityLevelsAsync(int gameId, IReadOnlyDictionary<string, int> levels, CancellationToken cancellationToken = default) =>
        WriteAsync(0, context =>
        {
            // No foreign key guards quality_levels, so without this check levels would be stored
            // for a game that does not exist.
            if (!GameExists(context, gameId))
            {
                return false;
            }

            // The old rows must go first, because the primary key (game_id, device_model) would
            // reject a model that already has a level.
            context.Command("DELETE FROM quality_levels WHERE game_id = @game").Set("@game", gameId).ExecuteNonQuery();
            var insert = context.Command("INSERT INTO quality_levels (game_id, device_model, quality_setting) VALUES (@game, @model, @level)");
            foreach (var (model, level) in levels)
            {
                insert.Set("@game", gameId).Set("@model", model).Set("@level", level).ExecuteNonQuery();
            }

            return true;
        });

    private Task<bool> UpdateGameAsync(int gameId, string sql, string? value) =>
        WriteAsync(0, context => context.Command(sql).Set("@value", value).Set("@id", gameId).ExecuteNonQuery() == 1);

    private static bool GameExists(WriteContext context, int gameId) =>
        context.Command("SELECT 1 FROM games WHERE id = @game").Set("@game", gameId).ExecuteScalar() is not null;
}
