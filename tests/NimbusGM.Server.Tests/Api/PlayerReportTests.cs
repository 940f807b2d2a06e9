/*
 * Checks the calls that add facts to an existing player: attribution, push token, AB membership
 * and advertiser id, together with the performance report. Each test first creates a player by
 * handshake, posts the reports with its id, and then reads the store or a later reply to see that
 * they took effect.
 */
using NimbusGM.Server.Tests.Support;

namespace NimbusGM.Server.Tests.Api;

public sealed class PlayerReportTests
{
    /// <summary>
    /// The first case copies its four refs from the conversion data. In the second, "Organic"
    /// status wins over the media source "fb_ads", and in the third a missing status and source
    /// also give "Organic".
    /// </summary>
    [Theory]
    [InlineData("""{"af_status":"Non-organic","media_source":"fb_ads","campaign":"spring","af_adset":"set-1","af_ad":"ad-9"}""", "fb_ads", "spring", "set-1", "ad-9")]
    [InlineData("""{"af_status":"Organic","media_source":"fb_ads"}""", "Organic", null, null, null)]
    [InlineData("""{"is_first_launch":true}""", "Organic", null, null, null)]
    public async Task Attribution_answers_the_refs_from_the_conversion_data_and_stores_them(
        string conversionData, string source, string? campaign, string? adGroup, string? creative)
    {
        await using var server = await TrackerTestServer.StartAsync();
        var playerId = await server.InitializeAsync();

        var reply = await server.PostAsync("updatePlayerAppsFlyerAttributes", ("playerId", playerId.ToString()), ("conversionData", conversionData));

        Assert.Equal(0, reply.ReturnCode);
        Assert.Equal(source, reply.Json.GetProperty("refSource").GetString());
        // An absent property is turned into null here, so one assertion covers both the cases that
        // expect a value and those that expect none.
        Assert.Equal(campaign, reply.Json.TryGetProperty("refCampaign", out var c) ? c.GetString() : null);
        Assert.Equal(adGroup, reply.Json.TryGetProperty("refAdGroup", out var g) ? g.GetString() : null);
        Assert.Equal(creative, reply.Json.TryGetProperty("refCreative", out var r) ? r.GetString() : null);
        var player = await server.Store.GetPlayerAsync(server.GameId, playerId);
        Assert.Equal((source, conversionData), (player!.RefSource, player.ConversionData));
    }

    [Fact]
    public async Task Push_token_ab_membership_advertiser_id_and_performance_are_stored()
    {
        await using var server = await TrackerTestServer.StartAsync();
        var playerId = await server.InitializeAsync(deviceModel: "Pixel 7");
        var id = playerId.ToString();

        // The array's elements are awaited one after another, so the reports arrive in this order.
        // The performance report carries no playerId and is counted per game below.
        var replies = new[]
        {
            await server.PostAsync("updatePlayerPushAttributes", ("playerId", id), ("pushToken", "push-token")),
            await server.PostAsync("updatePlayerAbTestAttributes", ("playerId", id), ("abTestId", "5"), ("abTestGroup", "2")),
            await server.PostAsync("updatePlayerAdvertiserId", ("playerId", id), ("advertiserId", "38400000-8cf0-11bd-b23e-10b96e40000d")),
            await server.PostAsync("performance", ("deviceModel", "Pixel 7"), ("deviceOs", "Android OS 14"), ("qualitySetting", "8"),
                ("initialFps", "30"), ("finalFps", "58")),
        };

        Assert.All(replies, reply => Assert.Equal(0, reply.ReturnCode));
        var player = await server.Store.GetPlayerAsync(server.GameId, playerId);
        Assert.Equal(("push-token", "38400000-8cf0-11bd-b23e-10b96e40000d"), (player!.PushToken, player.AdvertiserId));
        Assert.Equal(1, await server.Store.CountPerformanceReportsAsync(server.GameId));
        // The AB test is created only after the player reported group 2, and its sole group is 1.
        // A reply of 2 can therefore come only from the stored membership, not from a new draw.
        await server.Store.SetAbTestAsync(server.GameId, """{"abTestId":5,"groups":[{"group":1,"weight":1}]}""");
        var handshake = await server.PostAsync("initialize", ("deviceId", "device-1"));
        Assert.Equal(2, handshake.Json.GetProperty("abTestGroup").GetInt32());
    }
}
