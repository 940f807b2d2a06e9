/*
 * Holds the behaviour tests shared by the database-specific test classes, which supply a store
 * through OpenAsync and expose each method here under a test attribute of their own. Each test
 * opens a fresh store, registers its games, creates players through the same handshake call a
 * client causes, and then checks both the returned outcomes and what can be read back. Tests about
 * time pass a manual clock and advance it, so the order of calls and advances decides the expected
 * outcome. The methods carry no test attribute, so one without a wrapper in a subclass does not
 * run on that database.
 */
using NimbusGM.Server.Games;
using NimbusGM.Server.Storage;
using NimbusGM.Server.Tests.Support;

namespace NimbusGM.Server.Tests.Storage;

/// <summary>What every store must do, run against SQLite and against PostgreSQL by the two subclasses.</summary>
public abstract class GameStoreContract
{
    /// <summary>
    /// Tests vary this record using "with", and its model "Pixel 7" is also the key that the
    /// quality level test looks up.
    /// </summary>
    private static readonly PlayerFacts Device = new("device-1", 2, 3, 0, "English", "Pixel 7", "Android OS 14", 1.12, null);

    /// <summary>
    /// Returns a store that is already migrated and empty; without a clock it runs on system time.
    /// The caller disposes it, which also removes its database.
    /// </summary>
    protected abstract Task<TestStore> OpenAsync(TimeProvider? clock = null);

    protected async Task Player_is_found_by_game_and_device_and_the_same_device_of_another_game_is_another_player()
    {
        await using var test = await OpenAsync();
        var store = test.Store;
        var gameA = await GameRegistration.CreateAsync(store, "A");
        var gameB = await GameRegistration.CreateAsync(store, "B");

        var first = await store.InitializePlayerAsync(gameA.GameId, Device);
        // The changed model shows that a repeated handshake updates the stored profile while
        // keeping the player's id.
        var again = await store.InitializePlayerAsync(gameA.GameId, Device with { DeviceModel = "Pixel 8" });
        var elsewhere = await store.InitializePlayerAsync(gameB.GameId, Device);

        Assert.True(first.PlayerId > 0);
        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.NotEqual(first.PlayerId, elsewhere.PlayerId);
        Assert.Equal("Pixel 8", (await store.GetPlayerAsync(gameA.GameId, first.PlayerId))!.DeviceModel);
        // A valid player id must not be readable through another game.
        Assert.Null(await store.GetPlayerAsync(gameB.GameId, first.PlayerId));
    }

    protected async Task A_resent_batch_counts_once_within_the_window_and_again_after_it()
    {
        var clock = new ManualClock();
        await using var test = await OpenAsync(clock);
        var store = test.Store;
        var game = await GameRegistration.CreateAsync(store, "A");
        var player = (await store.InitializePlayerAsync(game.GameId, Device)).PlayerId;
        ProgressRecord[] batch = [new("L003", 1, 12, 0)];

        var first = await store.AddProgressAsync(game.GameId, player, batch);
        clock.Advance(TimeSpan.FromSeconds(40));
        // Only 40 seconds have passed since the first delivery, so the identical batch is taken
        // for a resend and adds nothing.
        var resent = await store.AddProgressAsync(game.GameId, player, batch);
        // Past the resend delay and the 12 seconds the step took, the same batch is the level played again.
        clock.Advance(TimeSpan.FromSeconds(50));
        var replayed = await store.AddProgressAsync(game.GameId, player, batch);
        clock.Advance(TimeSpan.FromMinutes(11));
        var later = await store.AddProgressAsync(game.GameId, player, batch);
        // Only one player exists in this database, so the next id belongs to nobody.
        var unknown = await store.AddProgressAsync(game.GameId, player + 1, batch);

        Assert.Equal(
            (ProgressOutcome.Stored, ProgressOutcome.Resent, ProgressOutcome.Stored, ProgressOutcome.Stored, ProgressOutcome.UnknownPlayer),
            (first, resent, replayed, later, unknown));
        // Three of the five calls stored their single record: the first, the replay and the one
        // after eleven minutes.
        Assert.Equal(3, await store.CountProgressRecordsAsync(game.GameId));
    }

