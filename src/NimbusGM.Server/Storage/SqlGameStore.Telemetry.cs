using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace NimbusGM.Server.Storage;

public abstract partial class SqlGameStore
{
    private string? _lastBatchQuery;

    private string LastBatchQuery => _lastBatchQuery ??= """
        SELECT p.last_progress_batch_id, b.digest, COALESCE(b.last_resent_at, b.received_at)
        FROM players p LEFT JOIN progress_batches b ON b.id = p.last_progress_batch_id
        WHERE p.id = @player AND p.game_id = @game
        """ + LockPlayerRow;

    public Task<ProgressOutcome> AddProgressAsync(int gameId, long playerId, string batchDigest, IReadOnlyList<ProgressRecord> records, CancellationToken cancellationToken = default)
    {
        var windowMilliseconds = (long)_options.ProgressResendWindow.TotalMilliseconds;
        return WriteAsync(playerId, context =>
        {
            long? lastBatchId = null;
            using (var reader = context.Command(LastBatchQuery).Set("@player", playerId).Set("@game", gameId).ExecuteReader())
            {
                if (!reader.Read())
                {
                    return ProgressOutcome.UnknownPlayer;
                }

                if (!reader.IsDBNull(0) && !reader.IsDBNull(1)
                    && string.Equals(reader.GetString(1), batchDigest, StringComparison.Ordinal)
                    && context.NowMilliseconds - reader.GetInt64(2) <= windowMilliseconds)
                {
                    lastBatchId = reader.GetInt64(0);
                }
            }

            if (lastBatchId is { } resent)
            {
                context.Command("UPDATE progress_batches SET resends = resends + 1, last_resent_at = @now WHERE id = @batch")
                    .Set("@now", context.NowMilliseconds).Set("@batch", resent).ExecuteNonQuery();
                return ProgressOutcome.Resent;
            }

            var batchId = Convert.ToInt64(context.Command("""
                INSERT INTO progress_batches (game_id, player_id, digest, record_count, received_at, resends, last_resent_at)
                VALUES (@game, @player, @digest, @count, @now, 0, NULL) RETURNING id
                """).Set("@game", gameId).Set("@player", playerId).Set("@digest", batchDigest).Set("@count", records.Count)
                .Set("@now", context.NowMilliseconds).ExecuteScalar(), CultureInfo.InvariantCulture);

            var insert = context.Command("""
                INSERT INTO progress_records (batch_id, game_id, player_id, step_name, step_count, step_duration, status, received_at)
                VALUES (@batch, @game, @player, @name, @count, @duration, @status, @now)
                """);
            for (var i = 0; i < records.Count; i++)
            {
                var record = records[i];
                insert.Set("@batch", batchId).Set("@game", gameId).Set("@player", playerId).Set("@name", record.StepName)
                    .Set("@count", record.StepCount).Set("@duration", record.StepDuration).Set("@status", record.Status)
                    .Set("@now", context.NowMilliseconds).ExecuteNonQuery();
            }

            context.Command("UPDATE players SET last_progress_batch_id = @batch WHERE id = @player")
                .Set("@batch", batchId).Set("@player", playerId).ExecuteNonQuery();
            return ProgressOutcome.Stored;
        });
    }

    public Task<int?> AddSessionRecordsAsync(int gameId, long playerId, IReadOnlyList<SessionRecord> records, CancellationToken cancellationToken = default) =>
        WriteAsync<int?>(playerId, context =>
        {
            if (!PlayerExists(context, gameId, playerId))
            {
                return null;
            }

            var insert = context.Command("""
                INSERT INTO session_records (game_id, player_id, k, content_digest, duration, impression_data, received_at, confirmed_at)
                VALUES (@game, @player, @key, @digest, @duration, @impressions, @now, NULL)
                ON CONFLICT (player_id, k, content_digest) DO NOTHING
                """);
            var added = 0;
            for (var i = 0; i < records.Count; i++)
            {
                var record = records[i];
                added += insert.Set("@game", gameId).Set("@player", playerId).Set("@key", record.Key)
                    .Set("@digest", SessionContentDigest(record)).Set("@duration", record.Duration)
                    .Set("@impressions", record.ImpressionData).Set("@now", context.NowMilliseconds).ExecuteNonQuery();
            }

            return added;
        });

