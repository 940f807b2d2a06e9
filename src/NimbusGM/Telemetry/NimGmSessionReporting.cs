/*
 * Turns measured play time and ad activity into session reports that survive a failed send. Pause
 * and focus events, the interval loop, start-up and the retry timer all go through ReportSession,
 * which first adds seconds to the stored Duration and then picks the legacy or the
 * impression-based path. The impression-based path packs Duration and the stored impressions into
 * a record, saves it, posts all saved records and, on status 200, moves their keys to a second
 * list that NotifyServerWithKeys confirms. Reports wait for NimGm's initialization, while time is
 * collected from the host's initialization on.
 */
using System.Collections;
using System.Globalization;
using Broadside.Engine.Device;
using Broadside.Engine.Http;
using Broadside.Engine.Json;
using Broadside.Engine.Preferences;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;
using NimbusGM.Foundation;
using NimbusGM.Session;

namespace NimbusGM.Telemetry;

/// <summary>
/// Measures play time (foreground with focus, from the host's initialization on), counts ad watches and
/// impressions, and reports sessions. Legacy marketing sends one unanswered "{0}/updateSession" per pause or
/// focus loss. Otherwise play time and impressions are packaged into keyed session records every 30 seconds of
/// game time and at each pause or focus loss; the records stay in "gmSentImpressionData" until a send is taken,
/// and their keys in "gmUpdatedSessionDataKeys" until the server confirms them. Main thread only.
/// </summary>
public sealed class NimGmSessionReporting : IDisposable
{
    private const int _retryInterval = 10;
    private const int _sendSessionDataInterval = 30;
    private const string _rawImpressionDataKey = "gmRawImpressionData";
    private const string _sentImpressionDataKey = "gmSentImpressionData";
    private const string _updatedSessionDataKeys = "gmUpdatedSessionDataKeys";
    private const string _durationKey = "gmSessionDuration";
    private const string _retrySessionDataKey = "RetrySessionData";
    private const string _retrySessionSuccessDataKey = "RetrySessionSuccess";
    /// <summary>
    /// Serves both as the default of a preference that was never written and as the cleared value,
    /// so the plain string comparison in the report treats the two alike.
    /// </summary>
    private const string EmptyObject = "{}";
    private const int RequestTimeoutSeconds = 10;

    /// <summary>
    /// Set by ReportSession and cleared in the finally block of RunImpressionBasedReport, so one
    /// impression-based report runs at a time and the stored record list has a single writer.
    /// </summary>
    private bool _isSessionDataUpdateInProgress;
    private int _rewardedCountInCurrentSession;
    private int _interstitialCountInCurrentSession;
    private int _bannerCountInCurrentSession;
    private double _estimatedBannerRevenue;
    private double _estimatedInterstitialRevenue;
    private double _estimatedRewardedRevenue;
    /// <summary>
    /// Kept as the handle for stopping the loop; null when no loop has been started or the last one
    /// was stopped.
    /// </summary>
    private IEnumerator? _sendSessionDataInIntervalEnumerator;
    /// <summary>
    /// Running means that play is being measured. The handlers use this state to tell a first pause
    /// signal from a repeated one.
    /// </summary>
    private readonly MonotonicStopwatch _stopwatch;
    private readonly Dictionary<string, ImpressionData> _impressionDataCollection;
    private readonly NimLog _log;

    private readonly IPreferences _preferences;
    /// <summary>
    /// Keeps a second initialization callback from attaching the handlers twice, which would run
    /// them twice per event.
    /// </summary>
    private bool _subscribedToHost;

