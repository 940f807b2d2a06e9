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

        if (lostStep == "GameStart") _proxy.DropNextReplies(Path);
        progress.StartProgress();
        var started = run.Host.Time.UnscaledTimeAsDouble;
        Assert.True(run.PumpUntil(() => Delivered(run)));
        if (lostStep == "L001") _proxy.DropNextReplies(Path);
        run.Host.RunSeconds(3);
        progress.StopProgress(1);
        var played = run.Host.Time.UnscaledTimeAsDouble - started;
        Assert.True(run.PumpUntil(() => Delivered(run) && _proxy.Requests(Path) == (lostStep is null ? 2 : 3)));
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

    private static bool Delivered(SdkRun run) => !run.Preferences.HasKey(NimGmPlayerProgress.PlayerProgressKey);
}
