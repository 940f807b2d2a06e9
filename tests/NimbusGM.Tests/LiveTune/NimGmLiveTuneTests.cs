/*
 * Exercises the tuner that picks a quality level from 1 to 10 out of measured frame rates, a
 * stored preference or the server's reply. Most tests call Start, which brings the SDK up against
 * a scripted HTTP server at a simulated frame rate and lets the start-up tuning finish, and then
 * Snapshot, which changes the rate and triggers a measurement through the debug page. The tuner's
 * events fill _applied and _completed, and the tests compare these with the log, the preferences
 * and the recorded requests. InitializeReply has to be set before Start, because the SDK receives
 * it while initializing.
 */
using Broadside.Engine.Logging;
using Broadside.TestSupport;
using NimbusGM.Foundation;
using NimbusGM.LiveTune;
using NimbusGM.Session;
using Source = NimbusGM.LiveTune.NimGmLiveTune.LiveTuneSource;

namespace NimbusGM.Tests.LiveTune;

[Collection(SdkStatics.Name)]
public sealed class NimGmLiveTuneTests : IDisposable
{
    private const string SecretKey = "tune-secret";

    private readonly ScriptedHttpServer _server = new();
    private readonly List<int> _applied = [];
    private readonly List<(int Level, int Fps, Source Source)> _completed = [];
    /// <summary>
    /// Read by the host's step function for each frame, so assigning it changes the simulated rate
    /// of a running host.
    /// </summary>
    private double _fps = 60;
    private SdkHost? _sdk;
    private NimGmLiveTune? _tune;

    /// <summary>
    /// Performance reports get a plain success and other requests the initialize reply. The
    /// property is read when a request arrives, so a test can still replace it after construction.
    /// </summary>
    public NimGmLiveTuneTests() =>
        _server.Responder = request => request.Target.EndsWith("/performance", StringComparison.Ordinal)
            ? ScriptedHttpResponse.Json("""{"ServerReturnCode":0}""")
            : ScriptedHttpResponse.Json(InitializeReply);

    private string InitializeReply { get; set; } = Reply(liveTuneEnabled: true, "");

    private SdkHost Sdk => _sdk!;

    private NimGmLiveTune Tune => _tune!;

