/*
 * Finds or creates players, keeps their facts and A/B test groups, and reads their profiles.
 * InitializePlayerAsync is the entry point: it upserts the player by game and device and gathers
 * the whole reply in one unit of work, and the id it returns is what the other methods take. Those
 * match the player id together with the game id, so a player of another game is treated as
 * unknown. The group a client reports through SetAbTestMembershipAsync is the one later
 * initializations return.
 */
using System.Globalization;
using NimbusGM.Server.Games;

namespace NimbusGM.Server.Storage;

public abstract partial class SqlGameStore
{
    /// <summary>
    /// Repeating the call for the same game and device returns the same player id, with the facts
    /// refreshed, since (game_id, device_id) is unique.
    /// </summary>
    public Task<PlayerHandshake> InitializePlayerAsync(int gameId, PlayerFacts facts, CancellationToken cancellationToken = default) =>
        WriteAsync(0, context =>
        {
            // The update list leaves out created_at, push token and attribution, so a returning
            // player keeps them. COALESCE keeps a known advertiser id when the request carries
            // none: stored "A" with null sent stays "A", while "B" sent replaces it. DO UPDATE
            // also matters for RETURNING, which would give no row for an existing player under DO
            // NOTHING.
            var upsert = context.Command("""
                INSERT INTO players (game_id, device_id, platform, environment, user_age, lang, device_model, device_os, client_version, advertiser_id, created_at, last_seen_at)
                VALUES (@game, @device, @platform, @environment, @age, @lang, @model, @os, @version, @advertiser, @now, @now)
                ON CONFLICT (game_id, device_id) DO UPDATE SET
                    platform = excluded.platform, environment = excluded.environment, user_age = excluded.user_age,
                    lang = excluded.lang, device_model = excluded.device_model, device_os = excluded.device_os,
                    client_version = excluded.client_version,
                    advertiser_id = COALESCE(excluded.advertiser_id, players.advertiser_id),
                    last_seen_at = excluded.last_seen_at
                RETURNING id
                """);
            upsert.Set("@game", gameId).Set("@device", facts.DeviceId).Set("@platform", facts.Platform)
                .Set("@environment", facts.Environment).Set("@age", facts.UserAge).Set("@lang", facts.Language)
                .Set("@model", facts.DeviceModel).Set("@os", facts.DeviceOs).Set("@version", facts.ClientVersion)
                .Set("@advertiser", facts.AdvertiserId).Set("@now", context.NowMilliseconds);
            var playerId = Convert.ToInt64(upsert.ExecuteScalar(), CultureInfo.InvariantCulture);

            string gameSettings;
            string remoteSettings;
            string? abTestJson;
            // The reader is closed at the end of this block, before further commands run on the
            // same context.
            using (var reader = context.Command("SELECT game_settings, remote_settings, ab_test FROM games WHERE id = @game").Set("@game", gameId).ExecuteReader())
            {
                if (!reader.Read())
                {
                    // The players table has no foreign key to games, so the insert above succeeds
                    // even for a missing game; this is where that case surfaces.
                    throw new InvalidOperationException("The game vanished during its initialize.");
                }

                gameSettings = reader.GetString(0);
                remoteSettings = reader.GetString(1);
                abTestJson = reader.GetNullableString(2);
            }

            int? abTestId = null;
            int? abTestGroup = null;
            if (abTestJson is not null)
            {
                var test = AbTestDefinition.Parse(abTestJson);
                // Draws a group on each initialize, but DO NOTHING keeps it only for a player with
                // no membership in this test. The first assignment therefore sticks, and so does a
                // group the client reported.
                context.Command("""
                    INSERT INTO ab_test_memberships (player_id, ab_test_id, ab_test_group, reported_by_client, updated_at)
                    VALUES (@player, @test, @group, 0, @now)
                    ON CONFLICT (player_id, ab_test_id) DO NOTHING
                    """).Set("@player", playerId).Set("@test", test.AbTestId).Set("@group", test.PickGroup()).Set("@now", context.NowMilliseconds).ExecuteNonQuery();
                // Reads the group back because the one just drawn may have been discarded. If the
                // player already has group 2 and PickGroup gives 0, the reply must say 2.
                var group = context.Command("SELECT ab_test_group FROM ab_test_memberships WHERE player_id = @player AND ab_test_id = @test")
                    .Set("@player", playerId).Set("@test", test.AbTestId).ExecuteScalar();
                abTestId = test.AbTestId;
                abTestGroup = Convert.ToInt32(group, CultureInfo.InvariantCulture);
            }

            // The device model must equal the stored one as the database compares text; a model
            // without a level gives null in the reply, not a default.
            var quality = context.Command("SELECT quality_setting FROM quality_levels WHERE game_id = @game AND device_model = @model")
                .Set("@game", gameId).Set("@model", facts.DeviceModel).ExecuteScalar();
            int? qualitySetting = quality is null or DBNull ? null : Convert.ToInt32(quality, CultureInfo.InvariantCulture);

            return new PlayerHandshake(playerId, gameSettings, remoteSettings, abTestId, abTestGroup, qualitySetting);
        });