    public Task<int> ConfirmSessionRecordsAsync(int gameId, IReadOnlyList<string> keys, CancellationToken cancellationToken = default) =>
        WriteAsync(0, context =>
        {
            var update = context.Command("UPDATE session_records SET confirmed_at = @now WHERE game_id = @game AND k = @key AND confirmed_at IS NULL");
            var confirmed = 0;
            for (var i = 0; i < keys.Count; i++)
            {
                confirmed += update.Set("@now", context.NowMilliseconds).Set("@game", gameId).Set("@key", keys[i]).ExecuteNonQuery();
            }

            return confirmed;
        });

    public Task<bool> AddLegacySessionAsync(int gameId, long playerId, LegacySession session, CancellationToken cancellationToken = default) =>
        WriteAsync(playerId, context =>
        {
            if (!PlayerExists(context, gameId, playerId))
            {
                return false;
            }

            context.Command("""
                INSERT INTO legacy_sessions (game_id, player_id, duration, rewarded_watched, interstitial_watched, banner_watched,
                    est_banner_revenue, est_interstitial_revenue, est_rewarded_revenue, received_at)
                VALUES (@game, @player, @duration, @rewarded, @interstitial, @banner, @estBanner, @estInterstitial, @estRewarded, @now)
                """).Set("@game", gameId).Set("@player", playerId).Set("@duration", session.Duration)
                .Set("@rewarded", session.RewardedWatched).Set("@interstitial", session.InterstitialWatched).Set("@banner", session.BannerWatched)
                .Set("@estBanner", session.EstBannerRevenue).Set("@estInterstitial", session.EstInterstitialRevenue)
                .Set("@estRewarded", session.EstRewardedRevenue).Set("@now", context.NowMilliseconds).ExecuteNonQuery();
            return true;
        });

    public Task<PaymentOutcome> AddPaymentAsync(int gameId, long playerId, PaymentRecord payment, CancellationToken cancellationToken = default) =>
        WriteAsync(playerId, context =>
        {
            if (!PlayerExists(context, gameId, playerId))
            {
                return PaymentOutcome.UnknownPlayer;
            }

            var inserted = context.Command("""
                INSERT INTO payments (game_id, player_id, store, transaction_id, product_id, is_subscription, user_initiated, price, currency, receipt, received_at)
                VALUES (@game, @player, @store, @transaction, @product, @subscription, @userInitiated, @price, @currency, @receipt, @now)
                ON CONFLICT (game_id, store, transaction_id) DO NOTHING
                RETURNING id
                """).Set("@game", gameId).Set("@player", playerId).Set("@store", payment.Store).Set("@transaction", payment.TransactionId)
                .Set("@product", payment.ProductId).Set("@subscription", payment.IsSubscription ? 1 : 0)
                .Set("@userInitiated", payment.UserInitiated ? 1 : 0)
                .Set("@price", payment.Price?.ToString(CultureInfo.InvariantCulture)).Set("@currency", payment.Currency)
                .Set("@receipt", payment.Receipt).Set("@now", context.NowMilliseconds).ExecuteScalar();
            if (inserted is not null and not DBNull)
            {
                return PaymentOutcome.Stored;
            }

            var owner = context.Command("SELECT player_id FROM payments WHERE game_id = @game AND store = @store AND transaction_id = @transaction")
                .Set("@game", gameId).Set("@store", payment.Store).Set("@transaction", payment.TransactionId).ExecuteScalar();
            return Convert.ToInt64(owner, CultureInfo.InvariantCulture) == playerId ? PaymentOutcome.AlreadyStored : PaymentOutcome.ClaimedByAnotherPlayer;
        });

