/*
 * Runs the shared store tests against PostgreSQL and adds one about row locking between two server
 * instances. Each wrapper only forwards to an inherited method, and PostgresFact skips it when no
 * server is configured. The extra test holds the player's row in a transaction of its own, lets
 * two writes queue behind it, and then releases them to see what the second is compared with.
 */
using Npgsql;
using NimbusGM.Server.Games;
using NimbusGM.Server.Storage;
using NimbusGM.Server.Tests.Support;

namespace NimbusGM.Server.Tests.Storage;

public sealed class PostgresGameStoreTests : GameStoreContract
{
    /// <summary>
    /// Each call creates a new schema, so tests can share one server without seeing each other's
    /// tables.
    /// </summary>
    protected override Task<TestStore> OpenAsync(TimeProvider? clock = null) => TestStore.PostgresAsync(clock);

    [PostgresFact]
    public Task Finds_or_creates_players() => Player_is_found_by_game_and_device_and_the_same_device_of_another_game_is_another_player();

    [PostgresFact]
    public Task Recognises_resent_progress() => A_resent_batch_counts_once_within_the_window_and_again_after_it();

    [PostgresFact]
    public Task Stores_only_what_a_resend_adds() => A_batch_that_resends_the_last_one_with_steps_added_stores_only_those_steps_on_any_instance();

    [PostgresFact]
    public Task Keeps_session_records_once() => Session_records_are_kept_once_per_key_and_content_and_confirmed_per_game();

    [PostgresFact]
    public Task Stores_payments_once() => A_transaction_is_stored_once_and_cannot_be_claimed_by_another_player();

    [PostgresFact]
    public Task Stores_reports_and_configuration() => Player_reports_and_game_configuration_are_stored_and_read_back();

    [PostgresFact]
    public Task Commits_concurrent_writes() => Concurrent_writes_from_many_players_all_commit();

    [PostgresFact]
    public Task Migrates_idempotently() => Migrating_an_existing_database_again_keeps_its_data();

    // Another instance commits the batch that is being resent while this one waits for the player's row: the
    // resend must be compared with that batch, not with what the row held when the resend arrived.
    [PostgresFact]
    public async Task A_resend_waits_for_the_batch_another_instance_is_committing_and_compares_with_it()
    {
        await using var test = await TestStore.PostgresAsync();
        await using var other = await test.OpenAnotherAsync();
        var game = await GameRegistration.CreateAsync(test.Store, "A");
        var player = (await test.Store.InitializePlayerAsync(game.GameId, new PlayerFacts("device-1", 2, 3, 0, "English", "Pixel 7", "Android OS 14", 1.12, null))).PlayerId;
        ProgressRecord lost = new("L001", 1, 10, 1);
        // The search path makes the unqualified "players" below mean the table in this test's
        // schema.
        await using var connection = new NpgsqlConnection(TestStore.PostgresConnectionString + ";Search Path=" + test.Schema);
        await connection.OpenAsync();
        await using var blocking = await connection.BeginTransactionAsync();
        // FOR UPDATE locks the row until the blocking transaction ends, so writers that need the
        // same lock have to wait.
        await using (var hold = new NpgsqlCommand("SELECT 1 FROM players WHERE id = @player FOR UPDATE", connection, blocking))
        {
            hold.Parameters.AddWithValue("player", player);
            await hold.ExecuteNonQueryAsync();
        }

        // The batch queues for the row first, its resend second; both statements start before either commits.
        var first = other.AddProgressAsync(game.GameId, player, [lost]);
        // Gives the first write time to reach the lock. If the resend got there first, the shorter
        // batch would be the one compared, and both outcomes would change.
        await Task.Delay(200);
        var resend = test.Store.AddProgressAsync(game.GameId, player, [lost, new("L002", 1, 20, 0)]);
        await Task.Delay(200);
        // Had either call finished by now, it would not have waited for the row and the test would
        // prove nothing.
        Assert.False(first.IsCompleted || resend.IsCompleted);
        await blocking.CommitAsync();

        Assert.Equal([ProgressOutcome.Stored, ProgressOutcome.ResentWithNewSteps], await Task.WhenAll(first, resend));
        var stored = await test.Store.ListProgressAsync(game.GameId, player);
        // L001 appears once although both batches carried it; the resend added only L002.
        Assert.Equal([("L001", 1), ("L002", 1)], stored.Select(r => (r.StepName, r.StepCount)));
    }
}