    /// <summary>
    /// Overwrites all five attribution columns at once, so a null field erases the earlier value,
    /// unlike the advertiser id during initialize. Gives false when the player is not in this game.
    /// </summary>
    public Task<bool> SetAttributionAsync(int gameId, long playerId, Attribution attribution, CancellationToken cancellationToken = default) =>
        WriteAsync(playerId, context => context.Command("""
            UPDATE players SET conversion_data = @data, ref_source = @source, ref_campaign = @campaign, ref_ad_group = @adGroup, ref_creative = @creative
            WHERE id = @player AND game_id = @game
            """).Set("@data", attribution.ConversionData).Set("@source", attribution.RefSource).Set("@campaign", attribution.RefCampaign)
            .Set("@adGroup", attribution.RefAdGroup).Set("@creative", attribution.RefCreative)
            .Set("@player", playerId).Set("@game", gameId).ExecuteNonQuery() == 1);

    public Task<bool> SetPushTokenAsync(int gameId, long playerId, string pushToken, CancellationToken cancellationToken = default) =>
        WriteAsync(playerId, context => context.Command("UPDATE players SET push_token = @token WHERE id = @player AND game_id = @game")
            .Set("@token", pushToken).Set("@player", playerId).Set("@game", gameId).ExecuteNonQuery() == 1);

    /// <summary>
    /// Replaces the stored id unconditionally. A later initialize that carries no advertiser id
    /// leaves this value in place.
    /// </summary>
    public Task<bool> SetAdvertiserIdAsync(int gameId, long playerId, string advertiserId, CancellationToken cancellationToken = default) =>
        WriteAsync(playerId, context => context.Command("UPDATE players SET advertiser_id = @advertiser WHERE id = @player AND game_id = @game")
            .Set("@advertiser", advertiserId).Set("@player", playerId).Set("@game", gameId).ExecuteNonQuery() == 1);

    /// <summary>
    /// The client's report overrides a group the server picked, and a second report overrides the
    /// first. InitializePlayerAsync does not replace existing memberships, so it returns this group
    /// from then on.
    /// </summary>
    public Task<bool> SetAbTestMembershipAsync(int gameId, long playerId, int abTestId, int abTestGroup, CancellationToken cancellationToken = default) =>
        WriteAsync(playerId, context =>
        {
            // ab_test_memberships has no game column and no foreign key, so this check alone ties
            // the membership to a player of the given game.
            if (!PlayerExists(context, gameId, playerId))
            {
                return false;
            }

            context.Command("""
                INSERT INTO ab_test_memberships (player_id, ab_test_id, ab_test_group, reported_by_client, updated_at)
                VALUES (@player, @test, @group, 1, @now)
                ON CONFLICT (player_id, ab_test_id) DO UPDATE SET ab_test_group = excluded.ab_test_group, reported_by_client = 1, updated_at = excluded.updated_at
                """).Set("@player", playerId).Set("@test", abTestId).Set("@group", abTestGroup).Set("@now", context.NowMilliseconds).ExecuteNonQuery();
            return true;
        });

    /// <summary>
    /// Gives null when the player does not exist or belongs to another game.
    /// </summary>
    public Task<PlayerProfile?> GetPlayerAsync(int gameId, long playerId, CancellationToken cancellationToken = default) =>
        ReadAsync(async (connection, token) =>
        {
            await using var command = connection.CreateCommand();
            command.CommandText = """
                SELECT device_id, platform, environment, user_age, lang, device_model, device_os, client_version,
                       advertiser_id, push_token, ref_source, ref_campaign, ref_ad_group, ref_creative, conversion_data,
                       progress_resends, progress_suspected_resends
                FROM players WHERE id = @player AND game_id = @game
                """;
            command.Set("@player", playerId).Set("@game", gameId);
            await using var reader = await command.ExecuteReaderAsync(token).ConfigureAwait(false);
            if (!await reader.ReadAsync(token).ConfigureAwait(false))
            {
                return null;
            }

            // Columns are read by position, 0 to 16 in the order of the SELECT list, so a column
            // added in the middle shifts the numbers after it. Positions 8 to 14 are the nullable
            // ones.
            return new PlayerProfile(
                playerId, gameId, reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3),
                reader.GetString(4), reader.GetString(5), reader.GetString(6), reader.GetDouble(7),
                reader.GetNullableString(8), reader.GetNullableString(9), reader.GetNullableString(10), reader.GetNullableString(11),
                reader.GetNullableString(12), reader.GetNullableString(13), reader.GetNullableString(14),
                reader.GetInt32(15), reader.GetInt32(16));
        }, cancellationToken);

    /// <summary>
    /// Lets a write reject an unknown player before it inserts, as the tables holding player data
    /// declare no foreign keys. ExecuteScalar gives null when no row matches.
    /// </summary>
    private static bool PlayerExists(WriteContext context, int gameId, long playerId) =>
        context.Command("SELECT 1 FROM players WHERE id = @player AND game_id = @game")
            .Set("@player", playerId).Set("@game", gameId).ExecuteScalar() is not null;
}
