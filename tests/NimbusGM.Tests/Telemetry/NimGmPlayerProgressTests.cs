/*
 * Drives level progress through simulated time and checks the JSON records posted to the tracker,
 * together with the preferences and log lines behind them. Start builds a host, scripts the
 * handshake and places the controller; a test then opens and stops steps and pumps until a request
 * is recorded. Finished steps stay in the gmPlayerProgress preference until delivered,
 * gmProgressLevel supplies the level when a call names none, and gmProgressGameStart marks the
 * launch step as tracked. Tests that pass levelsOnly set that mark first, so GameStart does not
 * appear among their records.
 */
using Broadside.Engine.Device;
using Broadside.Engine.Logging;
using Broadside.TestSupport;
using NimbusGM.Session;
using NimbusGM.Telemetry;

namespace NimbusGM.Tests.Telemetry;

[Collection(SdkStatics.Name)]
public sealed class NimGmPlayerProgressTests : IDisposable
{
    private const string Path = "/updatePlayerProgress";

    private readonly TrackerScript _tracker = new();

    public void Dispose() => _tracker.Dispose();

    [Fact]
    public void First_launch_times_GameStart_until_the_first_level_then_sends_it_and_begins_L001()
    {
        using var sdk = Start();
        sdk.Host.RunSeconds(2);
        // The handshake in Start also advances the clock, so the expected duration is read from it
        // instead of being written as 2. Quarter-second steps can land on a half, where the
        // rounding mode counts: 2.5 becomes 2.
        var sinceLaunch = (int)Math.Round(sdk.Host.Time.UnscaledTimeAsDouble, MidpointRounding.ToEven);

        Progress.StartProgress();

        Assert.True(sdk.PumpUntil(() => _tracker.Requests(Path).Count == 1));
        var request = _tracker.Requests(Path)[0];
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "progress"], request.FormFields().Select(f => f.Key));
        Assert.Equal("77", TrackerScript.Field(request, "playerId"));
        Assert.Equal($$"""[{"stepName":"GameStart","stepCount":1,"stepDuration":{{sinceLaunch}},"status":1}]""", TrackerScript.Field(request, "progress"));
        Assert.Equal(1, sdk.Preferences.GetInt("gmProgressGameStart"));
        Assert.Contains("[DEBUG] [NimGm] : Progress Started: L001", sdk.Lines(LogChannel.Warning));
        // The stored copy goes away when the reply is handled, which is later than the moment the
        // request is recorded, so this needs a wait of its own.
        Assert.True(sdk.PumpUntil(() => !sdk.Preferences.HasKey("gmPlayerProgress")));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Starting_the_open_level_again_warns_or_in_persistent_mode_resumes(bool persistent, bool warned)
    {
        using var sdk = Start(persistent);
        Progress.StartProgress();
        sdk.Host.RunSeconds(1);

        Progress.StartProgress();

        Assert.Equal(warned, sdk.Lines(LogChannel.Warning).Contains("[NimGm] : Same progress with key: L001is ALREADY being tracked!"));
    }

    /// <summary>
    /// Status 2 is the mixed case: it is sent as 0, like a failure, yet moves the player on to
    /// level 2, like a win. Status 0 leaves the level at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 0, 2)]
    public void Stopping_sends_status_1_only_for_a_win_and_advances_the_level_for_1_and_2(int status, int sent, int nextLevel)
    {
        using var sdk = Start(levelsOnly: true);
        Progress.StartProgress();
        sdk.Host.RunSeconds(3);

        Progress.StopProgress(status);

        Assert.True(sdk.PumpUntil(() => _tracker.Requests(Path).Count == 1));
        Assert.Equal($$"""[{"stepName":"L001","stepCount":1,"stepDuration":3,"status":{{sent}}}]""", TrackerScript.Field(_tracker.Requests(Path)[0], "progress"));
        // The default of 1 covers a failure, after which the level preference may never have been
        // written.
        Assert.Equal(nextLevel, sdk.Preferences.GetInt("gmProgressLevel", 1));
    }

    [Fact]
    public void Two_failures_of_level_3_before_a_send_is_delivered_travel_as_one_record()
    {
        // Without a network the session cannot initialize, so both failures pile up locally before
        // anything is sent.
        using var sdk = Start(reachability: NetworkReachability.NotReachable, levelsOnly: true);
        sdk.Preferences.SetInt("gmProgressLevel", 3);
        Progress.StartProgress();
        sdk.Host.RunSeconds(2);
        Progress.StopProgress(0);
        Progress.StartProgress();
        sdk.Host.RunSeconds(3);
        Progress.StopProgress(0);
        Assert.Contains("[NimGm] : NimGm is NOT Initialized yet!", sdk.Lines(LogChannel.Warning));

        // Once the network is back the session initializes and sends what was kept. Both failures
        // are of level 3 with status 0, so they merge: count 1 + 1 = 2, duration 2 + 3 = 5.
        sdk.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;

        Assert.True(sdk.PumpUntil(() => _tracker.Requests(Path).Count == 1));
        Assert.Equal("""[{"stepName":"L003","stepCount":2,"stepDuration":5,"status":0}]""", TrackerScript.Field(_tracker.Requests(Path)[0], "progress"));
        // A further second shows that the merged record is not followed by a second send.
        sdk.Host.RunSeconds(1);
        Assert.Single(_tracker.Requests(Path));
        Assert.Empty(sdk.Lines(LogChannel.Error));
    }

    /// <summary>
    /// The last two cases have a bad level as well as a bad status; only the status error may be
    /// logged, which proves the order of the checks.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(-1, 1)]
    [InlineData(5, 0)]
    [InlineData(3, -4)]
    public void An_invalid_status_is_refused_before_the_level_is_looked_at(int status, int level)
    {
        using var sdk = Start();
        Progress.StartProgress();

        // The call takes the level first and the status second, the reverse of the test's own
        // parameters.
        Progress.StopProgress(level, status);
        // This one request is the GameStart step finished by StartProgress; the refused stop must
        // not add another.
        Assert.True(sdk.PumpUntil(() => _tracker.Requests(Path).Count == 1));
        sdk.Host.RunSeconds(1);

        Assert.Contains(
            "[NimGm] : Stop progress could not be initiated. Please send one of the following options as status parameter:\n- 0: Player failed the level.\n- 1: Player succeeded the level.\n- 2: Player failed the level, but still increase the player's level in GM.",
            sdk.Lines(LogChannel.Error));
        Assert.DoesNotContain(sdk.Lines(LogChannel.Error), l => l.Contains("Level can NOT"));
        Assert.Equal(1, sdk.Preferences.GetInt("gmProgressLevel", 1));
        Assert.Single(_tracker.Requests(Path));
    }

    [Theory]
    [InlineData("start")]
    [InlineData("stop")]
    [InlineData("resume")]
    public void A_level_below_1_is_refused(string operation)
    {
        using var sdk = Start();
        switch (operation)
        {
            case "start": Progress.StartProgress(0); break;
            case "stop": Progress.StopProgress(0, 1); break;
            default: Progress.ResumeProgress(-2); break;
        }

        Assert.Contains("[NimGm] : Level can NOT be lower than 1!", sdk.Lines(LogChannel.Error));
        // A refused call must also leave the launch step open, so its mark stays at 0.
        Assert.Equal(0, sdk.Preferences.GetInt("gmProgressGameStart"));
    }

    [Fact]
    public void An_unknown_step_is_warned_about_twice()
    {
        using var sdk = Start();

        // Level 4 was never opened. The lookup logs the first warning and PauseProgress, finding
        // nothing, logs the second.
        Progress.PauseProgress(4);

        Assert.Contains("[NimGm] [GetNonFinalizedProgress]: Player progress with key L004 does NOT exist!", sdk.Lines(LogChannel.Warning));
        Assert.Contains("[NimGm] [PauseProgress]: Player progress with key L004 does NOT exist!", sdk.Lines(LogChannel.Warning));
    }

    /// <summary>
    /// The body decides, not the HTTP status: a 500 with a JSON object counts as delivered, while a
    /// 200 whose code is -1, as number or as string, is retried.
    /// </summary>
    [Theory]
    [InlineData(500, """{"ok":true}""", true)]
    [InlineData(200, """{"ServerReturnCode":1}""", true)]
    [InlineData(500, "not json", false)]
    [InlineData(200, """{"ServerReturnCode":-1}""", false)]
    [InlineData(200, """{"ServerReturnCode":"-1"}""", false)]
    public void A_reply_that_is_an_object_without_code_minus_1_counts_as_delivered_anything_else_is_retried(int statusCode, string body, bool delivered)
    {
        using var sdk = Start();
        _tracker.Then(Path, ScriptedHttpResponse.Json(body, statusCode));
        Progress.StartProgress();
        // The request is recorded before its reply has been processed, so the send coroutine must
        // also have ended before the preferences are read.
        Assert.True(sdk.PumpUntil(() => _tracker.Requests(Path).Count == 1 && !SendRunning));

        Assert.Equal(!delivered, sdk.Preferences.HasKey("gmPlayerProgress"));
        // Just a delivered 200 is exempt; a delivered 500 still logs the rejection although its
        // record is dropped.
        if (statusCode != 200 || !delivered)
            Assert.Contains(sdk.Lines(LogChannel.Warning), l => l.StartsWith($"[NimGm] : UpdatePlayerProgress REJECTED! responseCode: {statusCode} errorCode: {body}", StringComparison.Ordinal));

        // Runs slightly past the retry interval, so a pending retry is due by now and a missing
        // one proves there is none.
        sdk.Host.RunSeconds(NimGmPlayerProgress.RetryInterval + 0.2);
        if (delivered)
        {
            Assert.Single(_tracker.Requests(Path));
            return;
        }
        Assert.True(sdk.PumpUntil(() => _tracker.Requests(Path).Count == 2));
        // The retry must carry the same records as the failed send, neither merged again nor
        // counted twice.
        Assert.Equal(TrackerScript.Field(_tracker.Requests(Path)[0], "progress"), TrackerScript.Field(_tracker.Requests(Path)[1], "progress"));
        Assert.True(sdk.PumpUntil(() => !sdk.Preferences.HasKey("gmPlayerProgress")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_step_finalized_during_a_send_waits_and_goes_out_after_it_ends(bool firstDelivered)
    {
        using var sdk = Start(levelsOnly: true);
        var reply = firstDelivered ? ScriptedHttpResponse.Json("""{"ServerReturnCode":0}""") : ScriptedHttpResponse.Status(503, "busy");
        // Holding the reply back for a second keeps the first send open while level 2 is started
        // and failed below.
        _tracker.Then(Path, reply.After(TimeSpan.FromSeconds(1)));
        Progress.StartProgress();
        Progress.StopProgress(1);
        Assert.True(sdk.PumpUntil(() => _tracker.Requests(Path).Count == 1));

        Progress.StartProgress();
        Progress.StopProgress(0);
        // The key is the step name followed by the status: L002 and 0 give L0020.
        Assert.Contains("L0020", sdk.Preferences.GetString("gmPlayerProgress"));

        // If the first send was delivered, L001 is gone and L002 travels alone. If it failed, L001
        // is kept and both go out together, the older one first.
        var expected = firstDelivered
            ? """[{"stepName":"L002","stepCount":1,"stepDuration":0,"status":0}]"""
            : """[{"stepName":"L001","stepCount":1,"stepDuration":0,"status":1},{"stepName":"L002","stepCount":1,"stepDuration":0,"status":0}]""";
        // After a failure the next send waits for the retry interval; after a delivery the pump
        // alone is enough.
        if (!firstDelivered) sdk.Host.RunSeconds(NimGmPlayerProgress.RetryInterval + 0.2);
        Assert.True(sdk.PumpUntil(() => _tracker.Requests(Path).Count == 2));
        Assert.Contains("[DEBUG] [NimGm] : Adding Waiting Progress: L0020 to Finalized Dictionary", sdk.Lines(LogChannel.Warning));
        Assert.Equal(expected, TrackerScript.Field(_tracker.Requests(Path)[1], "progress"));
    }

    [Fact]
    public void Progress_switched_off_by_the_server_drops_everything_measured()
    {
        // Empty game settings lack trackProgress, yet the handshake itself succeeds. StartProgress
        // finishes the GameStart step, so there is a record to drop.
        using var sdk = Start(gameSettings: "{}");
        Progress.StartProgress();
        sdk.Host.RunSeconds(1);

        Assert.Contains("[NimGm] : Player Progress is disabled in GM. Please enable it.", sdk.Lines(LogChannel.Warning));
        Assert.Empty(_tracker.Requests(Path));
        Assert.False(sdk.Preferences.HasKey("gmPlayerProgress"));
    }

    [Fact]
    public void Pause_and_focus_loss_stop_the_clock_and_persistent_mode_stores_the_open_steps()
    {
        using var sdk = Start(persistent: true, levelsOnly: true);
        Progress.StartProgress();
        sdk.Host.RunSeconds(2);
        sdk.Host.Pause(true);
        // The open step is stored with the two seconds measured so far and a count of 0, because
        // it is counted when it is finalized.
        Assert.Equal("""{"m_keys":["L001"],"m_values":[{"stepName":"L001","stepCount":0,"stepDuration":2,"status":0}]}""",
            sdk.Preferences.GetString("gmNonFinalizedPlayerProgress"));
        sdk.Host.RunSeconds(5);
        sdk.Host.Pause(false);
        sdk.Host.RunSeconds(1);
        sdk.Host.Focus(false);
        sdk.Host.RunSeconds(4);
        sdk.Host.Focus(true);

        Progress.StopProgress(1);

        Assert.True(sdk.PumpUntil(() => _tracker.Requests(Path).Count == 1));
        // Two seconds before the pause and one between pause and focus loss make 3; the five
        // paused and four unfocused seconds are left out.
        Assert.Equal("""[{"stepName":"L001","stepCount":1,"stepDuration":3,"status":1}]""", TrackerScript.Field(_tracker.Requests(Path)[0], "progress"));
    }

    private static NimGmPlayerProgress Progress => NimGm.PlayerProgress!;

    private static bool SendRunning => NimbusGM.Foundation.CoroutineController.IsCoroutineRunning(NimGmPlayerProgress.SendCoroutineKey);

    private SdkHost Start(bool persistent = false, NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        string gameSettings = """{"trackProgress":true}""", bool levelsOnly = false)
    {
        // Steps of 0.25 add up exactly in binary, so durations such as 3 can be compared without
        // tolerance.
        var sdk = new SdkHost(stepSeconds: 0.25, reachability: reachability);
        // As on a later launch: the game-start step was tracked already.
        if (levelsOnly) sdk.Preferences.SetInt("gmProgressGameStart", 1);
        // The handshake must be scripted before the controller is placed, because placing it is
        // what sets the session going.
        _tracker.Always("/initialize", TrackerScript.Handshake(gameSettings));
        sdk.PlaceController(_tracker.Url, new GameSettings { PersistentProgressEnabled = persistent });
        // With no network this wait could not succeed, so the caller gets a host whose session is
        // not initialized yet.
        if (reachability != NetworkReachability.NotReachable) Assert.True(sdk.PumpUntil(() => NimGm.IsInitialized));
        return sdk;
    }
}
