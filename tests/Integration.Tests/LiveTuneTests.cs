/*
 * Checks the live-tuning data that reaches the SDK with the handshake, and the performance reports
 * that go back. The SDK talks to the server through the proxy, which drops nothing here and serves
 * to observe the path and status of each reply.
 */
using NimbusGM.Integration.Tests.Support;
using NimbusGM.Session;

namespace NimbusGM.Integration.Tests;

[Collection(SdkStatics.Name)]
public sealed class LiveTuneTests : IDisposable
{
    private readonly DeviceFolders _devices = new();
    private readonly LocalServer _server = LocalServer.Start();
    private readonly ReplyDroppingProxy _proxy;

    /// <summary>
    /// A field initializer cannot read another instance field, so the proxy is built here, once the
    /// server has started and its address is known.
    /// </summary>
    public LiveTuneTests() => _proxy = new ReplyDroppingProxy(_server.BaseAddress);

    public void Dispose()
    {
        _proxy.Dispose();
        _server.Dispose();
        _devices.Dispose();
    }

    [Fact]
    public void The_quality_level_of_the_device_model_and_the_ab_test_group_reach_the_sdk()
    {
        _server.SetGameSettings("""{"trackProgress":true,"liveTuneEnabled":true}""");
        _server.SetAbTest("""{"abTestId":7,"groups":[{"group":2,"weight":1}]}""");
        using var run = new SdkRun(_devices.NewDevice());
        // The levels are keyed by device model, so the model is taken from this run's host and the
        // test does not depend on the machine. The second model is a decoy.
        _server.SetQualityLevels("{\"" + run.Host.World.Device.DeviceModel + "\": 6, \"Some Other Model\": 3}");
        run.Start(_proxy.TrackerUrl, _server.GameId, _server.SecretKey);
        var applied = new List<int>();
        // The handshake starts on the first frame and no frame has run yet, so a handler added
        // after Start misses no event.
        NimGm.LiveTune!.QualitySettingsApplied += applied.Add;

        Assert.True(run.PumpUntil(() => applied.Count > 0));
        run.PumpFor(0.2);

        // One event with 6 is expected, not the decoy's 3. Level 6 gives a scale of 14 / 18, which
        // turns 1080 by 1920 into 840 by 1493.
        Assert.Equal([6], applied);
        Assert.Contains("[DEBUG] [NimGmLiveTune] : Received QualitySetting from Server. QualitySetting: 6", run.Host.Log.Lines.Select(l => l.Message));
        // The host scales the render resolution by (level + 8) / 18.
        Assert.Equal((840, 1493), (run.Host.World.Application.ScreenWidth, run.Host.World.Application.ScreenHeight));
        Assert.Equal((7, 2), (NimGm.Config!.AbTestId, NimGm.Config.AbTestGroup));
        Assert.Equal(1, _server.CountRows("ab_test_memberships"));
        Assert.All(_proxy.Replies, reply => Assert.Equal(200, reply.Status));
    }

    [Fact]
    public void A_performance_report_is_stored()
    {
        using var run = new SdkRun(_devices.NewDevice());
        run.Start(_proxy.TrackerUrl, _server.GameId, _server.SecretKey);
        Assert.True(run.PumpUntil(() => NimGm.IsInitialized));

        NimGm.LiveTune!.ReportPerformance(6, 42, 58);

        // Waits for the reply and not just the request, so the server has handled the report
        // before its rows are counted.
        Assert.True(run.PumpUntil(() => _proxy.Replies.Any(r => r.Path == "/performance")));
        Assert.Equal(200, _proxy.Replies.Single(r => r.Path == "/performance").Status);
        Assert.Equal(1, _server.CountPerformanceReports());
    }
}
