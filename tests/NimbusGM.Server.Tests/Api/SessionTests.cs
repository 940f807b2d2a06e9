/*
 * Checks how session reports are stored, confirmed and protected against resends. The client's
 * data is a container of keyed records, built here by SessionData and posted to
 * "updateSessionData"; a later "updateSessionDataSuccess" names the keys to confirm. The tests
 * read the records back from the store, where a repeat must appear once but different records
 * under one key must both remain.
 */
using System.Text.Json;
using NimbusGM.Server.Tests.Support;

namespace NimbusGM.Server.Tests.Api;

public sealed class SessionTests
{
    /// <summary>
    /// Builds the container with the short property names k, d and i. The impressions go in as a
    /// string, so their JSON is escaped inside the outer JSON.
    /// </summary>
    private static string SessionData(params (string Key, int Duration, string Impressions)[] records) =>
        JsonSerializer.Serialize(new { impressionDataList = records.Select(r => new { k = r.Key, d = r.Duration, i = r.Impressions }) });

    [Fact]
    public async Task Session_records_are_stored_once_by_key_when_resent_and_confirmed_by_their_keys()
    {
        await using var server = await TrackerTestServer.StartAsync();
        var playerId = await server.InitializeAsync();
        var id = playerId.ToString();
        var first = SessionData(($"{id}_1700000000", 12, "{}"));
        // Repeats the first record unchanged beside a new one, as a client does when it missed the
        // reply. The new record's text "NaN" must survive storage as it was sent.
        var resentWithNew = SessionData(($"{id}_1700000000", 12, "{}"), ($"{id}_1700000030", 30, """{"impressionDataList":[{"g":"","n":"NaN","f":"","c":2,"r":0.0}]}"""));

        Assert.Equal(0, (await server.PostAsync("updateSessionData", ("playerId", id), ("sessionData", first))).ReturnCode);
        Assert.Equal(0, (await server.PostAsync("updateSessionData", ("playerId", id), ("sessionData", resentWithNew))).ReturnCode);
        // The confirmation carries no playerId, only the keys joined by a comma. It must come
        // after the data, since it marks records already stored.
        Assert.Equal(0, (await server.PostAsync("updateSessionDataSuccess", ("keys", $"{id}_1700000000,{id}_1700000030"))).ReturnCode);

        var stored = await server.Store.ListSessionRecordsAsync(server.GameId, playerId);
        Assert.Equal(new[] { ($"{id}_1700000000", 12), ($"{id}_1700000030", 30) }, stored.Select(r => (r.Key, r.Duration)));
        Assert.All(stored, record => Assert.NotNull(record.ConfirmedAt));
        Assert.Contains("NaN", stored[1].ImpressionData);
    }

    [Fact]
    public async Task Two_different_records_packaged_in_the_same_second_share_a_key_and_both_are_kept()
    {
        await using var server = await TrackerTestServer.StartAsync();
        var id = (await server.InitializeAsync()).ToString();

        // Both records have the same key but durations of 3 and 4. The key alone therefore does
        // not decide what is a repeat, or the second would be lost.
        await server.PostAsync("updateSessionData", ("playerId", id), ("sessionData", SessionData(($"{id}_5", 3, "{}"), ($"{id}_5", 4, "{}"))));

        Assert.Equal(2, (await server.Store.ListSessionRecordsAsync(server.GameId, long.Parse(id))).Count);
    }

    [Fact]
    public async Task The_client_empty_container_holds_no_records_and_is_taken()
    {
        await using var server = await TrackerTestServer.StartAsync();
        var id = (await server.InitializeAsync()).ToString();

        // "{}" lacks even the impressionDataList property, and still has to be accepted as a
        // report without records.
        var reply = await server.PostAsync("updateSessionData", ("playerId", id), ("sessionData", "{}"));

        Assert.Equal(0, reply.ReturnCode);
    }

    [Fact]
    public async Task A_legacy_session_report_is_stored()
    {
        await using var server = await TrackerTestServer.StartAsync();
        var id = (await server.InitializeAsync()).ToString();

        // The rewarded revenue is the lowest 32-bit integer, so the server must accept negative
        // values down to that limit.
        var reply = await server.PostAsync("updateSession", ("playerId", id), ("duration", "61"), ("rewardedWatched", "1"), ("interstitialWatched", "2"),
            ("bannerWatched", "3"), ("estBannerRevenue", "0"), ("estInterstitialRevenue", "0"), ("estRewardedRevenue", "-2147483648"));

        Assert.Equal(0, reply.ReturnCode);
    }
}