    internal NimGmSessionReporting()
    {
        _stopwatch = NimStopwatch.Create();
        _impressionDataCollection = [];
        _log = new NimLog("NimGmSessionReporting", DebugLevels.Debug);
        _preferences = (World.Current ?? throw new InvalidOperationException("NimGmSessionReporting is created inside a running world.")).Preferences;

        NimGmIDFAController.IDFANativeUiAuthorizationInitiated += OnIDFANativeUiAuthorizationInitiated;
        NimGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
        // The host callback starts the measuring and the NimGm callback starts the reporting.
        // Seconds reported between the two are added to Duration and go out later.
        NimGmControllerBase.DoAfterInitialized(OnHostInitialized);
        NimGm.DoAfterInitialized(OnNimGmInitialized);
    }

    /// <summary>
    /// A report reads this text and not the dictionary, so impressions still stored from an earlier
    /// run can be packaged too.
    /// </summary>
    private string RawImpressionData
    {
        get => _preferences.GetString(_rawImpressionDataKey, EmptyObject);
        set => _preferences.SetString(_rawImpressionDataKey, value);
    }

    private string SentSessionData
    {
        get => _preferences.GetString(_sentImpressionDataKey, EmptyObject);
        set => _preferences.SetString(_sentImpressionDataKey, value);
    }

    private string UpdatedSessionDataKeyString
    {
        get => _preferences.GetString(_updatedSessionDataKeys, "");
        set => _preferences.SetString(_updatedSessionDataKeys, value);
    }

    /// <summary>
    /// Whole seconds played but not yet packaged or sent. They are stored, so they add up over
    /// refused reports and restarts until ClearImpressionData sets them to zero.
    /// </summary>
    private int Duration
    {
        get => _preferences.GetInt(_durationKey, 0);
        set => _preferences.SetInt(_durationKey, value);
    }

    private static bool IsLegacyMarketingEnabled => NimGm.GameSettings.LegacyMarketingEnabled;

    /// <summary>Records an impression; one of the same network and format adds its count and revenue to the stored one.</summary>
    internal void SaveAdWatched(ImpressionData impressionData)
    {
        // A missing network or format counts as empty text, so two impressions that lack the same
        // part still share an entry. The AdFormat overload sets no AdUnitFormat, which puts its
        // watches into one entry whatever their format.
        var key = (impressionData.AdNetwork ?? "") + "_" + (impressionData.AdUnitFormat ?? "");
        if (_impressionDataCollection.TryGetValue(key, out var stored))
        {
            stored.WatchCount += impressionData.WatchCount;
            stored.AdRevenue += impressionData.AdRevenue;
            // If ImpressionData is a value type, stored is a copy, and without this line the sums
            // would be lost.
            _impressionDataCollection[key] = stored;
        }
        else
        {
            _impressionDataCollection.Add(key, impressionData);
        }
        // Writes the complete list each time, since the stored text is replaced and not extended.
        RawImpressionData = JsonRecordSerializer.ToJson(new ImpressionDataContainer { impressionDataList = [.. _impressionDataCollection.Values] });
    }

    /// <summary>Counts a watch of a banner, interstitial or rewarded video, recorded as an impression of network "NaN".</summary>
    internal void SaveAdWatched(AdFormat adFormat)
    {
        // These counters feed the legacy report only; the impression saved after the switch feeds
        // the records. An unlisted format returns early and reaches neither.
        switch (adFormat)
        {
            case AdFormat.Banner:
                _bannerCountInCurrentSession++;
                break;
            case AdFormat.RewardedVideo:
                _rewardedCountInCurrentSession++;
                break;
            case AdFormat.Interstitial:
                _interstitialCountInCurrentSession++;
                break;
            default:
                _log.Error("Enter a valid AdFormat! Current AdFormat: " + adFormat);
                return;
        }
        SaveAdWatched(new ImpressionData { AdNetwork = "NaN", WatchCount = 1, AdRevenue = 0 });
        _log.Debug("Ad Watch is count");
    }

