/*
 * Drives the SDK's host component through the headless host: pause, focus and quit relays, the
 * minimum version check, resolution scaling and the handling of a duplicate host. Most tests
 * subscribe to the static events, place a controller that talks to the scripted tracker, then
 * advance frames and look at events, preferences and log lines. The scaling test builds a
 * QualityProbe by hand so that it can call the inherited handler directly. The events and the
 * controller instance are static, so the class belongs to the serial SDK collection.
 */
using Broadside.Engine.Logging;
using Broadside.Engine.Scene;
using NimbusGM.Session;
using NimbusGM.Telemetry;

namespace NimbusGM.Tests.Session;

[Collection(SdkStatics.Name)]
public sealed class NimGmControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new test class instance for each test case, so each case has its own
    /// tracker, ended by Dispose.
    /// </summary>
    private readonly TrackerScript _tracker = new();

    public void Dispose() => _tracker.Dispose();

    [Fact]
    public void During_the_first_fixed_step_pause_and_focus_are_logged_but_not_relayed_and_no_last_active_time_is_written()
    {
        // At 5 ms a frame, the single frame run below is too short to finish the first fixed step,
        // which keeps the controller inside the window under test.
        using var sdk = new SdkHost(stepSeconds: 0.005);
        var relayed = new List<string>();
        NimGmControllerBase.PauseStateChanged += p => relayed.Add("pause " + p);
        NimGmControllerBase.FocusStateChanged += f => relayed.Add("focus " + f);
        sdk.PlaceController(_tracker.Url);
        sdk.Host.RunFrames(1);

        sdk.Host.Pause(true);
        sdk.Host.Focus(false);

        Assert.Empty(relayed);
        Assert.False(sdk.Preferences.HasKey("gmLastActiveAt"));
        Assert.Contains("[DEBUG] [NimGmController] : On first frame. Will not fire Pause event.", sdk.Lines(LogChannel.Warning));
        Assert.Contains("[DEBUG] [NimGmController] : On first frame. Will not fire Focus event.", sdk.Lines(LogChannel.Warning));

        // Ten more frames carry the controller past its first fixed step, so the next pause and
        // focus are relayed.
        sdk.Host.RunSeconds(0.05);
        sdk.Host.Pause(true);
        sdk.Host.Focus(true);

        Assert.Equal(["pause True", "focus True"], relayed);
        Assert.True(sdk.Preferences.HasKey("gmLastActiveAt"));
    }

    /// <summary>
    /// The client is 1.4, so a minimum of 1.5 demands an update while an equal 1.4 does not. A
    /// minimum of 0 raises no demand either.
    /// </summary>
    [Theory]
    [InlineData("1.5", true)]
    [InlineData("1.4", false)]
    [InlineData("0", false)]
    public void The_server_minimum_version_above_this_client_raises_update_required_once_initialized(string minClientVersion, bool required)
    {
        using var sdk = new SdkHost(version: "1.4");
        _tracker.Always("/initialize", TrackerScript.Handshake("{\"minClientVersion\":" + minClientVersion + "}", settings: "{}"));
        var raised = 0;
        NimGmControllerBase.UpdateRequired += () => raised++;
        var controller = sdk.PlaceController(_tracker.Url);

        Assert.True(sdk.PumpUntil(() => NimGmControllerBase.IsInitialized));
        // The extra frames give the event time to fire, and to fire twice if it were going to,
        // before the count is checked.
        sdk.Host.RunFrames(2);

        Assert.Equal(required ? 1 : 0, raised);
        Assert.Equal(required, controller.IsUpdateRequired());
        Assert.Equal(required, sdk.Lines(LogChannel.Error).Contains("[NimGmController] : Min Client Version requirement does NOT satisfied!"));
    }

    /// <summary>
    /// The factor is (level + 8) / 18. Level 10 gives 1, so nothing changes and no event is raised.
    /// Level 1 gives one half, 540 by 960. Level 6 gives 14/18, so 1080 becomes 840 and 1920
    /// becomes 1493.33, kept as 1493.
    /// </summary>
    [Theory]
    [InlineData(10, 1080, 1920, false)]
    [InlineData(1, 540, 960, true)]
    [InlineData(6, 840, 1493, true)]
    public void A_quality_level_scales_the_initial_resolution_by_level_plus_8_over_18(int level, int width, int height, bool changed)
    {
        using var sdk = new SdkHost();
        var changes = new List<(int, int)>();
        NimGmControllerBase.ResolutionChanged += (w, h) => changes.Add((w, h));
        var host = new GameObject("host");
        // The object stays inactive until Configure has supplied the game id, key and settings, so
        // activation finds them in place.
        host.SetActive(false);
        var controller = host.AddComponent<QualityProbe>();
        controller.Configure(42, "s3cret", new GameSettings());
        host.SetActive(true);

        controller.Apply(level);

        Assert.Equal((width, height), (sdk.Host.World.Application.ScreenWidth, sdk.Host.World.Application.ScreenHeight));
        Assert.Equal(changed ? [(width, height)] : [], changes);
    }

    [Fact]
    public void A_second_host_destroys_itself_without_building_the_sdk_again()
    {
        using var sdk = new SdkHost();
        var first = sdk.PlaceController(_tracker.Url);
        var progress = NimGm.PlayerProgress;

        var second = NimGmController.Place(sdk.Host.World, new NimGmHostSettings { GameId = 42, SecretKey = "s3cret" });
        sdk.Host.RunFrames(1);

        Assert.Same(first, NimGmControllerBase.Instance);
        // Written with == and not Assert.Null, so that an equality operator on the component type
        // takes part in the comparison.
        Assert.True(second == null);
        // The same progress object as before means the second host did not replace the SDK's
        // state.
        Assert.Same(progress, NimGm.PlayerProgress);
        Assert.DoesNotContain("s3cret", new NimGmHostSettings { GameId = 42, SecretKey = "s3cret" }.ToString());
    }

    [Fact]
    public void Quit_records_the_last_active_time_and_is_relayed()
    {
        using var sdk = new SdkHost();
        var quits = 0;
        NimGmControllerBase.ApplicationQuit += () => quits++;
        sdk.PlaceController(_tracker.Url);
        sdk.Host.RunFrames(2);

        sdk.Host.Quit();

        Assert.Equal(1, quits);
        Assert.True(sdk.Preferences.HasKey("gmLastActiveAt"));
    }

    [Fact]
    public void Authorization_answers_at_once_and_only_once()
    {
        using var sdk = new SdkHost();
        var calls = 0;

        NimGmIDFAController.TryToInitiateAuthorization(false, false, () => calls++);
        // If the callback were still held after the request, this call would run it again and the
        // count would be 2.
        NimGmIDFAController.ExecuteCallback();

        Assert.Equal(1, calls);
        Assert.Equal(IDFAAuthorizationStatus.NotNecessary, NimGmIDFAController.IDFAAuthorizationStatus);
        Assert.Single(sdk.Lines(LogChannel.Warning), l => l.Contains("Request Authorization is ONLY avaliable in iOS"));
    }

    /// <summary>
    /// Exposes the inherited quality handler, so a test can pass a level without changing any real
    /// quality setting.
    /// </summary>
    public sealed class QualityProbe : NimGmControllerBase
    {
        public void Apply(int level) => OnQualitySettingsApplied(level);
    }
}
