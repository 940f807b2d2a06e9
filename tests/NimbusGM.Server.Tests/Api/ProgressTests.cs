/*
 * Checks how "updatePlayerProgress" stores step records when the client sends them again, and how
 * it refuses bad input. The tests post a JSON array of steps for a player made by handshake, then
 * list or count the stored records. Repeated totals must not be counted twice, and a refused
 * request must leave the count at zero.
 */
using System.Net;
using NimbusGM.Server.Api;
using NimbusGM.Server.Tests.Support;

namespace NimbusGM.Server.Tests.Api;

public sealed class ProgressTests
{
    /// <summary>
    /// Two records that differ in name, count, duration and status, so a mix-up of fields or of
    /// order shows in the stored list.
    /// </summary>
    private const string TwoSteps =
        """[{"stepName":"GameStart","stepCount":1,"stepDuration":42,"status":1},{"stepName":"L001","stepCount":2,"stepDuration":75,"status":0}]""";

    [Fact]
    public async Task Records_are_stored_with_the_player_once_even_when_the_client_resends_after_a_lost_reply()
    {
        await using var server = await TrackerTestServer.StartAsync();
        var playerId = await server.InitializeAsync();

        var first = await server.PostAsync("updatePlayerProgress", ("playerId", playerId.ToString()), ("progress", TwoSteps));
        // The same body goes out twice, as when the client never saw the first reply. The resend
        // must report success, or the client would have no sign that its records had arrived.
        var resent = await server.PostAsync("updatePlayerProgress", ("playerId", playerId.ToString()), ("progress", TwoSteps));

        Assert.Equal((HttpStatusCode.OK, 0), (first.Status, first.ReturnCode));
        Assert.Equal((HttpStatusCode.OK, 0), (resent.Status, resent.ReturnCode));
        var stored = await server.Store.ListProgressAsync(server.GameId, playerId);
        Assert.Equal(
            new[] { ("GameStart", 1, 42, 1), ("L001", 2, 75, 0) },
            stored.Select(r => (r.StepName, r.StepCount, r.StepDuration, r.Status)));
    }

    [Fact]
    public async Task A_resend_merged_with_steps_finished_meanwhile_stores_only_those_steps()
    {
        await using var server = await TrackerTestServer.StartAsync();
        var playerId = await server.InitializeAsync();
        const string first = """[{"stepName":"L001","stepCount":1,"stepDuration":10,"status":0}]""";
        // The merged L001 record with status 0 holds running totals: count 2 and duration 25
        // include the count 1 and duration 10 already sent. The status 1 record is new.
        const string merged = """[{"stepName":"L001","stepCount":2,"stepDuration":25,"status":0},{"stepName":"L001","stepCount":1,"stepDuration":20,"status":1}]""";

        await server.PostAsync("updatePlayerProgress", ("playerId", playerId.ToString()), ("progress", first));
        var resent = await server.PostAsync("updatePlayerProgress", ("playerId", playerId.ToString()), ("progress", merged));

        Assert.Equal((HttpStatusCode.OK, 0), (resent.Status, resent.ReturnCode));
        var stored = await server.Store.ListProgressAsync(server.GameId, playerId);
        // Only the difference is added: 2 - 1 = 1 step and 25 - 10 = 15 for status 0. The status 1
        // record has nothing stored to subtract, so it is kept whole at 1 and 20.
        Assert.Equal(
            new[] { ("L001", 1, 10, 0), ("L001", 1, 15, 0), ("L001", 1, 20, 1) },
            stored.Select(r => (r.StepName, r.StepCount, r.StepDuration, r.Status)));
    }

    [Fact]
    public async Task A_player_of_another_game_or_no_player_is_refused_so_the_client_drops_nothing_silently()
    {
        await using var server = await TrackerTestServer.StartAsync();
        await server.InitializeAsync();

        // Only one player was created on this fresh server, so 999 belongs to nobody. The count
        // below covers the whole game, so it would also catch records stored under a different
        // player.
        var reply = await server.PostAsync("updatePlayerProgress", ("playerId", "999"), ("progress", TwoSteps));

        Assert.Equal((HttpStatusCode.NotFound, ServerReturnCode.UnknownPlayer), (reply.Status, reply.ReturnCode));
        Assert.Equal(0, await server.Store.CountProgressRecordsAsync(server.GameId));
    }

    /// <summary>
    /// The reasons separate a missing or wrongly typed field from a bad value: "1" as text and 1.5
    /// both count as not having the integer, while -5 is a readable integer refused for being
    /// negative.
    /// </summary>
    [Theory]
    [InlineData("not json", "\"progress\" is not valid JSON")]
    [InlineData("""{"ProgressList":[]}""", "must be a JSON array")]
    [InlineData("""[{"stepCount":1,"stepDuration":1,"status":1}]""", "needs \"stepName\"")]
    [InlineData("""[{"stepName":"L001","stepCount":"1","stepDuration":1,"status":1}]""", "needs \"stepCount\"")]
    [InlineData("""[{"stepName":"L001","stepCount":1,"stepDuration":-5,"status":1}]""", "negative \"stepDuration\"")]
    [InlineData("""[{"stepName":"L001","stepCount":1,"stepDuration":1.5,"status":1}]""", "needs \"stepDuration\"")]
    public async Task Unreadable_progress_is_refused_with_the_reason_and_nothing_is_stored(string progress, string reason)
    {
        await using var server = await TrackerTestServer.StartAsync();
        var playerId = await server.InitializeAsync();

        var reply = await server.PostAsync("updatePlayerProgress", ("playerId", playerId.ToString()), ("progress", progress));

        Assert.Equal((HttpStatusCode.BadRequest, ServerReturnCode.MalformedRequest), (reply.Status, reply.ReturnCode));
        // The case gives only a part of the message, so the wording around it may change without
        // breaking the test.
        Assert.Contains(reason, reply.Error);
        Assert.Equal(0, await server.Store.CountProgressRecordsAsync(server.GameId));
    }
}
