/*
 * Stores what clients report during play: progress, sessions, payments and performance, with the
 * queries that read them back. Progress takes the longest path: AddProgressAsync swaps in the
 * player's last batch, lets ProgressResendRule work out what is new, and appends those rows to a
 * buffer shared by the whole commit, which FlushProgress inserts just before the commit. Sessions
 * and payments instead rely on unique constraints to absorb repeats. Writes that name a player
 * first check that the player belongs to the game.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace NimbusGM.Server.Storage;

public abstract partial class SqlGameStore
{
    /// <summary>
    /// Holds the delegate once built, so every BeforeCommit registration after that passes the same
    /// instance.
    /// </summary>
    private Action<WriteContext>? _flushProgress;

    private Action<WriteContext> FlushProgress => _flushProgress ??= context =>
    {
        // All progress rows of one commit travel as one JSON array parameter that the database unpacks:
        // one statement with two parameters, however many requests the commit holds.
        var rows = context.Scratch<PendingProgress>();
        // Closes the outer array that the PendingProgress constructor opened; without it the text
        // is not valid JSON.
        rows.Writer.WriteEndArray();
        // Moves what the writer still holds into the buffer, as WrittenSpan would otherwise miss
        // the last rows.
        rows.Writer.Flush();
        context.Command(InsertProgressRowsFromJson)
            .Set("@rows", System.Text.Encoding.UTF8.GetString(rows.Buffer.WrittenSpan))
            .Set("@now", context.NowMilliseconds)
            .ExecuteNonQuery();
    };

    /// <summary>
    /// The game id in the filter makes a player of another game look missing, which
    /// AddProgressAsync reports as UnknownPlayer.
    /// </summary>
    private const string ReadLastProgress = "SELECT last_progress_records, last_progress_at FROM players WHERE id = @player AND game_id = @game";

    /// <summary>
    /// Needs no game filter because it runs only after ReadLastProgress has found the player in the
    /// game.
    /// </summary>
    private const string StoreLastProgress = "UPDATE players SET last_progress_records = @records, last_progress_at = @now WHERE id = @player";

    private const string CountProgressResend = "UPDATE players SET progress_resends = progress_resends + 1 WHERE id = @player";

    private const string CountSuspectedProgressResend = "UPDATE players SET progress_suspected_resends = progress_suspected_resends + 1 WHERE id = @player";

    /// <summary>
    /// Stores only the part of the batch not already stored from the player's last one. The outcome
    /// tells the caller whether it was new, a resend, a resend with additions, or a suspected
    /// resend.
    /// </summary>
    public Task<ProgressOutcome> AddProgressAsync(int gameId, long playerId, IReadOnlyList<ProgressRecord> records, CancellationToken cancellationToken = default)
    {
        var windowMilliseconds = (long)_options.ProgressResendWindow.TotalMilliseconds;
        // Serialized outside the work, so a second run of the work reuses the same text.
        var batchText = ProgressBatchText.Write(records);
        return WriteAsync(playerId, context =>
        {
            // The received batch becomes the last one whatever the outcome, even for a pure
            // resend, so the next comparison uses this batch and this time. After a resend with
            // new steps, the next batch is compared with the longer list.
            if (!ReplaceLastProgress(context, gameId, playerId, batchText, out var previous, out var previousAt))
            {
                return ProgressOutcome.UnknownPlayer;
            }

            // The configured window is the upper limit, so an older batch is dropped without
            // parsing it. Text that cannot be read gives null as well, and the new batch is then
            // stored whole.
            var last = previous is not null && context.NowMilliseconds - previousAt <= windowMilliseconds ? ProgressBatchText.Read(previous) : null;
            // The window narrows to the seconds the last batch holds, but not below 45. If its
            // records hold 20 and 60 seconds and the configured window is 10 minutes, a batch
            // arriving after 90 seconds is new play; one arriving after 70 may still be a resend.
            if (last is not null && context.NowMilliseconds - previousAt > ProgressResendRule.WindowAfter(last, _options.ProgressResendWindow).TotalMilliseconds)
            {
                last = null;
            }

            // The work may run a second time if its commit batch fails, so it starts from a fresh list.
            var fresh = new List<ProgressRecord>(records.Count);
            // With A at count 2 and 30 seconds last time, a batch of A at 3 and 45 plus a new B at
            // 1 and 10 leaves two fresh rows, A with 1 and 15 and B with 1 and 10, and the outcome
            // ResentWithNewSteps.
            var outcome = ProgressResendRule.Compare(last, records, fresh);
            // Counts the resend on the player; an exact resend and one with new steps share a
            // counter, while a suspected one has its own.
            if (outcome is ProgressOutcome.Resent or ProgressOutcome.ResentWithNewSteps or ProgressOutcome.StoredSuspectedResend)
            {
                context.Command(outcome == ProgressOutcome.StoredSuspectedResend ? CountSuspectedProgressResend : CountProgressResend)
                    .Set("@player", playerId).ExecuteNonQuery();
            }

            // True for an exact resend and for an empty batch, whose outcome is Stored. Neither
            // has rows to insert, so neither registers the flush.
            if (fresh.Count == 0)
            {
                return outcome;
            }

            // The scratch object is shared by the requests in the commit, so rows are appended
            // after those of other players. That is why each row carries its own game and player
            // id.
            var writer = context.Scratch<PendingProgress>().Writer;
            for (var i = 0; i < fresh.Count; i++)
            {
                var record = fresh[i];
                // Values go by position in the order given on PendingProgress.Writer; the
                // statement that unpacks the array depends on that order.
                writer.WriteStartArray();
                writer.WriteNumberValue(gameId);
                writer.WriteNumberValue(playerId);
                writer.WriteStringValue(record.StepName);
                writer.WriteNumberValue(record.StepCount);
                writer.WriteNumberValue(record.StepDuration);
                writer.WriteNumberValue(record.Status);
                writer.WriteEndArray();
            }

            // Nothing has reached progress_records yet; without this registration the buffered
            // rows would not be inserted.
            context.BeforeCommit(FlushProgress);
            return outcome;
        });
    }

    /// <summary>Keeps the batch as the player's last one and reads the one it replaces; false when the player is not of this game.</summary>
    private bool ReplaceLastProgress(WriteContext context, int gameId, long playerId, string batchText, out string? previous, out long previousAt)
    {
        previous = null;
        previousAt = 0;
        // A database that can update the row and return its old values in one statement supplies
        // that SQL here; otherwise the same result takes a read followed by an update.
        if (ReplaceLastProgressReturningPrevious is { } replace)
        {
            using var reader = context.Command(replace).Set("@records", batchText).Set("@now", context.NowMilliseconds)
                .Set("@player", playerId).Set("@game", gameId).ExecuteReader();
            if (!reader.Read())
            {
                return false;
            }

            ReadPrevious(reader, out previous, out previousAt);
            return true;
        }

        // The read must come before the update, which overwrites both columns. The block closes
        // the reader before the next command runs.
        using (var reader = context.Command(ReadLastProgress).Set("@player", playerId).Set("@game", gameId).ExecuteReader())
        {
            if (!reader.Read())
            {
                return false;
            }

            ReadPrevious(reader, out previous, out previousAt);
        }

        context.Command(StoreLastProgress).Set("@records", batchText).Set("@now", context.NowMilliseconds).Set("@player", playerId).ExecuteNonQuery();
        return true;

        static void ReadPrevious(System.Data.Common.DbDataReader reader, out string? previous, out long previousAt)
        {
            // Both columns must be present to count as a previous batch. A new player has neither,
            // and a player who last sent progress before the last_progress_records column was
            // added can have a time without records.
            var known = !reader.IsDBNull(0) && !reader.IsDBNull(1);
            previous = known ? reader.GetString(0) : null;
            previousAt = known ? reader.GetInt64(1) : 0;
        }
    }

    /// <summary>
    /// Gives null for an unknown player and otherwise the number of records actually added, so 0
    /// means an empty list or that all were stored before.
    /// </summary>
    public Task<int?> AddSessionRecordsAsync(int gameId, long playerId, IReadOnlyList<SessionRecord> records, CancellationToken cancellationToken = default) =>
        WriteAsync<int?>(playerId, context =>
        {
            if (!PlayerExists(context, gameId, playerId))
            {
                return null;
            }

            // One command serves the whole list, with its parameters set again for each record.
            var insert = context.Command("""
                INSERT INTO session_records (game_id, player_id, k, content_digest, duration, impression_data, received_at, confirmed_at)
                VALUES (@game, @player, @key, @digest, @duration, @impressions, @now, NULL)
                ON CONFLICT (player_id, k, content_digest) DO NOTHING
                """);
            var added = 0;
            for (var i = 0; i < records.Count; i++)
            {
                var record = records[i];
                // A record already stored hits the unique constraint and counts 0, so resending
                // three records of which one is known adds 2.
                added += insert.Set("@game", gameId).Set("@player", playerId).Set("@key", record.Key)
                    .Set("@digest", SessionContentDigest(record)).Set("@duration", record.Duration)
                    .Set("@impressions", record.ImpressionData).Set("@now", context.NowMilliseconds).ExecuteNonQuery();
            }

            return added;
        });

    /// <summary>
    /// Confirms by game and key, without a player, so one key can confirm several records and the
    /// result can exceed the number of keys. Keys that match nothing add 0.
    /// </summary>
    public Task<int> ConfirmSessionRecordsAsync(int gameId, IReadOnlyList<string> keys, CancellationToken cancellationToken = default) =>
        WriteAsync(0, context =>
        {
            // The IS NULL condition keeps the first confirmation time: confirming a key again, or
            // listing it twice, changes nothing and counts nothing.
            var update = context.Command("UPDATE session_records SET confirmed_at = @now WHERE game_id = @game AND k = @key AND confirmed_at IS NULL");
            var confirmed = 0;
            for (var i = 0; i < keys.Count; i++)
            {
                confirmed += update.Set("@now", context.NowMilliseconds).Set("@game", gameId).Set("@key", keys[i]).ExecuteNonQuery();
            }

            return confirmed;
        });

    /// <summary>
    /// Gives false for an unknown player. Unlike session_records, this table has no unique
    /// constraint on its content, so each stored call adds a row.
    /// </summary>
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

    /// <summary>
    /// A transaction belongs to the first player who stores it, within one game and store.
    /// Verification is not done here: the record is stored as given.
    /// </summary>
    public Task<PaymentOutcome> AddPaymentAsync(int gameId, long playerId, PaymentRecord payment, CancellationToken cancellationToken = default) =>
        WriteAsync(playerId, context =>
        {
            if (!PlayerExists(context, gameId, playerId))
            {
                return PaymentOutcome.UnknownPlayer;
            }

            // RETURNING yields a row only when the insert happened, so a conflict shows up as a
            // null scalar. The price is kept as text in the invariant culture, so 4.99 is written
            // with a point whatever the server's locale; a null price stays null.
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

            // The conflict proves the row exists, so its owner can be read without a missing case.
            // If player 7 stored the transaction, a repeat from 7 is AlreadyStored and the same
            // transaction from 8 is ClaimedByAnotherPlayer.
            var owner = context.Command("SELECT player_id FROM payments WHERE game_id = @game AND store = @store AND transaction_id = @transaction")
                .Set("@game", gameId).Set("@store", payment.Store).Set("@transaction", payment.TransactionId).ExecuteScalar();
            return Convert.ToInt64(owner, CultureInfo.InvariantCulture) == playerId ? PaymentOutcome.AlreadyStored : PaymentOutcome.ClaimedByAnotherPlayer;
        });

    /// <summary>
    /// Reports belong to a game and device model, not to a player, so there is no player to check.
    /// </summary>
    public Task AddPerformanceReportAsync(int gameId, PerformanceReport report, CancellationToken cancellationToken = default) =>
        WriteAsync(0, context => context.Command("""
            INSERT INTO performance_reports (game_id, device_model, device_os, quality_setting, initial_fps, final_fps, received_at)
            VALUES (@game, @model, @os, @quality, @initial, @final, @now)
            """).Set("@game", gameId).Set("@model", report.DeviceModel).Set("@os", report.DeviceOs).Set("@quality", report.QualitySetting)
            .Set("@initial", report.InitialFps).Set("@final", report.FinalFps).Set("@now", context.NowMilliseconds).ExecuteNonQuery());

    /// <summary>
    /// Lists rows in insertion order. After a resend with new steps a row holds only the added
    /// count and seconds, so a step's total is the sum of its rows. An unknown player gives an
    /// empty list.
    /// </summary>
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
                // confirmed_at stays null until ConfirmSessionRecordsAsync sets it, so it needs
                // the null check that the received time does not.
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
        // The line break keeps duration and impressions apart: without it, duration 1 with "23"
        // and duration 12 with "3" would give the same text. The key is left out because the
        // unique constraint already covers it.
        var text = record.Duration.ToString(CultureInfo.InvariantCulture) + "\n" + record.ImpressionData;
        // Keeps the first 16 of the 32 hash bytes, as 32 hex characters. Changing this format
        // would make records already stored look new when they are resent.
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, 16);
    }

    /// <summary>
    /// Collects the progress rows of one commit as a single JSON array: the constructor opens it,
    /// each AddProgressAsync call appends rows, and FlushProgress closes and sends it. Once closed
    /// it can take no more rows.
    /// </summary>
    private sealed class PendingProgress
    {
        public PendingProgress()
        {
            // Property initializers run before the constructor body, so Buffer already exists
            // here.
            Writer = new System.Text.Json.Utf8JsonWriter(Buffer);
            Writer.WriteStartArray();
        }

        /// <summary>
        /// Starts at 16 KB and grows as needed, so the size does not limit the rows in a commit.
        /// </summary>
        public System.Buffers.ArrayBufferWriter<byte> Buffer { get; } = new(16 * 1024);

        /// <summary>Rows as [gameId, playerId, stepName, stepCount, stepDuration, status].</summary>
        public System.Text.Json.Utf8JsonWriter Writer { get; }
    }
}
