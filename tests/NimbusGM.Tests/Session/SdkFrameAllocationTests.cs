using NimbusGM.Foundation;
using NimbusGM.Session;
using NimbusGM.Telemetry;

namespace NimbusGM.Tests.Session;

/// <summary>
/// The SDK's steady frame with everything running between two session sends: the connectivity poll every second,
/// the session timer, an open progress step and a live-tune snapshot taking its readings. Sending requests may
/// allocate; these frames must not.
/// </summary>
[Collection(SdkStatics.Name)]
public sealed class SdkFrameAllocationTests : IDisposable
{
    private readonly TrackerScript _tracker = new();

    public void Dispose() => _tracker.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_frames_allocate_nothing_on_the_main_thread(bool debugLog)
    {
        _tracker.Always("/initialize", TrackerScript.Handshake("""{"trackProgress":true,"liveTuneEnabled":true}"""));
        using var sdk = new SdkHost();
        sdk.PlaceController(_tracker.Url);
        Assert.True(sdk.PumpUntil(() => NimGm.IsInitialized && NimGm.LiveTune is not null && NimGm.PlayerProgress is not null));
        NimLog.IsDebugModeOn = debugLog;
        NimGm.PlayerProgress!.StartProgress(1);
        // Opening the level's step delivers the finished start step; that send is over before measuring.
        Assert.True(sdk.PumpUntil(() => _tracker.Requests("/updatePlayerProgress").Count == 1
            && !CoroutineController.IsCoroutineRunning(NimGmPlayerProgress.SendCoroutineKey)));
        // The quick tune's two seconds of readings end within the warm-up.
        sdk.Host.RunSeconds(3);
        NimGm.LiveTune!.TakeSnapshot(12, applyOnCompleted: false);
        sdk.Host.RunSeconds(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        sdk.Host.RunSeconds(8);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A session send inside the window would be a slow warm-up, not a steady frame.
        Assert.Empty(_tracker.Requests("/updateSessionData"));
        Assert.Equal(0, allocated);
    }
}
