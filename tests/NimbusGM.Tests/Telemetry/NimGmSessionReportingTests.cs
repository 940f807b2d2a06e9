/*
 * Drives session reporting against a scripted HTTP server and checks both the form posts that
 * arrive and the preferences left behind. The handshake's game settings choose the path: legacy
 * marketing posts totals to /updateSession, while otherwise keyed records go to /updateSessionData
 * and their keys are then confirmed at /updateSessionDataSuccess. Tests move play time with
 * RunSeconds and trigger reports by pausing, losing focus or letting an interval pass. Replies
 * travel over a real socket, so each test pumps the host until the expected state shows before it
 * asserts on it.
 */
using Broadside.Engine.Logging;
using Broadside.TestSupport;
using NimbusGM.Session;
using NimbusGM.Telemetry;

namespace NimbusGM.Tests.Telemetry;

/// <summary>
/// Sharing one xUnit collection keeps these tests from running beside others that touch the same
/// static SDK state, such as NimGm.Reporting and IsInitialized.
/// </summary>
[Collection(SdkStatics.Name)]
public sealed class NimGmSessionReportingTests : IDisposable
{
    private const string Legacy = """{"trackProgress":true,"legacyMarketingEnabled":true}""";
    private const string ImpressionBased = """{"trackProgress":true}""";

    /// <summary>
    /// xUnit builds a new instance for each test, so request counts start at zero and no scripted
    /// reply leaks into another test.
    /// </summary>
    private readonly TrackerScript _tracker = new();

    public void Dispose() => _tracker.Dispose();

    [Fact]
    public void Legacy_marketing_reports_the_play_time_counts_and_truncated_estimates_at_a_pause_and_starts_again_from_zero()
    {
        using var sdk = Start(Legacy, out var reporting);
        reporting.SaveAdWatched(AdFormat.Interstitial);
        reporting.SaveAdWatched(AdFormat.Interstitial);
        reporting.SaveAdWatched(AdFormat.Native);
        reporting.UpdateEstimatedAdRevenue(0.7, AdFormat.Banner);
        reporting.UpdateEstimatedAdRevenue(3.9, AdFormat.RewardedVideo);
        // Three ads were saved but the count is 2: the Native call is rejected and only logs the
        // error checked below.
        Assert.Equal("""{"impressionDataList":[{"g":null,"n":"NaN","f":null,"c":2,"r":0}]}""", sdk.Preferences.GetString("gmRawImpressionData"));
        sdk.Host.RunSeconds(5);

        sdk.Host.Pause(true);

        Assert.True(sdk.PumpUntil(() => _tracker.Requests("/updateSession").Count == 1));
        // Skips the first three form fields and compares the rest by name, value and order.
        // Revenue 0.7 arrives as 0 and 3.9 as 3, where rounding would give 1 and 4.
        Assert.Equal(
            [("playerId", "77"), ("duration", "5"), ("rewardedWatched", "0"), ("interstitialWatched", "2"), ("bannerWatched", "0"),
             ("estBannerRevenue", "0"), ("estInterstitialRevenue", "0"), ("estRewardedRevenue", "3")],
            _tracker.Requests("/updateSession")[0].FormFields().Skip(3).Select(f => (f.Key, f.Value)));
        Assert.Contains("[NimGmSessionReporting] : Enter a valid AdFormat! Current AdFormat: Native", sdk.Lines(LogChannel.Error));
        Assert.Equal("{}", sdk.Preferences.GetString("gmRawImpressionData"));
        Assert.Equal(0, sdk.Preferences.GetInt("gmSessionDuration"));

        sdk.Host.Pause(false);
        sdk.Host.RunSeconds(2);
        // Losing focus triggers a report just as a pause does. Its duration is 2, not 7, because
        // the first report reset the counters.
        sdk.Host.Focus(false);
        Assert.True(sdk.PumpUntil(() => _tracker.Requests("/updateSession").Count == 2));
        Assert.Equal(("2", "0"), (TrackerScript.Field(_tracker.Requests("/updateSession")[1], "duration"),
            TrackerScript.Field(_tracker.Requests("/updateSession")[1], "interstitialWatched")));
    }