    protected async Task A_batch_that_resends_the_last_one_with_steps_added_stores_only_those_steps_on_any_instance()
    {
        var clock = new ManualClock();
        await using var test = await OpenAsync(clock);
        // Both stores share one database and one clock, so the last batch has to be remembered in
        // the database; memory in one instance would miss resends that reach the other.
        await using var other = await test.OpenAnotherAsync();
        var store = test.Store;
        var game = await GameRegistration.CreateAsync(store, "A");
        var player = (await store.InitializePlayerAsync(game.GameId, Device)).PlayerId;
        ProgressRecord gameStart = new("GameStart", 1, 5, 1);

        // Each call is compared with the batch before it, so the order matters. In the third call,
        // L001 with count 3 and 31 seconds follows a stored count 1 and 10 seconds, which leaves 2
        // attempts and 21 seconds to store. The fourth repeats the third and adds nothing. The
        // sixth has the same name and status twice, which a resend never has, so it is stored
        // whole and marked as suspected.
        var outcomes = new List<ProgressOutcome>
        {
            await store.AddProgressAsync(game.GameId, player, [gameStart]),
            // Its reply was lost; the resend, with the steps finished meanwhile, reaches another instance.
            await other.AddProgressAsync(game.GameId, player, [gameStart, new("L001", 1, 10, 0)]),
            await store.AddProgressAsync(game.GameId, player, [gameStart, new("L001", 3, 31, 0), new("L001", 1, 7, 1)]),
            await other.AddProgressAsync(game.GameId, player, [gameStart, new("L001", 3, 31, 0), new("L001", 1, 7, 1)]),
            // Delivered at last: the client starts afresh, and a batch like the last one but not of its shape is kept whole.
            await store.AddProgressAsync(game.GameId, player, [new("L002", 1, 9, 0)]),
            await store.AddProgressAsync(game.GameId, player, [new("L002", 1, 9, 0), new("L002", 1, 4, 0)]),
        };
        // After eleven minutes the next batch is new progress, even though it begins with exactly
        // the records of the last one, so all three are stored.
        clock.Advance(TimeSpan.FromMinutes(11));
        outcomes.Add(await other.AddProgressAsync(game.GameId, player, [new("L002", 1, 9, 0), new("L002", 1, 4, 0), new("L003", 1, 2, 1)]));

        Assert.Equal(
            [ProgressOutcome.Stored, ProgressOutcome.ResentWithNewSteps, ProgressOutcome.ResentWithNewSteps, ProgressOutcome.Resent,
                ProgressOutcome.Stored, ProgressOutcome.StoredSuspectedResend, ProgressOutcome.Stored],
            outcomes);
        // The seven calls store 1, 1, 2, 0, 1, 2 and 3 records, which gives the ten below in order
        // of arrival.
        var stored = await store.ListProgressAsync(game.GameId, player);
        Assert.Equal(
            [("GameStart", 1, 5, 1), ("L001", 1, 10, 0), ("L001", 2, 21, 0), ("L001", 1, 7, 1), ("L002", 1, 9, 0),
                ("L002", 1, 9, 0), ("L002", 1, 4, 0), ("L002", 1, 9, 0), ("L002", 1, 4, 0), ("L003", 1, 2, 1)],
            stored.Select(r => (r.StepName, r.StepCount, r.StepDuration, r.Status)));
        var profile = await other.GetPlayerAsync(game.GameId, player);
        // The resend counter covers the two batches with new steps and the pure repeat; the
        // suspected one is counted apart.
        Assert.Equal((3, 1), (profile!.ProgressResends, profile.ProgressSuspectedResends));
    }

    protected async Task Session_records_are_kept_once_per_key_and_content_and_confirmed_per_game()
    {
        await using var test = await OpenAsync();
        var store = test.Store;
        var game = await GameRegistration.CreateAsync(store, "A");
        var other = await GameRegistration.CreateAsync(store, "B");
        var player = (await store.InitializePlayerAsync(game.GameId, Device)).PlayerId;

        var added = await store.AddSessionRecordsAsync(game.GameId, player, [new("1_5", 10, "{}"), new("1_6", 20, "{}")]);
        // Key 1_5 comes back with the same content and is skipped, so only 1_7 counts as added.
        var resent = await store.AddSessionRecordsAsync(game.GameId, player, [new("1_5", 10, "{}"), new("1_7", 5, "{}")]);
        var foreignConfirmed = await store.ConfirmSessionRecordsAsync(other.GameId, ["1_5"]);
        // The unknown key 1_404 is passed over without failing the call, and the result counts
        // only the two records found.
        var confirmed = await store.ConfirmSessionRecordsAsync(game.GameId, ["1_5", "1_6", "1_404"]);
        // The player belongs to the first game, so under the other one the result is null, not
        // zero.
        var unknownPlayer = await store.AddSessionRecordsAsync(other.GameId, player, [new("1_8", 1, "{}")]);

        Assert.Equal((2, 1, 0, 2), (added, resent, foreignConfirmed, confirmed));
        Assert.Null(unknownPlayer);
        var stored = await store.ListSessionRecordsAsync(game.GameId, player);
        // Only 1_7 was never confirmed, and it comes last in the list.
        Assert.Equal(new[] { true, true, false }, stored.Select(r => r.ConfirmedAt is not null));
    }