    public Task AddPerformanceReportAsync(int gameId, PerformanceReport report, CancellationToken cancellationToken = default) =>
        WriteAsync(0, context => context.Command("""
            INSERT INTO performance_reports (game_id, device_model, device_os, quality_setting, initial_fps, final_fps, received_at)
            VALUES (@game, @model, @os, @quality, @initial, @final, @now)
            """).Set("@game", gameId).Set("@model", report.DeviceModel).Set("@os", report.DeviceOs).Set("@quality", report.QualitySetting)
            .Set("@initial", report.InitialFps).Set("@final", report.FinalFps).Set("@now", context.NowMilliseconds).ExecuteNonQuery());

    public Task<IReadOnlyList<StoredProgressRecord>> ListProgressAsync(int gameId, long playerId, CancellationToken cancellationToken = default) =>
        ReadAsync<IReadOnlyList<StoredProgressRecord>>(async (connection, token) =>
        {
            await using var command = connection.CreateCommand();
            command.CommandText = """
                SELECT step_name, step_count, step_duration, status, received_at FROM progress_records
                WHERE game_id = @game AND player_id = @player ORDER BY id
                """;
            command.Set("@game", gameId).Set("@player", playerId);
            await using var reader = await command.ExecuteReaderAsync(token).ConfigureAwait(false);
            var records = new List<StoredProgressRecord>();
            while (await reader.ReadAsync(token).ConfigureAwait(false))
            {
                records.Add(new StoredProgressRecord(playerId, reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), FromMilliseconds(reader.GetInt64(4))));
            }

            return records;
        }, cancellationToken);

    public Task<IReadOnlyList<StoredSessionRecord>> ListSessionRecordsAsync(int gameId, long playerId, CancellationToken cancellationToken = default) =>
        ReadAsync<IReadOnlyList<StoredSessionRecord>>(async (connection, token) =>
        {
            await using var command = connection.CreateCommand();
            command.CommandText = """
                SELECT k, duration, impression_data, received_at, confirmed_at FROM session_records
                WHERE game_id = @game AND player_id = @player ORDER BY id
                """;
            command.Set("@game", gameId).Set("@player", playerId);
            await using var reader = await command.ExecuteReaderAsync(token).ConfigureAwait(false);
            var records = new List<StoredSessionRecord>();
            while (await reader.ReadAsync(token).ConfigureAwait(false))
            {
                records.Add(new StoredSessionRecord(playerId, reader.GetString(0), reader.GetInt32(1), reader.GetString(2),
                    FromMilliseconds(reader.GetInt64(3)), reader.IsDBNull(4) ? null : FromMilliseconds(reader.GetInt64(4))));
            }

            return records;
        }, cancellationToken);

    public Task<long> CountProgressRecordsAsync(int gameId, CancellationToken cancellationToken = default) =>
        CountAsync("SELECT COUNT(*) FROM progress_records WHERE game_id = @game", gameId, cancellationToken);

    public Task<long> CountPaymentsAsync(int gameId, CancellationToken cancellationToken = default) =>
        CountAsync("SELECT COUNT(*) FROM payments WHERE game_id = @game", gameId, cancellationToken);

    public Task<long> CountPerformanceReportsAsync(int gameId, CancellationToken cancellationToken = default) =>
        CountAsync("SELECT COUNT(*) FROM performance_reports WHERE game_id = @game", gameId, cancellationToken);

    private Task<long> CountAsync(string sql, int gameId, CancellationToken cancellationToken) =>
        ReadAsync(async (connection, token) =>
        {
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.Set("@game", gameId);
            return Convert.ToInt64(await command.ExecuteScalarAsync(token).ConfigureAwait(false), CultureInfo.InvariantCulture);
        }, cancellationToken);

    // A record resent unchanged is the same record; one that shares a key but differs (two records packaged in
    // the same second) is kept as well.
    private static string SessionContentDigest(SessionRecord record)
    {
        var text = record.Duration.ToString(CultureInfo.InvariantCulture) + "\n" + record.ImpressionData;
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, 16);
    }
}