    /// <summary>
    /// These sums are held in memory, and the legacy report sends and resets them. Under the other
    /// scheme revenue travels inside the impression records, so the call is refused.
    /// </summary>
    internal void UpdateEstimatedAdRevenue(double revenue, AdFormat adFormat)
    {
        if (!IsLegacyMarketingEnabled)
        {
            _log.Debug("Can not update estimated ad revenues because legacy marketing is not enabled!");
            return;
        }
        switch (adFormat)
        {
            case AdFormat.RewardedVideo:
                _estimatedRewardedRevenue += revenue;
                break;
            case AdFormat.Interstitial:
                _estimatedInterstitialRevenue += revenue;
                break;
            case AdFormat.Banner:
                _estimatedBannerRevenue += revenue;
                break;
        }
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "Updated estimated ad revenue for {0} by {1}", adFormat, revenue.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The pause and focus handlers may not be attached if the host was never initialized; removing
    /// an absent handler from a C# event does nothing.
    /// </summary>
    public void Dispose()
    {
        NimGmIDFAController.IDFANativeUiAuthorizationInitiated -= OnIDFANativeUiAuthorizationInitiated;
        NimGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        NimGmControllerBase.PauseStateChanged -= OnPauseStateChanged;
        NimGmControllerBase.FocusStateChanged -= OnFocusStateChanged;
        StopIntervalRoutine();
    }

    private void OnHostInitialized()
    {
        if (_subscribedToHost) return;
        _subscribedToHost = true;
        NimGmControllerBase.PauseStateChanged += OnPauseStateChanged;
        NimGmControllerBase.FocusStateChanged += OnFocusStateChanged;
        _stopwatch.Start();
    }

    private void OnNimGmInitialized()
    {
        if (IsLegacyMarketingEnabled) return;
        // Passing false lets the report run with zero new seconds, so records left from an earlier
        // run are sent at start.
        if (!string.IsNullOrEmpty(SentSessionData)) ReportSession(0, false);
        else if (!string.IsNullOrEmpty(UpdatedSessionDataKeyString)) NotifyServerWithKeys();
        // Follows the report on purpose: a report runs synchronously up to its request and stops
        // the loop before sending, so a loop started earlier would stand still until a send
        // succeeds.
        StartIntervalRoutine();
    }

    private IEnumerator SendSessionDataInInterval()
    {
        var interval = new WaitForSeconds(_sendSessionDataInterval);
        while (true)
        {
            yield return interval;
            _log.Debug("Interval arrived. Send Session Data!");
            // A stopwatch stopped by a pause or focus loss has had its time reported already, and the application
            // is not being played: nothing is measured until it runs again.
            if (!_stopwatch.IsRunning)
            {
                // Adds no time, but gives seconds left in Duration another chance, for instance
                // after a report was refused because one was in progress.
                ReportSession(0, true);
                continue;
            }
            _stopwatch.Stop();
            ReportSession(ElapsedSeconds(), true);
            // The report may stop this very routine when it sends. The current step still runs on
            // to its next yield, so the stopwatch restarts in that case as well.
            RestartTimer();
        }
    }

    private void OnPauseStateChanged(bool paused) => HandleTimerAndReportSession(paused);

    private void OnFocusStateChanged(bool hasFocus) => HandleTimerAndReportSession(!hasFocus);

    /// <summary>
    /// Passing false restarts a stopped stopwatch from zero and reports nothing; this ends the gap
    /// opened by the tracking dialog.
    /// </summary>
    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status) => HandleTimerAndReportSession(false);

    // The time the system's tracking dialog is shown at start is not play time.
    private void OnIDFANativeUiAuthorizationInitiated(bool atStart, bool isInitial, int count)
    {
        if (atStart) _stopwatch.Stop();
    }

