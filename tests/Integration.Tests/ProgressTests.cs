/*
 * Checks that progress steps are stored once although a reply is lost and the SDK sends them
 * again. The proxy lets the request reach the server and cuts the reply short, so the server has
 * the step while the SDK sees a failure. RunSeconds advances the host's clock, on which play time
 * and retry waits run, and PumpUntil also gives the network wall-clock time. Delivered tells when
 * the SDK has nothing left to send.
 */
using NimbusGM.Integration.Tests.Support;
using NimbusGM.Session;
using NimbusGM.Telemetry;

namespace NimbusGM.Integration.Tests;

[Collection(SdkStatics.Name)]
public sealed class ProgressTests : IDisposable
{
    private const string Path = "/updatePlayerProgress";

    private readonly DeviceFolders _devices = new();
    private readonly LocalServer _server = LocalServer.Start();
    private readonly ReplyDroppingProxy _proxy;

    public ProgressTests() => _proxy = new ReplyDroppingProxy(_server.BaseAddress);

    public void Dispose()
    {
        _proxy.Dispose();
        _server.Dispose();
        _devices.Dispose();
    }

    /// <summary>
    /// Without a loss there are two sends, one for GameStart and one for L001. Losing either reply
    /// adds one resend, which makes three.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("GameStart")]
    [InlineData("L001")]
    public void Each_step_is_stored_once_even_when_the_reply_to_its_send_is_lost_and_the_sdk_sends_it_again(string? lostStep)
    {
        using var run = new SdkRun(_devices.NewDevice());
        run.Start(_proxy.TrackerUrl, _server.GameId, _server.SecretKey);
        Assert.True(run.PumpUntil(() => NimGm.IsInitialized));
        var progress = NimGm.PlayerProgress!;

        // Both steps use the same path, so the drop for GameStart is set before StartProgress, and
        // the one for L001 only after GameStart is delivered. Otherwise the wrong reply could be
        // lost.
        if (lostStep == "GameStart") _proxy.DropNextReplies(Path);
        progress.StartProgress();
        var started = run.Host.Time.UnscaledTimeAsDouble;
        Assert.True(run.PumpUntil(() => Delivered(run)));
        if (lostStep == "L001") _proxy.DropNextReplies(Path);
        run.Host.RunSeconds(3);
        progress.StopProgress(1);
        // Pumping for GameStart also moves the host's clock, by a whole retry wait if its reply
        // was lost, so the expected duration is measured and not taken as 3 seconds.
        var played = run.Host.Time.UnscaledTimeAsDouble - started;
        // The proxy counts a request before its reply is passed on, so the count alone would not
        // show that the SDK has accepted the reply.
        Assert.True(run.PumpUntil(() => Delivered(run) && _proxy.Requests(Path) == (lostStep is null ? 2 : 3)));
        // Leaves time for an unwanted extra send to show up in the counts below.
        run.PumpFor(0.2);

        Assert.Equal(lostStep is null ? 0 : 1, _proxy.Dropped(Path));
        // The resend is the SDK's own, after it saw the reply fail.
        Assert.Equal(lostStep is null ? 0 : 1, run.Warnings.Count(l => l.Contains("UpdatePlayerProgress REJECTED! responseCode: 0", StringComparison.Ordinal)));
        Assert.Equal(lostStep is null ? 2 : 3, _proxy.Requests(Path));
        var stored = _server.Progress(NimGm.PlayerId);
        Assert.Equal([("GameStart", 1, 1), ("L001", 1, 1)], stored.Select(r => (r.StepName, r.StepCount, r.Status)));
        Assert.InRange(stored[1].StepDuration, played - 1, played + 1);
        Assert.Equal(2, _server.CountRows("progress_records"));
        Assert.Equal(2, run.Preferences.GetInt(NimGmPlayerProgress.ProgressLevel));
    }

    // The reply to the batch holding L001 is lost; before the SDK's 10-second retry the next step ends, and the SDK
    // sends the lost record again with it: as a record of its own (L002), or merged into it (L001 failed again).
    [Theory]
    [InlineData(1, "L002")]
    [InlineData(0, "L001")]
    public void A_step_whose_reply_was_lost_is_stored_once_when_it_is_resent_with_a_step_finished_before_the_retry(int firstStatus, string secondStep)
    {
        using var run = new SdkRun(_devices.NewDevice());
        run.Start(_proxy.TrackerUrl, _server.GameId, _server.SecretKey);
        Assert.True(run.PumpUntil(() => NimGm.IsInitialized));
        var progress = NimGm.PlayerProgress!;
        progress.StartProgress();
        Assert.True(run.PumpUntil(() => Delivered(run)));

        _proxy.DropNextReplies(Path);
        run.Host.RunSeconds(3);
        progress.StopProgress(firstStatus);
        // The SDK must have seen the failure before the next step starts, or the lost record would
        // not yet be waiting to be resent.
        Assert.True(run.PumpUntil(() => run.Warnings.Any(l => l.Contains("UpdatePlayerProgress REJECTED!", StringComparison.Ordinal))));
        var retryDue = run.Host.Time.UnscaledTimeAsDouble + NimGmPlayerProgress.RetryInterval;
        progress.StartProgress();
        run.Host.RunSeconds(2);
        progress.StopProgress(0);
        Assert.True(run.Host.Time.UnscaledTimeAsDouble < retryDue);
        // The three requests are GameStart, the L001 batch whose reply is lost, and the batch that
        // carries the lost record with the next step.
        Assert.True(run.PumpUntil(() => Delivered(run) && _proxy.Requests(Path) == 3));
        // The retry, when it comes, finds nothing left to send.
        run.Host.RunSeconds(NimGmPlayerProgress.RetryInterval + 1);
        run.PumpFor(0.2);

        Assert.Equal((3, 1), (_proxy.Requests(Path), _proxy.Dropped(Path)));
        var stored = _server.Progress(NimGm.PlayerId);
        // After status 0 the level does not advance, so the second attempt is L001 again. The two
        // attempts must still be separate rows with a count of 1 each, although the resend merged
        // them.
        Assert.Equal([("GameStart", 1, 1), ("L001", 1, firstStatus), (secondStep, 1, 0)], stored.Select(r => (r.StepName, r.StepCount, r.Status)));
        // The steps lasted about 3 and 2 seconds. A merged duration of 5 would fall outside both
        // ranges.
        Assert.InRange(stored[1].StepDuration, 2, 4);
        Assert.InRange(stored[2].StepDuration, 1, 3);
        var player = _server.Player(NimGm.PlayerId)!;
        Assert.Equal((1, 0), (player.ProgressResends, player.ProgressSuspectedResends));
    }

    /// <summary>
    /// The SDK keeps unconfirmed records under this key, so a lost reply leaves it in place until a
    /// resend is accepted.
    /// </summary>
    private static bool Delivered(SdkRun run) => !run.Preferences.HasKey(NimGmPlayerProgress.PlayerProgressKey);
}
