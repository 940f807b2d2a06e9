/*
 * Runs the shared store tests against SQLite, with each wrapper forwarding to one inherited method
 * so that xUnit finds it. Plain Fact is enough because the database is a local file and needs no
 * server, so these tests are not skipped. A test added to the base class needs a wrapper here too.
 */
using NimbusGM.Server.Tests.Support;

namespace NimbusGM.Server.Tests.Storage;

public sealed class SqliteGameStoreTests : GameStoreContract
{
    /// <summary>
    /// Each call gets a database file in a new folder, which disposing the test store deletes.
    /// </summary>
    protected override Task<TestStore> OpenAsync(TimeProvider? clock = null) => TestStore.SqliteAsync(clock);

    [Fact]
    public Task Finds_or_creates_players() => Player_is_found_by_game_and_device_and_the_same_device_of_another_game_is_another_player();

    [Fact]
    public Task Recognises_resent_progress() => A_resent_batch_counts_once_within_the_window_and_again_after_it();

    [Fact]
    public Task Stores_only_what_a_resend_adds() => A_batch_that_resends_the_last_one_with_steps_added_stores_only_those_steps_on_any_instance();

    [Fact]
    public Task Keeps_session_records_once() => Session_records_are_kept_once_per_key_and_content_and_confirmed_per_game();

    [Fact]
    public Task Stores_payments_once() => A_transaction_is_stored_once_and_cannot_be_claimed_by_another_player();

    [Fact]
    public Task Stores_reports_and_configuration() => Player_reports_and_game_configuration_are_stored_and_read_back();

    [Fact]
    public Task Commits_concurrent_writes() => Concurrent_writes_from_many_players_all_commit();

    [Fact]
    public Task Migrates_idempotently() => Migrating_an_existing_database_again_keeps_its_data();
}
