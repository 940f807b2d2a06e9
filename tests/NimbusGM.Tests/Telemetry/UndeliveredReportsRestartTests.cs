/*
 * Runs the SDK twice over one preference folder to check that reports which fail in the first run
 * reach the server in the second. The first run leaves one progress send unanswered, adds another
 * step and has its session record refused, then quits. The second run gets a new server that
 * accepts everything and makes no progress or pause calls, so whatever arrives there comes from
 * the stored preferences.
 */
using Broadside.Engine.Logging;
using Broadside.Engine.Preferences;
using Broadside.TestSupport;
using NimbusGM.Session;
using NimbusGM.Telemetry;

namespace NimbusGM.Tests.Telemetry;

[Collection(SdkStatics.Name)]
public sealed class UndeliveredReportsRestartTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test a store of its own, so leftovers of an aborted run can't be picked
    /// up.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nimbusgm-restart", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Progress_in_flight_and_waiting_and_a_failed_session_record_are_all_delivered_by_the_next_run()
    {
        string sessionKey;
        // The usings unwind in reverse: host, store, then tracker. The store has to be closed
        // before the second run opens the same folder.
        using (var tracker = new TrackerScript())
        using (var store = new PreferenceStore(_folder, new PlatformLog()))
        using (var sdk = new SdkHost(stepSeconds: 0.25, preferences: store))
        {
            tracker.Always("/initialize", TrackerScript.Handshake(settings: "{}"));
            // The first progress send is never answered in this run; the session send is refused.
            tracker.Then("/updatePlayerProgress", ScriptedHttpResponse.Ok().After(TimeSpan.FromMinutes(5)));
            // A standing reply, unlike a queued one, also refuses any retry, so the record can't
            // be delivered in this run.
            tracker.Always("/updateSessionData", ScriptedHttpResponse.Status(503));
            sdk.PlaceController(tracker.Url);
            var reporting = NimGm.Reporting!.SessionReporting;
            Assert.True(sdk.PumpUntil(() => NimGmControllerBase.IsInitialized));

            NimGm.PlayerProgress!.StartProgress();
            // Makes sure the first send is in flight before StopProgress adds the next step.
            Assert.True(sdk.PumpUntil(() => tracker.Requests("/updatePlayerProgress").Count == 1));
            sdk.Host.RunSeconds(2);
            NimGm.PlayerProgress.StopProgress(1);
            sdk.Host.Pause(true);
            Assert.True(sdk.PumpUntil(() => sdk.Lines(LogChannel.Warning).Any(l => l.Contains("ReportSessionForNewMarketing FAILED!"))));
            // Index 5 between the quotes is the record's key, which the second run must send
            // unchanged.
            sessionKey = store.GetString("gmSentImpressionData").Split('"')[5];

            sdk.Host.Quit();
        }

        using (var tracker = new TrackerScript())
        using (var store = new PreferenceStore(_folder, new PlatformLog()))
        using (var sdk = new SdkHost(stepSeconds: 0.25, preferences: store))
        {
            tracker.Always("/initialize", TrackerScript.Handshake(settings: "{}"));
            sdk.PlaceController(tracker.Url);
            var reporting = NimGm.Reporting!.SessionReporting;

            // Both counts belong to the new tracker and so exclude the first run's requests.
            Assert.True(sdk.PumpUntil(() => tracker.Requests("/updatePlayerProgress").Count == 1 && tracker.Requests("/updateSessionDataSuccess").Count == 1));
            var progress = TrackerScript.Field(tracker.Requests("/updatePlayerProgress")[0], "progress");
            // One request carries both steps, the unanswered one first.
            Assert.Matches("""^\[\{"stepName":"GameStart","stepCount":1,"stepDuration":\d+,"status":1\},\{"stepName":"L001","stepCount":1,"stepDuration":\d+,"status":1\}\]$""", progress);
            Assert.Contains("\"k\":\"" + sessionKey + "\"", TrackerScript.Field(tracker.Requests("/updateSessionData")[0], "sessionData"));
            Assert.Equal(sessionKey, TrackerScript.Field(tracker.Requests("/updateSessionDataSuccess")[0], "keys"));
            // The stored data is cleared only after the replies are handled, hence another wait.
            Assert.True(sdk.PumpUntil(() => !store.HasKey("gmPlayerProgress") && store.GetString("gmUpdatedSessionDataKeys") == ""));
            Assert.Equal(2, store.GetInt("gmProgressLevel"));
        }
    }
}