    /// <summary>
    /// Pause and focus loss can both arrive for one interruption, and the stopwatch state makes the
    /// second a no-op. Focus lost after 12.4 seconds reports 12; a pause right after finds the
    /// stopwatch stopped and adds nothing.
    /// </summary>
    private void HandleTimerAndReportSession(bool shouldStop)
    {
        if (shouldStop)
        {
            if (!_stopwatch.IsRunning) return;
            _stopwatch.Stop();
            ReportSession(ElapsedSeconds(), true);
            return;
        }
        if (!_stopwatch.IsRunning) RestartTimer();
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. Less than half a second gives
    /// 0.
    /// </summary>
    private int ElapsedSeconds() => (int)MathF.Round((float)_stopwatch.ElapsedSeconds, MidpointRounding.ToEven);

    private void ReportSession(int duration, bool updateDuration)
    {
        // Must come before the checks below. Seconds from a call that is turned away stay stored
        // and are part of the next report's total.
        if (updateDuration) Duration += duration;
        if (!NimGm.IsInitialized) return;
        if (IsLegacyMarketingEnabled)
        {
            ReportSessionForLegacyMarketing();
            return;
        }
        if (_isSessionDataUpdateInProgress)
        {
            _log.Warning("Task Is Already Running!");
            return;
        }
        // Set before the call because the async method runs at once up to its first await; its
        // finally block clears the flag on early returns and exceptions too.
        _isSessionDataUpdateInProgress = true;
        // The task can be discarded because exceptions from the report are caught and logged
        // inside it.
        _ = RunImpressionBasedReport(updateDuration);
    }

    private async Task RunImpressionBasedReport(bool updateDuration)
    {
        try
        {
            await ReportSessionForImpressionBasedMarketing(updateDuration);
        }
        catch (Exception e)
        {
            World.Current?.Log.Exception(e);
        }
        finally
        {
            _isSessionDataUpdateInProgress = false;
        }
    }

    private void ReportSessionForLegacyMarketing()
    {
        if (!NimGm.IsInitialized)
        {
            _log.Warning("Nimbus GM is NOT initialized yet!");
            return;
        }
        // Takes the stored total and not just the latest stretch, so seconds gathered before
        // initialization are included.
        var duration = Duration;
        if (duration <= 0)
        {
            _log.Error("Duration can NOT be lower than 1!");
            return;
        }
        var form = NimGm.CreateRequest()
            .Add("playerId", NimGm.PlayerId)
            .Add("duration", duration)
            .Add("rewardedWatched", _rewardedCountInCurrentSession)
            .Add("interstitialWatched", _interstitialCountInCurrentSession)
            .Add("bannerWatched", _bannerCountInCurrentSession)
            .Add("estBannerRevenue", Truncate(_estimatedBannerRevenue))
            .Add("estInterstitialRevenue", Truncate(_estimatedInterstitialRevenue))
            .Add("estRewardedRevenue", Truncate(_estimatedRewardedRevenue));
        // Sent and forgotten: the reply is never read.
        World.Current!.Http.PostForm(Url("{0}/updateSession"), form, 0);

        // With no reply to wait for, the totals are reset right after sending, and a failed send
        // is not repeated.
        _rewardedCountInCurrentSession = 0;
        _interstitialCountInCurrentSession = 0;
        _bannerCountInCurrentSession = 0;
        _estimatedBannerRevenue = 0;
        _estimatedInterstitialRevenue = 0;
        _estimatedRewardedRevenue = 0;
        // Also sets Duration to zero; otherwise the same seconds would be sent again at the next
        // pause.
        ClearImpressionData();
    }

    // Toward zero; values beyond the 32-bit range saturate and NaN gives 0, rather than wrapping to a negative revenue.
    private static int Truncate(double revenue) => (int)revenue;

    private async Task ReportSessionForImpressionBasedMarketing(bool updateDuration)
    {
        if (!NimGm.IsInitialized)
        {
            _log.Warning("Nimbus GM is NOT initialized yet!");
            return;
        }
        var duration = Duration;
        // Zero seconds end only a report meant to carry play time. Start-up and retries pass false
        // and go on, since saved records may be waiting.
        if (updateDuration && duration <= 0)
        {
            _log.Warning("Duration can NOT be lower than 1!");
            return;
        }

        var body = SentSessionData;
        var container = ReadSentSessionData(body);
        // For stored text without a list, this property creates one inside the local struct. The
        // variable and the container then share that list, so adding or removing records here
        // changes what ToJson(container) writes.
        var records = container.SentImpressionDataList;
        var impressions = RawImpressionData;
        if (duration > 0 || impressions != EmptyObject)
        {
            // The key joins player id and server time in Unix seconds, as in "42_1700000000".
            // ServerTimeNow is read as UTC; a DateTime of kind Local with another offset would
            // make the DateTimeOffset constructor throw.
            var record = new SentSessionData
            {
                Key = NimGm.PlayerId.ToString(CultureInfo.InvariantCulture) + "_"
                    + new DateTimeOffset(NimGm.ServerTimeNow, TimeSpan.Zero).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture),
                Duration = duration,
                ImpressionData = impressions,
            };
            _log.Debug(string.Format(CultureInfo.InvariantCulture, "NewSessionData: Duration: {0}, ImpressionData: {1} ", duration, impressions));
            records.Add(record);
            body = JsonRecordSerializer.ToJson(container);
            // The record is saved before the raw data is cleared, so an interruption between the
            // two steps cannot lose it. Both happen before the request, so impressions and seconds
            // arriving during it start a new total.
            SentSessionData = body;
            ClearImpressionData();
        }

        var keys = new List<string>(records.Count);
        foreach (var record in records) keys.Add(record.Key ?? "");
        // With nothing to send the loop is left running: a late retry, after a later report delivered everything,
        // would otherwise stop the periodic reports for good and hold the play time in memory only.
        if (keys.Count == 0) return;
        // From here the retry timer takes over from the loop, which starts again after a send with
        // status 200.
        StopIntervalRoutine();

        _log.Debug(string.Format(CultureInfo.InvariantCulture, "Sending Session Data:\n{0}", body));
        var form = NimGm.CreateRequest()
            .Add("playerId", NimGm.PlayerId)
            .Add("sessionData", body);
        var request = World.Current!.Http.PostForm(Url("{0}/updateSessionData"), form, RequestTimeoutSeconds);
        // The in-progress flag stays set during this wait, so no other report changes the saved
        // records and the container can be written back afterwards.
        await request;

        if (request.StatusCode == 200)
        {
            foreach (var key in keys)
            {
                // Records made within the same second have equal keys. The key then occurs in keys
                // once per record, and each pass removes one of them.
                var last = records.FindLastIndex(r => r.Key == key);
                if (last >= 0) records.RemoveAt(last);
            }
            SentSessionData = records.Count == 0 ? EmptyObject : JsonRecordSerializer.ToJson(container);
            var delivered = string.Join(",", keys);
            var previous = UpdatedSessionDataKeyString;
            // New keys go at the end, behind a comma. NotifyServerWithKeysRoutine relies on this
            // order to cut off the part it has confirmed.
            UpdatedSessionDataKeyString = previous.Length == 0 ? delivered : previous + "," + delivered;
            NotifyServerWithKeys();
            StartIntervalRoutine();
            return;
        }

        _log.Warning(string.Format(CultureInfo.InvariantCulture, "ReportSessionForNewMarketing FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.StatusCode, request.Error, request.Text));
        // The records remain saved, so the retry only has to run the report again. The name keeps
        // a second failure from queuing another retry beside a waiting one.
        if (!CoroutineController.IsCoroutineRunning(_retrySessionDataKey))
            CoroutineController.DoAfterGivenTime(_retryInterval, () => ReportSession(0, false), _retrySessionDataKey, false, true);
    }

    private SentSessionDataContainer ReadSentSessionData(string text)
    {
        try
        {
            return JsonRecordSerializer.FromJson<SentSessionDataContainer>(text);
        }
        catch (JsonFormatException e)
        {
            // Continuing with an empty list means that the next saved record overwrites the
            // unreadable text. Other exception types pass on to RunImpressionBasedReport.
            _log.Error("Stored session data can NOT be read and is ignored: " + e.Message);
            return new SentSessionDataContainer([]);
        }
    }

    private void NotifyServerWithKeys()
    {
        if (string.IsNullOrEmpty(UpdatedSessionDataKeyString))
        {
            _log.Warning("No keys to notify server!", "NotifyServer");
            return;
        }
        NotifyServerWithKeysRoutine().StartCoroutine(false, null);
    }

    private IEnumerator NotifyServerWithKeysRoutine()
    {
        if (!NimGm.IsInitialized)
        {
            _log.Warning("Nimbus GM is NOT initialized yet!");
            yield break;
        }
        // Remembers exactly what is sent, because a report may append keys while the request is
        // under way.
        var keys = UpdatedSessionDataKeyString;
        _log.Debug("Sending UpdateSessionDataSuccess with: " + keys);
        var form = NimGm.CreateRequest().Add("keys", keys);
        var request = World.Current!.Http.PostForm(Url("{0}/updateSessionDataSuccess"), form, RequestTimeoutSeconds);
        yield return new WaitUntil(() => request.IsDone);

        if (request.StatusCode == 200)
        {
            _log.Debug("UpdateSessionDataSuccess successful");
            // Keys delivered while this confirmation was under way are kept for the next one.
            var current = UpdatedSessionDataKeyString;
            // Having sent "42_100" with "42_100,42_130" now stored, this leaves "42_130". If
            // nothing was appended, the prefix with its comma does not match and the list is
            // emptied.
            UpdatedSessionDataKeyString = current.StartsWith(keys + ",", StringComparison.Ordinal) ? current[(keys.Length + 1)..] : "";
            if (UpdatedSessionDataKeyString.Length > 0) NotifyAgainAfterThisRoutine();
            yield break;
        }
        _log.Warning(string.Format(CultureInfo.InvariantCulture, "NotifyServer FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.StatusCode, request.Error, request.Text));
        // The keys stay stored, and the retry reads them afresh, so it also covers those delivered
        // in the meantime.
        if (!CoroutineController.IsCoroutineRunning(_retrySessionSuccessDataKey))
            CoroutineController.DoAfterGivenTime(_retryInterval, NotifyServerWithKeys, _retrySessionSuccessDataKey, false, true);
    }

    // The confirmation routine is still registered while it ends; the next one starts one fixed step later.
    private void NotifyAgainAfterThisRoutine() => CoroutineController.DoAfterFixedUpdate(NotifyServerWithKeys, null, ignoreTimeScale: true);

    private void RestartTimer() => _stopwatch.Restart();

    private void StartIntervalRoutine()
    {
        // Stopping the old loop first keeps a single loop alive and begins a full interval anew.
        StopIntervalRoutine();
        var routine = SendSessionDataInInterval();
        routine.StartCoroutine(false, null);
        _sendSessionDataInIntervalEnumerator = routine;
    }

    private void StopIntervalRoutine()
    {
        if (_sendSessionDataInIntervalEnumerator is null) return;
        if (CoroutineController.IsCoroutineRunning(_sendSessionDataInIntervalEnumerator)) CoroutineController.StopCoroutine(_sendSessionDataInIntervalEnumerator);
        _sendSessionDataInIntervalEnumerator = null;
    }

    /// <summary>
    /// Call it only once impressions and seconds have both been packaged or sent, since it discards
    /// the two together.
    /// </summary>
    private void ClearImpressionData()
    {
        _impressionDataCollection.Clear();
        RawImpressionData = EmptyObject;
        Duration = 0;
    }

    private static string Url(string path) => string.Format(CultureInfo.InvariantCulture, path, NimGm.NimGmTrackerUrl);
}
