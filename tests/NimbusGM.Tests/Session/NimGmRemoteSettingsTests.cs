/*
 * Covers the remote settings provider and the typed variables bound to it. Values come from the
 * copy saved under the "settings" preference while there is no handshake, and from the server's
 * reply once one succeeds, which also renews that copy. Some tests place the controller and follow
 * the whole start-up; others assign NimGm.Status themselves, which is enough to make the provider
 * load the saved copy. In both styles the preference is seeded first. The received report precedes
 * the initialized one, and the host becomes initialized even when both report failure.
 */
using Broadside.Engine.Device;
using Broadside.Engine.Logging;
using NimbusGM.Session;

namespace NimbusGM.Tests.Session;

[Collection(SdkStatics.Name)]
public sealed class NimGmRemoteSettingsTests : IDisposable
{
    private const string NotReceived = "[NimRemoteSettingsProvider] : VoxRemoteSettings did NOT received!";

    private readonly TrackerScript _tracker = new();

    public void Dispose() => _tracker.Dispose();

    [Fact]
    public void Offline_without_a_saved_copy_reports_failure_one_fixed_step_later_answers_defaults_and_still_initializes_the_host()
    {
        using var sdk = new SdkHost(stepSeconds: 0.005, reachability: NetworkReachability.NotReachable);
        var reports = new List<(string, bool, double)>();
        // Subscribed before the controller is placed, so that the first report is not missed.
        NimGm.RemoteSettings.RemoteSettingsReceived += ok => reports.Add(("received", ok, sdk.Host.Time.TimeAsDouble));
        NimGm.RemoteSettings.Initialized += ok => reports.Add(("initialized", ok, sdk.Host.Time.TimeAsDouble));
        var counter = new RemoteInt("lives", 3);
        sdk.PlaceController(_tracker.Url);

        sdk.Host.RunSeconds(0.2);

        Assert.Equal(InitializationStatus.WaitingToConnectInternet, NimGm.Status);
        Assert.Equal(2, reports.Count);
        Assert.Equal(("received", false), (reports[0].Item1, reports[0].Item2));
        Assert.Equal(("initialized", false), (reports[1].Item1, reports[1].Item2));
        // With 5 ms frames the gap between the reports can be measured finely enough to tell one
        // fixed step from none.
        Assert.InRange(reports[1].Item3 - reports[0].Item3, 0.02, 0.04);
        Assert.True(NimGmControllerBase.IsInitialized);
        // The look-up answers with the caller's 5, while the variable for the same key keeps its
        // own 3, as each default belongs to whoever supplied it.
        Assert.Equal(5, NimGm.RemoteSettings.GetInt("lives", 5));
        Assert.Equal("d", NimGm.RemoteSettings.GetString("name", "d"));
        Assert.False(NimGm.RemoteSettings.HasKey("lives"));
        Assert.Contains(NotReceived, sdk.Lines(LogChannel.Error));
        Assert.Equal((3, false), ((int)counter, counter.IsUpdated));
        Assert.Empty(_tracker.Server.Requests);
    }

    [Fact]
    public void Offline_with_a_saved_copy_initializes_with_it_runs_the_ready_step_and_the_update_check_answers_none()
    {
        using var sdk = new SdkHost(reachability: NetworkReachability.NotReachable);
        // Must be stored before the controller starts, as the offline start loads this copy.
        sdk.Preferences.SetString("settings", """{"lives":7,"idfaAuthenticationOnInitialize":true}""");
        var controller = sdk.PlaceController(_tracker.Url);
        var lives = new RemoteInt("lives", 3);

        sdk.Host.RunSeconds(0.5);

        Assert.True(NimGmControllerBase.IsInitialized);
        Assert.Equal(7, (int)lives);
        Assert.True(lives.IsUpdated);
        Assert.True(controller.IdfaAuthenticationOnInitialize.IsUpdated);
        Assert.Contains("[DEBUG] [NimGmIDFAController] : Request Authorization is ONLY avaliable in iOS", sdk.Lines(LogChannel.Warning));
        Assert.Contains("[NimGmController] : Nimbus GM is not initialized yet!", sdk.Lines(LogChannel.Warning));
        // The answer is null and not false because no handshake has supplied a minimum version,
        // even though the host itself counts as initialized.
        Assert.Null(controller.IsUpdateRequired());
    }

    [Fact]
    public void A_later_successful_handshake_updates_every_remote_variable_and_reports_again_and_saves_the_copy()
    {
        using var sdk = new SdkHost(reachability: NetworkReachability.NotReachable);
        sdk.Preferences.SetString("settings", """{"lives":7,"speed":1.5,"hard":false,"title":"old"}""");
        // Each of the four shared keys differs from the saved copy, so a variable that missed the
        // update would show its old value.
        const string fresh = """{"lives":9,"speed":2.25,"hard":true,"title":"new","idfaAuthenticationOnInitialize":false}""";
        _tracker.Always("/initialize", TrackerScript.Handshake(settings: fresh));
        var reports = new List<string>();
        NimGm.RemoteSettings.RemoteSettingsReceived += ok => reports.Add("received " + ok);
        NimGm.RemoteSettings.Initialized += ok => reports.Add("initialized " + ok);
        var controller = sdk.PlaceController(_tracker.Url);
        var lives = new RemoteInt("lives", 3);
        var speed = new RemoteFloat("speed", 1f);
        var hard = new RemoteBool("hard", false);
        var title = new RemoteString("title", "none");
        var updates = 0;
        title.ValueUpdated += () => updates++;
        // The offline phase loads the saved copy and gives the first pair of reports.
        sdk.Host.RunSeconds(0.5);
        Assert.Equal(["received True", "initialized True"], reports);
        Assert.Equal("old", (string)title);

        sdk.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The second pair of reports marks the end of the handshake's update; the variables are
        // read only after it.
        Assert.True(sdk.PumpUntil(() => reports.Count == 4));

        Assert.Equal(["received True", "initialized True", "received True", "initialized True"], reports);
        Assert.Equal((9, 2.25f, true, "new"), ((int)lives, (float)speed, (bool)hard, (string)title));
        Assert.Equal(("9", "2.25", "True", "new"), (lives.ToString(), speed.ToString(), hard.ToString(), title.ToString()));
        // One update came from the saved copy and one from the server.
        Assert.Equal(2, updates);
        Assert.False(controller.IdfaAuthenticationOnInitialize);
        // The saved text equals the server's string exactly, so it is stored as received and not
        // written out again from parsed values.
        Assert.Equal(fresh, sdk.Preferences.GetString("settings"));
    }

