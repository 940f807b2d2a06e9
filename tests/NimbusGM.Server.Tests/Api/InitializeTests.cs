/*
 * Checks the tracker's "initialize" handshake through a test server: how a device maps to a player
 * id, what the reply carries, and what is remembered between handshakes. Each test starts its own
 * TrackerTestServer, so players and settings from one test cannot reach another. Settings, AB
 * tests and quality levels are put straight into the store before the request that should reflect
 * them. The tests then read the reply's JSON or load the player back from the store.
 */
using System.Net;
using System.Text.Json;
using NimbusGM.Server.Tests.Support;

namespace NimbusGM.Server.Tests.Api;

public sealed class InitializeTests
{
    [Fact]
    public async Task Same_device_gets_the_same_non_zero_player_id_and_a_new_device_another()
    {
        await using var server = await TrackerTestServer.StartAsync();

        // The order matters: device-A is sent twice before device-B, so the second call has to
        // find the stored player and the third has to create a new one.
        var first = await server.InitializeAsync("device-A");
        var second = await server.InitializeAsync("device-A");
        var other = await server.InitializeAsync("device-B");

        Assert.NotEqual(0, first);
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public async Task Reply_carries_game_settings_remote_settings_and_server_time_as_the_client_reads_them()
    {
        // Passing in a clock that the test holds lets the reply's serverTime be compared to the
        // exact millisecond instead of within a tolerance.
        var clock = new ManualClock();
        await using var server = await TrackerTestServer.StartAsync(clock: clock);
        // liveTuneEnabled and legacyMarketingEnabled are left out on purpose: the assertions below
        // expect them in the reply as false, so a flag missing from stored settings is still sent.
        await server.Store.SetGameSettingsAsync(server.GameId, """{"trackProgress":true,"minClientVersion":1.5,"appStoreId":"123"}""");
        await server.Store.SetRemoteSettingsAsync(server.GameId, """{"difficulty":3,"idfaAuthenticationOnInitialize":true}""");

        var reply = await server.PostAsync("initialize", ("deviceId", "device-1"), ("deviceModel", "Pixel 7"));

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal(0, reply.ReturnCode);
        Assert.Equal(clock.GetUtcNow().ToUnixTimeMilliseconds(), reply.Json.GetProperty("serverTime").GetInt64());
        // The reply holds gameSettings and settings as strings that contain JSON, so each needs a
        // second parse before its values can be read.
        using var settings = JsonDocument.Parse(reply.Json.GetProperty("gameSettings").GetString()!);
        Assert.True(settings.RootElement.GetProperty("trackProgress").GetBoolean());
        Assert.False(settings.RootElement.GetProperty("liveTuneEnabled").GetBoolean());
        Assert.False(settings.RootElement.GetProperty("legacyMarketingEnabled").GetBoolean());
        Assert.Equal(1.5, settings.RootElement.GetProperty("minClientVersion").GetDouble());
        Assert.Equal("123", settings.RootElement.GetProperty("appStoreId").GetString());
        using var remote = JsonDocument.Parse(reply.Json.GetProperty("settings").GetString()!);
        Assert.Equal(3, remote.RootElement.GetProperty("difficulty").GetInt32());
        // With no AB test or quality level set up, the properties must be absent. A property sent
        // as null would still make TryGetProperty return true and fail here.
        Assert.False(reply.Json.TryGetProperty("abTestId", out _));
        Assert.False(reply.Json.TryGetProperty("qualitySetting", out _));
    }

    [Fact]
    public async Task A_new_game_tracks_progress_and_tunes_live_with_empty_remote_settings()
    {
        await using var server = await TrackerTestServer.StartAsync();

        var reply = await server.PostAsync("initialize", ("deviceId", "device-1"));

        // Nothing was stored for this game, so these are the defaults. Live tuning is on here,
        // whereas settings stored without that flag give false.
        using var settings = JsonDocument.Parse(reply.Json.GetProperty("gameSettings").GetString()!);
        Assert.True(settings.RootElement.GetProperty("trackProgress").GetBoolean());
        Assert.True(settings.RootElement.GetProperty("liveTuneEnabled").GetBoolean());
        Assert.Equal("{}", reply.Json.GetProperty("settings").GetString());
    }

    [Fact]
    public async Task A_player_keeps_its_ab_group_and_gets_the_quality_level_of_its_device_model()
    {
        await using var server = await TrackerTestServer.StartAsync();
        await server.Store.SetAbTestAsync(server.GameId, """{"abTestId":7,"groups":[{"group":1,"weight":1},{"group":2,"weight":1},{"group":3,"weight":1}]}""");
        await server.Store.SetQualityLevelsAsync(server.GameId, new Dictionary<string, int> { ["Pixel 7"] = 6 });

        var groups = new List<int>();
        // With three equal weights, a group drawn afresh on each handshake would match five times
        // in a row only once in 81 runs, so repeating the call exposes a group that is not kept.
        for (var i = 0; i < 5; i++)
        {
            var reply = await server.PostAsync("initialize", ("deviceId", "device-1"), ("deviceModel", "Pixel 7"));
            Assert.Equal(7, reply.Json.GetProperty("abTestId").GetInt32());
            Assert.Equal(6, reply.Json.GetProperty("qualitySetting").GetInt32());
            groups.Add(reply.Json.GetProperty("abTestGroup").GetInt32());
        }

        Assert.Single(groups.Distinct());
        Assert.Contains(groups[0], new[] { 1, 2, 3 });
        // Quality levels are looked up by device model, and "Moto G" has no entry, so the property
        // is left out.
        var otherModel = await server.PostAsync("initialize", ("deviceId", "device-2"), ("deviceModel", "Moto G"));
        Assert.False(otherModel.Json.TryGetProperty("qualitySetting", out _));
    }

    [Fact]
    public async Task Device_facts_are_stored_on_the_player_and_an_absent_advertiser_id_keeps_the_known_one()
    {
        await using var server = await TrackerTestServer.StartAsync();
        await server.PostAsync("initialize", ("deviceId", "device-1"), ("advertiserId", "ad-1"), ("lang", "German"));

        // The second handshake changes the language but sends no advertiserId. The expected tuple
        // therefore shows "French" replacing "German" while "ad-1" survives from the first call.
        var second = await server.PostAsync("initialize", ("platform", "1"), ("environment", "3"), ("deviceId", "device-1"), ("userAge", "4"),
            ("lang", "French"), ("deviceModel", "iPhone14,2"), ("deviceOs", "iOS 17.1"), ("clientVersion", "1.12"));

        var player = await server.Store.GetPlayerAsync(server.GameId, second.Json.GetProperty("playerId").GetInt64());
        Assert.NotNull(player);
        Assert.Equal((1, 3, 4, "French", "iPhone14,2", "iOS 17.1", 1.12, "ad-1"),
            (player.Platform, player.Environment, player.UserAge, player.Language, player.DeviceModel, player.DeviceOs, player.ClientVersion, player.AdvertiserId));
    }
}