    protected async Task A_transaction_is_stored_once_and_cannot_be_claimed_by_another_player()
    {
        await using var test = await OpenAsync();
        var store = test.Store;
        var game = await GameRegistration.CreateAsync(store, "A");
        var buyer = (await store.InitializePlayerAsync(game.GameId, Device)).PlayerId;
        // A different device id is enough to get a second player in the same game.
        var thief = (await store.InitializePlayerAsync(game.GameId, Device with { DeviceId = "device-2" })).PlayerId;
        var payment = new PaymentRecord("nimbus-test", "t-1", "coins", false, true, 1.99m, "EUR", "receipt");

        Assert.Equal(PaymentOutcome.Stored, await store.AddPaymentAsync(game.GameId, buyer, payment));
        // A repeat from the buyer is told apart from a claim by someone else, though neither adds
        // a row.
        Assert.Equal(PaymentOutcome.AlreadyStored, await store.AddPaymentAsync(game.GameId, buyer, payment));
        Assert.Equal(PaymentOutcome.ClaimedByAnotherPlayer, await store.AddPaymentAsync(game.GameId, thief, payment));
        Assert.Equal(1, await store.CountPaymentsAsync(game.GameId));
    }

    protected async Task Player_reports_and_game_configuration_are_stored_and_read_back()
    {
        await using var test = await OpenAsync();
        var store = test.Store;
        var game = await GameRegistration.CreateAsync(store, "A");
        var player = (await store.InitializePlayerAsync(game.GameId, Device)).PlayerId;
        await store.SetRemoteSettingsAsync(game.GameId, """{"speed":2}""");
        await store.SetAbTestAsync(game.GameId, """{"abTestId":9,"groups":[{"group":4,"weight":1}]}""");
        // Levels are keyed by device model, so the handshake below gets 3 for a "Pixel 7".
        await store.SetQualityLevelsAsync(game.GameId, new Dictionary<string, int> { ["Pixel 7"] = 3 });

        Assert.True(await store.SetAttributionAsync(game.GameId, player, new Attribution("{}", "fb", "c", null, "ad")));
        Assert.True(await store.SetPushTokenAsync(game.GameId, player, "push"));
        Assert.True(await store.SetAdvertiserIdAsync(game.GameId, player, "adid"));
        Assert.True(await store.SetAbTestMembershipAsync(game.GameId, player, 9, 4));
        // Writes for a player or game that does not exist report false instead of throwing.
        Assert.False(await store.SetPushTokenAsync(game.GameId, player + 1, "push"));
        Assert.False(await store.SetGameSettingsAsync(game.GameId + 1, "{}"));
        await store.AddPerformanceReportAsync(game.GameId, new PerformanceReport("Pixel 7", "Android", 6, 30, 55));
        // This handshake comes after the writes because it is what hands the settings, test group
        // and quality level back to the client.
        var handshake = await store.InitializePlayerAsync(game.GameId, Device);

        var profile = await store.GetPlayerAsync(game.GameId, player);
        Assert.Equal(("fb", "c", null, "ad", "push", "adid"), (profile!.RefSource, profile.RefCampaign, profile.RefAdGroup, profile.RefCreative, profile.PushToken, profile.AdvertiserId));
        Assert.Equal(("""{"speed":2}""", 9, 4, 3), (handshake.RemoteSettings, handshake.AbTestId, handshake.AbTestGroup, handshake.QualitySetting));
        Assert.Equal(1, await store.CountPerformanceReportsAsync(game.GameId));
    }

    protected async Task Concurrent_writes_from_many_players_all_commit()
    {
        await using var test = await OpenAsync();
        var store = test.Store;
        var game = await GameRegistration.CreateAsync(store, "A");
        var players = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => store.InitializePlayerAsync(game.GameId, Device with { DeviceId = "d" + i })));

        // Two hundred calls run at once, ten per player. Each batch of a player opens with a
        // different step name, L000 to L009, so none passes for a resend of another and all 400
        // records must be there at the end.
        await Task.WhenAll(players.SelectMany(p => Enumerable.Range(0, 10).Select(n =>
            store.AddProgressAsync(game.GameId, p.PlayerId, [new($"L{n:000}", 1, n, 1), new("x", 1, 1, 0)]))));

        Assert.Equal(20 * 10 * 2, await store.CountProgressRecordsAsync(game.GameId));
    }

    protected async Task Migrating_an_existing_database_again_keeps_its_data()
    {
        await using var test = await OpenAsync();
        var game = await GameRegistration.CreateAsync(test.Store, "A");

        // OpenAsync has migrated once already, so this is a second run over a database that holds
        // a game.
        await test.Store.MigrateAsync();

        Assert.NotNull(await test.Store.FindGameAsync(game.GameId));
    }
}