    [Fact]
    public void Remote_authorization_off_skips_the_authorization_request()
    {
        using var sdk = new SdkHost();
        _tracker.Always("/initialize", TrackerScript.Handshake(settings: """{"idfaAuthenticationOnInitialize":false}"""));
        sdk.PlaceController(_tracker.Url);

        Assert.True(sdk.PumpUntil(() => NimGmControllerBase.IsInitialized));
        // Lets the step that follows initialization run, since a missing log line proves nothing
        // before then.
        sdk.Host.RunFrames(2);

        Assert.DoesNotContain(sdk.Lines(LogChannel.Warning), l => l.Contains("Request Authorization is ONLY avaliable in iOS"));
    }

    /// <summary>
    /// Each value is turned into text and then parsed. For an int, "2.5" and "abc" both give 0 and
    /// not the default 5; only the absent key gives 5. Arrays drop items of the wrong type, so
    /// [1,"x",3] yields 1 and 3, and they fall back to the default when no item is left. An object
    /// look-up falls back when the value is not a map.
    /// </summary>
    [Theory]
    [InlineData("int", "n12", 5, "12")]
    [InlineData("int", "abc", 5, "0")]
    [InlineData("int", "absent", 5, "5")]
    [InlineData("int", "fraction", 5, "0")]
    [InlineData("int", "yes", 5, "0")]
    [InlineData("float", "n12", 5, "12")]
    [InlineData("float", "fraction", 5, "2.5")]
    [InlineData("float", "abc", 5, "0")]
    [InlineData("bool", "yes", 0, "True")]
    [InlineData("bool", "abc", 1, "False")]
    [InlineData("bool", "absent", 1, "True")]
    [InlineData("string", "n12", 0, "12")]
    [InlineData("string", "absent", 0, "default")]
    [InlineData("array", "mixed", 0, "1,3")]
    [InlineData("array", "onlyText", 0, "9,9")]
    [InlineData("array", "abc", 0, "9,9")]
    [InlineData("array", "absent", 0, "9,9")]
    [InlineData("object", "n12", 0, "kept")]
    [InlineData("object", "map", 0, "inner")]
    public void Typed_look_ups_parse_the_value_written_as_text_and_fall_back_only_for_an_absent_key(string kind, string key, int defaultNumber, string expected)
    {
        using var sdk = new SdkHost();
        sdk.Preferences.SetString("settings",
            """{"n12":12,"abc":"abc","fraction":2.5,"yes":true,"mixed":[1,"x",3],"onlyText":["x"],"map":{"which":"inner"}}""");
        var provider = NimGm.RemoteSettings;
        // Stands in for an offline start: the assignment alone loads the saved copy, with no
        // controller and no frames run.
        NimGm.Status = InitializationStatus.WaitingToConnectInternet;

        // For bool rows a defaultNumber of 1 means true. The last arm serves the "object" rows and
        // reads one member to tell the stored map from the default.
        var answer = kind switch
        {
            "int" => provider.GetInt(key, defaultNumber).ToString(),
            "float" => provider.GetFloat(key, defaultNumber).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "bool" => provider.GetBool(key, defaultNumber == 1).ToString(),
            "string" => provider.GetString(key, "default"),
            "array" => string.Join(",", provider.GetArray(key, new List<int> { 9, 9 })),
            _ => (string)provider.GetObject(key, new Dictionary<string, object?> { ["which"] = "kept" })["which"]!,
        };

        Assert.Equal(expected, answer);
        if (key == "abc" && kind == "array") Assert.Contains("[NimRemoteSettingsProvider] : Incoming object is NOT list!!!!", sdk.Lines(LogChannel.Error));
    }

    [Fact]
    public void A_variable_created_after_the_values_arrived_takes_them_at_once_and_a_missing_key_keeps_its_value_with_a_warning()
    {
        using var sdk = new SdkHost();
        sdk.Preferences.SetString("settings", """{"hard":true}""");
        // Touching the property creates the provider before the status changes, so that it is
        // there to react.
        _ = NimGm.RemoteSettings;
        // A failed handshake also makes the provider use the saved copy, just as being offline
        // does.
        NimGm.Status = InitializationStatus.Failed;

        // No frame runs between here and the checks, so the variable must take its value inside
        // its constructor.
        var hard = new RemoteBool("hard", false);
        var missing = new RemoteInt("missing", 4);
        var constant = new RemoteInt("", 6);

        Assert.True(hard);
        Assert.Equal((4, false), ((int)missing, missing.IsUpdated));
        Assert.Equal(6, (int)constant);
        Assert.Contains("[RemoteVariable] : Key: 'missing' does not exist in VoxRemoteSettings.", sdk.Lines(LogChannel.Warning));
    }
}