    public void Dispose()
    {
        _sdk?.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The goal is 60, so the limit is 45. At 50 the level stays at 10; at 30 it becomes 30 * 9 /
    /// 60 + 1 = 5.5, rounded to 6. The quick tune is provisional in both cases: it stores nothing,
    /// sends no report and leaves tuning open.
    /// </summary>
    [Theory]
    [InlineData(50, 10, false)]
    [InlineData(30, 6, true)]
    public void The_quick_tune_keeps_level_ten_above_three_quarters_of_the_goal_and_lowers_it_below(double fps, int level, bool lowered)
    {
        Start(fps);

        if (lowered)
        {
            Assert.Equal([6], _applied);
            Assert.Contains(Sdk.Lines(LogChannel.Warning), l => l.StartsWith("[DEBUG] [NimGmLiveTune] : QuickTune is finished. Average FPS: 30", StringComparison.Ordinal));
            Assert.Equal(60, Sdk.Host.World.Application.TargetFrameRate);
            Assert.Equal(0, Sdk.Host.World.Application.VSyncCount);
        }
        else
        {
            Assert.Empty(_applied);
            Assert.Contains(Sdk.Lines(LogChannel.Warning), l => l.StartsWith("[DEBUG] [NimGmLiveTune] : Average FPS: 50", StringComparison.Ordinal) && l.EndsWith(", No need to QuickTune!", StringComparison.Ordinal));
        }
        Assert.Equal(level.ToString(), QualityField);
        Assert.False(Tune.IsTuningCompleted);
        Assert.Empty(_completed);
        Assert.False(Sdk.Preferences.HasKey(NimGmLiveTune.QualitySettingKey));
        Assert.DoesNotContain(_server.Requests, r => r.Target.EndsWith("/performance", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two halves show the rounding: 30 of 60 gives 5.5 and goes up to 6, while 50 of 60 gives
    /// 8.5 and goes down to 8. 120 of 60 would give 19 and is held at 10.
    /// </summary>
    [Theory]
    [InlineData(60f, 60f, 10)]
    [InlineData(30f, 60f, 6)]
    [InlineData(50f, 60f, 8)]
    [InlineData(45f, 60f, 8)]
    [InlineData(120f, 60f, 10)]
    [InlineData(1f, 60f, 1)]
    [InlineData(0f, 30f, 1)]
    public void The_level_is_average_times_nine_over_the_goal_plus_one_rounded_half_to_even(float average, float target, int level) =>
        Assert.Equal(level, NimGmLiveTune.CalculateQualitySetting(average, target));

    [Fact]
    public void A_stored_level_is_applied_without_measurement_and_ends_tuning_without_an_event()
    {
        // At 30 fps a quick tune would have chosen 6, so the applied 4 can only come from the
        // preference.
        Start(30, prepare: sdk => sdk.Preferences.SetInt(NimGmLiveTune.QualitySettingKey, 4));

        Assert.Equal([4], _applied);
        Assert.True(Tune.IsTuningCompleted);
        Assert.Empty(_completed);
        Assert.DoesNotContain(Sdk.Lines(LogChannel.Warning), l => l.Contains("QuickTune is started"));
        Assert.Contains("[NimGmLiveTune] : Config will be applied. QualitySetting: 4", Sdk.Lines(LogChannel.Information));

        // A manual snapshot after completion is turned away: it changes no level and sends no
        // report.
        Tune.TakeSnapshot(1, true);
        Sdk.Host.RunSeconds(2);
        Assert.Contains("[DEBUG] [NimGmLiveTune] : Tuning is already completed", Sdk.Lines(LogChannel.Warning));
        Assert.Equal([4], _applied);
        Assert.DoesNotContain(_server.Requests, r => r.Target.EndsWith("/performance", StringComparison.Ordinal));
    }

    /// <summary>
    /// A whole number is accepted even when quoted. Text, a fraction or a missing member falls back
    /// to the quick tune, which gives 6 at 30 fps. None of the four outcomes completes the tuning.
    /// </summary>
    [Theory]
    [InlineData(""","qualitySetting":"7" """, LogChannel.Warning, "[DEBUG] [NimGmLiveTune] : Received QualitySetting from Server. QualitySetting: 7", false)]
    [InlineData(""","qualitySetting":"seven" """, LogChannel.Error, "[NimGmLiveTune] : Server returned MALFORMED QualitySetting", true)]
    [InlineData(""","qualitySetting":7.5""", LogChannel.Error, "[NimGmLiveTune] : Server returned MALFORMED QualitySetting", true)]
    [InlineData("", LogChannel.Warning, "[DEBUG] [NimGmLiveTune] : Server did NOT return any QualitySetting", true)]
    public void The_servers_level_is_applied_and_a_malformed_or_missing_one_leads_to_the_quick_tune(string members, LogChannel channel, string line, bool quickTuned)
    {
        InitializeReply = Reply(liveTuneEnabled: true, members);
        Start(30);

        Assert.Contains(line, Sdk.Lines(channel));
        Assert.Equal(quickTuned, Sdk.Lines(LogChannel.Warning).Any(l => l.Contains("QuickTune is started")));
        Assert.Equal(quickTuned ? [6] : [7], _applied);
        Assert.False(Tune.IsTuningCompleted);
    }

    [Fact]
    public void After_the_servers_level_the_first_snapshot_is_a_baseline_and_a_steady_second_one_keeps_the_remote_level()
    {
        InitializeReply = Reply(liveTuneEnabled: true, ""","qualitySetting":7""");
        Start(58);

        Snapshot(58);
        Assert.Contains("[DEBUG] [NimGmLiveTune] : Config applied but previous snapshot is NOT available. Wait for next capture.", Sdk.Lines(LogChannel.Warning));
        Assert.Empty(_completed);

        // With no change since the baseline, the server's level is kept and stored, and the
        // completion names Remote as its source.
        Snapshot(58);
        Assert.Equal([(7, 58, Source.Remote)], _completed);
        Assert.Equal(7, Sdk.Preferences.GetInt(NimGmLiveTune.QualitySettingKey, -1));
    }

    /// <summary>
    /// Calls the setter directly on a tuner built without starting the SDK session, so no start-up
    /// tuning interferes.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(12, 10)]
    public void A_level_outside_one_to_ten_is_clamped(int requested, int applied)
    {
        using var sdk = new SdkHost();
        var tune = new ExposedTuner();
        tune.QualitySettingsApplied += _applied.Add;

        tune.Set(requested);

        Assert.Equal([applied], _applied);
        Assert.Equal(60, sdk.Host.World.Application.TargetFrameRate);
    }

    [Fact]
    public void A_snapshot_near_the_goal_after_a_small_rise_makes_the_level_final_capped_at_its_rate_and_reported()
    {
        Start(60);
        // At 60 fps the start-up left level 10 alone, so this snapshot causes the first change, to
        // 9.
        Snapshot(52);
        Assert.Equal([9], _applied);
        Assert.Contains("[NimGmLiveTune] : Sample is ALREADY recorded", Sdk.Lines(LogChannel.Warning));

        // From 52 to 58 is a small rise that ends near the goal of 60. Level 9 becomes final, and
        // the frame rate is capped at the 58 actually reached, not at the goal.
        Snapshot(58);

        Assert.Contains("[DEBUG] [NimGmLiveTune] : Target FPS is reached", Sdk.Lines(LogChannel.Warning));
        Assert.Equal([(9, 58, Source.Runtime)], _completed);
        Assert.True(Tune.IsTuningCompleted);
        Assert.Equal(58, Sdk.Host.World.Application.TargetFrameRate);
        Assert.Equal(9, Sdk.Preferences.GetInt(NimGmLiveTune.QualitySettingKey, -1));

        var report = TakePerformanceRequest();
        Assert.Equal(
        [
            new("clientApiVersion", "1.2"), new("secretKey", SecretKey), new("gameId", "42"), new("deviceModel", NimGm.Config!.DeviceModel),
            new("deviceOs", NimGm.Config.DeviceOs), new("qualitySetting", "9"), new("initialFps", "52"), new("finalFps", "58"),
        ], report.FormFields());
        Assert.False(report.HasHeader("Expect"));
        Assert.False(report.BodyWasChunked);
        // The request is recorded before the client has handled the answer, so frames are pumped
        // until the success line appears.
        Assert.True(Sdk.PumpUntil(() => Sdk.Lines(LogChannel.Information).Contains("[NimGmLiveTune] : Performance report is sent!")));
    }

    /// <summary>
    /// With the goal lowered first, the ratio is 18 / 30 = 0.6 and the level 18 * 9 / 30 + 1 = 6.4,
    /// rounded to 6. Against 60 the ratio would have been 0.3 and the level 4.
    /// </summary>
    [Fact]
    public void A_snapshot_at_or_below_twenty_fps_lowers_the_goal_to_thirty_before_the_ratios()
    {
        Start(60);

        Snapshot(18);

        Assert.Contains(Sdk.Lines(LogChannel.Warning), l => l.StartsWith("[DEBUG] [NimGmLiveTune] : FpsToTarget: 0.6", StringComparison.Ordinal));
        Assert.Equal([6], _applied);
        Assert.Equal(30, Sdk.Host.World.Application.TargetFrameRate);
        Assert.Empty(_completed);
    }

    /// <summary>
    /// At 44 fps, just under the limit of 45, the quick tune gives 7.6, rounded to 8. The 50
    /// measured there leads to level 7, where the rate drops to 46. Going back means level 8, which
    /// already has a sample, so the best one is taken: level 8 at 50.
    /// </summary>
    [Fact]
    public void Going_back_to_a_sampled_level_picks_the_best_sample_and_makes_it_final()
    {
        Start(44);
        Assert.Equal([8], _applied);
        Snapshot(50);
        Assert.Equal([8, 7], _applied);

        Snapshot(46);

        Assert.Contains("[DEBUG] [NimGmLiveTune] : Gone a little bad, go back and stay", Sdk.Lines(LogChannel.Warning));
        Assert.Contains("[DEBUG] [NimGmLiveTune] : We are in a loop, choose best sample and continue", Sdk.Lines(LogChannel.Warning));
        Assert.Contains(Sdk.Lines(LogChannel.Warning), l => l.StartsWith("[DEBUG] [NimGmLiveTune] : ## BEST SAMPLE: QualitySetting: 8, FPS: 50", StringComparison.Ordinal));
        Assert.Equal([8, 7, 8], _applied);
        // The loop finalizes and the rule that led there finalizes again; the second report is refused.
        Assert.Equal([(8, 50, Source.Runtime), (8, 50, Source.Runtime)], _completed);
        Assert.Equal(50, Sdk.Host.World.Application.TargetFrameRate);
        Assert.Equal("8", QualityField);
        // Skips the five leading fields, from clientApiVersion to deviceOs. The initial rate is
        // the 44 seen at start-up, not the first snapshot's 50.
        Assert.Equal([new("qualitySetting", "8"), new("initialFps", "44"), new("finalFps", "50")], TakePerformanceRequest().FormFields().Skip(5));
        // Leaves time for a second report to show up before counting that there was one.
        Sdk.Host.RunFrames(30);
        Assert.Single(_server.Requests, r => r.Target.EndsWith("/performance", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_snapshot_shorter_than_a_second_is_refused_rather_than_thrown_at_the_game(int duration)
    {
        Start(60);

        Tune.TakeSnapshot(duration, true);
        Sdk.Host.RunSeconds(2);

        Assert.Contains("[NimGmLiveTune] : Snapshot duration must be at least 1 second. Snapshot will NOT be taken", Sdk.Lines(LogChannel.Warning));
        // A valid snapshot still works after the refusal, so the rejected call does not leave the
        // tuner busy.
        Tune.TakeSnapshot(1, true);
        Sdk.Host.RunSeconds(2.5);
        Assert.Equal([(10, 60, Source.Runtime)], _completed);
    }

    /// <summary>
    /// Both 20 fps and the server's level 3 would normally change the level, so an empty list shows
    /// that either switch blocks both routes. The first row disables it through the server, the
    /// second through a local preference of 0. An initial size of 0 by 0 shows that the screen was
    /// not captured either.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, 0)]
    public void Switched_off_locally_or_by_the_server_it_never_measures_nor_applies(bool serverSwitch, int? localSwitch)
    {
        InitializeReply = Reply(serverSwitch, ""","qualitySetting":3""");
        Start(20, prepare: sdk =>
        {
            if (localSwitch is { } value) sdk.Preferences.SetInt(NimGmLiveTune.LiveTuneEnabledKey, value);
        });

        Tune.TakeSnapshot(1, true);
        Sdk.Host.RunSeconds(2);

        Assert.Empty(_applied);
        Assert.False(Tune.IsLiveTuneEnabled);
        Assert.Equal((0, 0), (Tune.InitialWidth, Tune.InitialHeight));
        Assert.Contains("[DEBUG] [NimGmLiveTune] : LiveTune is DISABLED", Sdk.Lines(LogChannel.Warning));
    }

    /// <summary>
    /// Sets the SDK up through the host component instead of Start. As a check on the numbers, a
    /// 1080 by 1920 screen scaled by 14 / 18 gives 840 by 1493.33, and the fraction is dropped.
    /// </summary>
    [Fact]
    public void With_the_host_component_a_lowered_level_renders_fewer_pixels()
    {
        _sdk = new SdkHost(_ => StepFor(30));
        NimGm.Settings = new NimGmSettings { TrackerUrl = _server.Url("/tracker") };
        NimGmController.Place(_sdk.Host.World, new NimGmHostSettings { GameId = 42, SecretKey = SecretKey });
        // The size is taken before initialization because tuning changes it afterwards.
        var application = _sdk.Host.World.Application;
        var initial = (application.ScreenWidth, application.ScreenHeight);

        Assert.True(_sdk.PumpUntil(() => NimGm.IsInitialized));
        _sdk.Host.RunSeconds(4.5);

        Assert.Equal((initial.ScreenWidth, initial.ScreenHeight), (NimGm.LiveTune!.InitialWidth, NimGm.LiveTune.InitialHeight));
        // Level 6 scales both sides by 14 / 18.
        Assert.Equal((840, 1493), (application.ScreenWidth, application.ScreenHeight));
        Assert.Equal(60, application.TargetFrameRate);
    }

    /// <summary>
    /// Reads the level shown on the tuner's debug page, which has to exist by then; a missing page
    /// or field throws here.
    /// </summary>
    private string QualityField => Sdk.Host.World.DeveloperConsole.FindPage(NimGmLiveTune.DebugPageName)!.FindField("QualitySetting")!.Text;

    /// <summary>
    /// The game settings are a JSON string inside the JSON reply, hence the escaped quotes. The
    /// extra members are pasted in as they are, so a non-empty value must begin with a comma.
    /// </summary>
    private static string Reply(bool liveTuneEnabled, string members) =>
        """{"ServerReturnCode":0,"playerId":77,"gameSettings":"{\"liveTuneEnabled\":""" + (liveTuneEnabled ? "true" : "false") + """}" """ + members + "}";

    // Frames a hair shorter than 1/fps, so each reading lands just above the whole rate rather than just below it.
    private static double StepFor(double fps) => 1.0 / (fps * (1 + 1e-7));

    /// <summary>Brings the SDK up at <paramref name="fps"/> and lets the start-up tuning (the quick tune takes 2 to 3 s) run out.</summary>
    private void Start(double fps, Action<SdkHost>? prepare = null)
    {
        _fps = fps;
        _sdk = new SdkHost(_ => StepFor(_fps));
        // Runs before the SDK object exists, so that preferences set here are already in place
        // when the tuner reads them.
        prepare?.Invoke(_sdk);
        NimGm.Settings = new NimGmSettings { TrackerUrl = _server.Url("/tracker") };
        InternetConnectionController.Initialize();
        _ = new NimGm(new NimGmGameSettings("local", false, false, false));
        _tune = NimGm.LiveTune!;
        // Subscribed before Initialize, so levels applied during start-up are recorded too.
        _tune.QualitySettingsApplied += _applied.Add;
        _tune.TuningCompleted += (level, reached, source) => _completed.Add((level, reached, source));
        NimGm.Initialize(new NimGmConfig(42, SecretKey));
        Assert.True(_sdk.PumpUntil(() => NimGm.IsInitialized));
        _sdk.Host.RunSeconds(4.5);
    }

    /// <summary>
    /// Sets the new rate and then takes a one-second snapshot through the debug page, as a person
    /// would. The 2.5 s cover the measurement and the reaction to it, so callers can assert
    /// straight away.
    /// </summary>
    private void Snapshot(double fps)
    {
        _fps = fps;
        Sdk.Host.World.DeveloperConsole.FindPage(NimGmLiveTune.DebugPageName)!.FindField("SnapshotDuration")!.TrySetText("1");
        Assert.True(Sdk.Host.World.DeveloperConsole.FindPage(NimGmLiveTune.DebugPageName)!.FindButton("TakeSnapshot")!.Press());
        Sdk.Host.RunSeconds(2.5);
    }

    /// <summary>
    /// Takes recorded requests in order and discards others, such as the initialize call, until a
    /// performance report comes up.
    /// </summary>
    private RecordedHttpRequest TakePerformanceRequest()
    {
        while (true)
        {
            var request = _server.TakeRequest();
            if (request.Target == "/tracker/performance") return request;
        }
    }

    /// <summary>
    /// Makes the inherited level setter callable from a test, without going through a measurement.
    /// </summary>
    private sealed class ExposedTuner : NimGmLiveTune
    {
        public void Set(int qualitySetting) => SetQualitySetting(qualitySetting);
    }
}