    [Fact]
    public void Impressions_of_one_network_and_format_merge_and_keep_the_first_group_type()
    {
        using var sdk = Start(ImpressionBased, out var reporting);

        reporting.SaveAdWatched(new ImpressionData { AdGroupType = "a", AdNetwork = "net", AdUnitFormat = "banner", WatchCount = 1, AdRevenue = 0.25 });
        reporting.SaveAdWatched(new ImpressionData { AdGroupType = "b", AdNetwork = "net", AdUnitFormat = "banner", WatchCount = 2, AdRevenue = 0.5 });

        // The group types differ, yet the two entries merge: counts 1 + 2 give 3 and revenues 0.25
        // + 0.5 give 0.75, both exact in binary, so the stored text is stable.
        Assert.Equal("""{"impressionDataList":[{"g":"a","n":"net","f":"banner","c":3,"r":0.75}]}""", sdk.Preferences.GetString("gmRawImpressionData"));
    }

    [Fact]
    public void A_pause_after_12_5_seconds_packages_12_seconds_and_the_keys_stay_until_the_confirmation_succeeds()
    {
        using var sdk = Start(ImpressionBased, out _);
        // Queued for one request only; the next confirmation falls through to the tracker's
        // default success reply.
        _tracker.Then("/updateSessionDataSuccess", ScriptedHttpResponse.Status(503));
        sdk.Host.RunSeconds(12.5);

        sdk.Host.Pause(true);

        // The request count rises before the client has handled the reply, so the wait also needs
        // the confirming coroutine to end; only then are the preferences settled.
        Assert.True(sdk.PumpUntil(() => _tracker.Requests("/updateSessionDataSuccess").Count == 1 && !Confirming));
        var sent = TrackerScript.Field(_tracker.Requests("/updateSessionData")[0], "sessionData");
        Assert.Matches("""^\{"impressionDataList":\[\{"k":"77_\d+","d":12,"i":"\{\}"\}\]\}$""", sent);
        // Splitting at the quotes gives impressionDataList at index 1, k at 3 and the key itself
        // at 5.
        var key = sent.Split('"')[5];
        Assert.Equal(key, TrackerScript.Field(_tracker.Requests("/updateSessionDataSuccess")[0], "keys"));
        // The accepted record is gone, but its key stays stored because the confirmation got the
        // 503.
        Assert.Equal("{}", sdk.Preferences.GetString("gmSentImpressionData"));
        Assert.Equal(key, sdk.Preferences.GetString("gmUpdatedSessionDataKeys"));
        Assert.Equal(0, sdk.Preferences.GetInt("gmSessionDuration"));

        // Nothing but time passes here, so the second confirmation is a timed retry.
        sdk.Host.RunSeconds(10.2);
        Assert.True(sdk.PumpUntil(() => _tracker.Requests("/updateSessionDataSuccess").Count == 2 && !Confirming));
        Assert.Equal("", sdk.Preferences.GetString("gmUpdatedSessionDataKeys"));
    }

