/*
 * Checks that a handshake with a wrong secret or an unknown game id gets a 401 at each observed
 * attempt and leaves no rows in the tables checked. The SDK retries by itself, so the test pumps
 * frames until three failures are logged, and the proxy's replies show that nothing but handshakes
 * was sent.
 */
using NimbusGM.Integration.Tests.Support;
using NimbusGM.Session;

namespace NimbusGM.Integration.Tests;

[Collection(SdkStatics.Name)]
public sealed class RefusalTests : IDisposable
{
    private readonly DeviceFolders _devices = new();
    private readonly LocalServer _server = LocalServer.Start();
    private readonly ReplyDroppingProxy _proxy;

    public RefusalTests() => _proxy = new ReplyDroppingProxy(_server.BaseAddress);

    public void Dispose()
    {
        _proxy.Dispose();
        _server.Dispose();
        _devices.Dispose();
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    public void A_wrong_secret_or_an_unknown_game_is_refused_at_every_attempt_and_nothing_is_stored(bool unknownGame, int returnCode)
    {
        using var run = new SdkRun(_devices.NewDevice());
        // Just one of the two credentials is wrong in each case, so the return code can be tied to
        // it. The server holds a single game, so its id plus 1000 is unknown.
        var gameId = unknownGame ? _server.GameId + 1000 : _server.GameId;
        var secretKey = unknownGame ? _server.SecretKey : "not-the-secret-of-this-game";
        run.Start(_proxy.TrackerUrl, gameId, secretKey);
        Assert.True(run.PumpUntil(() => NimGm.Status == InitializationStatus.Failed));
        // Steps finalized meanwhile wait for a handshake that never succeeds.
        NimGm.PlayerProgress!.StartProgress();
        // Going to the background normally reports the session, so the check on paths below also
        // shows that reports are held back without a handshake.
        run.Host.Pause(true);

        Assert.True(run.PumpUntil(() => Failures(run).Count >= 3));

        Assert.False(NimGm.IsInitialized);
        Assert.Equal(0, NimGm.PlayerId);
        Assert.Equal(["/initialize"], _proxy.Replies.Select(r => r.Path).Distinct());
        Assert.All(_proxy.Replies, reply => Assert.Equal(401, reply.Status));
        Assert.All(Failures(run), l => Assert.EndsWith("\"ServerReturnCode\":" + returnCode + "}", l));
        // The step is still kept on the device, not discarded after the refusals.
        Assert.True(run.Preferences.HasKey("gmPlayerProgress"));
        foreach (var table in (string[])["players", "progress_records", "session_records", "ab_test_memberships"])
        {
            Assert.Equal(0, _server.CountRows(table));
        }
    }

    private static List<string> Failures(SdkRun run) =>
        run.Warnings.Where(l => l.Contains("Initialization FAILED!\nresponseCode: 401", StringComparison.Ordinal)).ToList();
}