    [Fact]
    public void A_failed_send_keeps_the_record_the_next_report_sends_it_again_with_the_newer_one_and_the_late_retry_leaves_the_interval_running()
    {
        using var sdk = Start(ImpressionBased, out _);
        _tracker.Then("/updateSessionData", ScriptedHttpResponse.Status(500, "down"));
        sdk.Host.RunSeconds(4);
        sdk.Host.Pause(true);
        // Waits for the warning rather than the request, since it proves that the client has
        // processed the failure.
        Assert.True(sdk.PumpUntil(() => sdk.Lines(LogChannel.Warning).Any(l => l.Contains("ReportSessionForNewMarketing FAILED!\nresponseCode: 500\nerror: \ntext: down"))));
        Assert.Contains("\"d\":4", sdk.Preferences.GetString("gmSentImpressionData"));

        sdk.Host.Pause(false);
        sdk.Host.RunSeconds(3);
        sdk.Host.Pause(true);

        Assert.True(sdk.PumpUntil(() => _tracker.Requests("/updateSessionData").Count == 2 && sdk.Preferences.GetString("gmSentImpressionData") == "{}"));
        var resent = TrackerScript.Field(_tracker.Requests("/updateSessionData")[1], "sessionData");
        // The records stay separate and oldest first, 4 and then 3 seconds, instead of merging
        // into 7.
        Assert.Matches("""^\{"impressionDataList":\[\{"k":"77_\d+","d":4,"i":"\{\}"\},\{"k":"77_\d+","d":3,"i":"\{\}"\}\]\}$""", resent);

        sdk.Host.RunSeconds(10.5);
        // The condition is never true, so this only gives a stray request 0.3 seconds of real time
        // to arrive before the count is checked.
        sdk.PumpUntil(() => false, wallSeconds: 0.3);
        Assert.Equal(2, _tracker.Requests("/updateSessionData").Count);

        // The retry found nothing left to send; the periodic reports go on.
        sdk.Host.Pause(false);
        sdk.Host.RunSeconds(31);
        Assert.True(sdk.PumpUntil(() => _tracker.Requests("/updateSessionData").Count == 3));
    }

    [Fact]
    public void Stored_records_are_sent_before_the_first_interval_tick_and_play_time_follows_every_30_seconds()
    {
        using var sdk = new SdkHost(stepSeconds: 0.25);
        // The preferences must be seeded before PlaceController starts the SDK, which is why this
        // test doesn't use Start.
        sdk.Preferences.SetString("gmSentImpressionData", """{"impressionDataList":[{"k":"77_100","d":9,"i":"{}"}]}""");
        sdk.Preferences.SetString("gmUpdatedSessionDataKeys", "77_50");
        _tracker.Always("/initialize", TrackerScript.Handshake(ImpressionBased, settings: "{}"));
        sdk.PlaceController(_tracker.Url);
        var reporting = NimGm.Reporting!.SessionReporting;

        Assert.True(sdk.PumpUntil(() => _tracker.Requests("/updateSessionDataSuccess").Count == 1 && !Confirming));
        // A clock still below 30 shows that the stored record did not wait for the interval.
        Assert.True(sdk.Host.Time.UnscaledTimeAsDouble < 30);
        Assert.Equal("""{"impressionDataList":[{"k":"77_100","d":9,"i":"{}"}]}""", TrackerScript.Field(_tracker.Requests("/updateSessionData")[0], "sessionData"));
        // The key left from earlier comes first, joined by a comma to the key of the record just
        // sent.
        Assert.Equal("77_50,77_100", TrackerScript.Field(_tracker.Requests("/updateSessionDataSuccess")[0], "keys"));
        Assert.DoesNotContain(sdk.Lines(LogChannel.Warning), l => l.Contains("Interval arrived"));

        sdk.Host.RunSeconds(30);
        Assert.True(sdk.PumpUntil(() => _tracker.Requests("/updateSessionData").Count == 2));
        Assert.Contains(sdk.Lines(LogChannel.Warning), l => l.Contains("Interval arrived. Send Session Data!"));
    }

    /// <summary>
    /// Looks the coroutine up by name, so the text must match the name it runs under.
    /// </summary>
    private static bool Confirming => NimbusGM.Foundation.CoroutineController.IsCoroutineRunning("NimGmSessionReportingNotifyServerWithKeysRoutine");

    /// <summary>
    /// The handshake must be scripted before PlaceController, as the SDK then contacts the server.
    /// Returns only once initialization is done; the caller disposes the host.
    /// </summary>
    private SdkHost Start(string gameSettings, out NimGmSessionReporting reporting)
    {
        var sdk = new SdkHost(stepSeconds: 0.25);
        _tracker.Always("/initialize", TrackerScript.Handshake(gameSettings, settings: "{}"));
        sdk.PlaceController(_tracker.Url);
        reporting = NimGm.Reporting!.SessionReporting;
        Assert.True(sdk.PumpUntil(() => NimGmControllerBase.IsInitialized));
        return sdk;
    }
}
