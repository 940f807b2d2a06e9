using System.Collections;
using System.Globalization;
using Broadside.Engine.Device;
using Broadside.Engine.Http;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;
using NimbusGM.Foundation;
using NimbusGM.Session;

namespace NimbusGM.Telemetry;

/// <summary>
/// The SDK's one-off reports to the game-management server: payments, the install's attribution data, the push
/// token, A/B test membership and the advertising id. Each runs as a routine keyed by its kind, so a second report
/// of a kind is refused while one runs. Attribution, push token and advertising id are sent once per install (flags
/// in <see cref="NimGmConfig"/>) and retried every 10 real seconds until the server takes them; payment and A/B
/// reports are tried once. The ad calls go to the session reporter it owns. Nothing is thrown at the caller. Main thread only.
/// </summary>
public sealed class NimGmReporting
{
    private const int _retryInterval = 10;
    private const int RequestTimeoutSeconds = 10;

    private static Dictionary<string, object?> _appsFlyerAttributionParameters = [];

    private IEnumerator? _paymentRoutine;
    private readonly NimGmSessionReporting _nimGmSessionReporting;

    private readonly NimLog Log;

    public NimGmReporting()
    {
        Log = new NimLog("NimGm", DebugLevels.Debug);
        NimGmConfig.AdvertisingIdReceived += OnAdvertisingIdReceived;
        if (NimGmIDFAController.IDFAAuthorizationStatus == IDFAAuthorizationStatus.NotDetermined)
            NimGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
        _nimGmSessionReporting = new NimGmSessionReporting();
    }

    /// <summary>Whether the payment last started is still under way; check it before starting another, which would be refused.</summary>
    public bool IsPaymentInProgress => CoroutineController.IsCoroutineRunning(_paymentRoutine);

    /// <summary>The session reporter this object owns and forwards the ad calls to.</summary>
    internal NimGmSessionReporting SessionReporting => _nimGmSessionReporting;

    public void SaveAdWatched(ImpressionData impressionData) => _nimGmSessionReporting.SaveAdWatched(impressionData);

    public void SaveAdWatched(AdFormat adFormat) => _nimGmSessionReporting.SaveAdWatched(adFormat);

    /// <summary>Adds estimated revenue of a format; only legacy marketing reports it.</summary>
    public void UpdateEstimatedAdRevenue(double revenue, AdFormat adFormat) => _nimGmSessionReporting.UpdateEstimatedAdRevenue(revenue, adFormat);

    /// <summary>
    /// Reports a purchase once <see cref="NimGm"/> has initialized. <paramref name="callback"/> gets whether the server
    /// approved it and its reply; it is not called when the report is refused because another payment is under way.
    /// </summary>
    public void Payment(bool isSubscription, string receipt, bool userInitiated, decimal? price = null, string? currency = null,
        Action<bool, Dictionary<string, object?>?>? callback = null) =>
        NimGm.DoAfterInitialized(() =>
        {
            if (string.IsNullOrEmpty(receipt))
            {
                Log.Error("Receipt is EMPTY!");
                callback?.Invoke(false, null);
                return;
            }
            Log.Debug("Payment is started");
            _paymentRoutine = PaymentRoutine(isSubscription, receipt, userInitiated, price, currency, callback);
            _paymentRoutine.StartCoroutine(false, null);
        });

    /// <summary>Sends the stored conversion data of the attribution service, once per install.</summary>
    public void UpdatePlayerAttribution() => UpdatePlayerAppsFlyerAttributionRoutine().StartCoroutine(false, null);

    /// <summary>Sends the push token once <see cref="NimGm"/> has initialized, once per install; <paramref name="oneSignalId"/> is only logged.</summary>
    public void UpdatePushToken(string pushToken, string oneSignalId)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Token: {0}, OneSignalId: {1}", pushToken, oneSignalId), "UpdatePushToken");
        NimGm.DoAfterInitialized(() => UpdatePushTokenRoutine(pushToken, oneSignalId).StartCoroutine(false, null));
    }

    /// <summary>Reports the player's A/B test and group; <paramref name="callback"/> gets whether the server answered 200.</summary>
    public void UpdateAbTestAttributes(int abTestId, int abTestGroup, Action<bool>? callback) =>
        UpdateAbTestAttributesCoroutine(abTestId, abTestGroup, callback).StartCoroutine(false, null);

    /// <summary>The server's reply to the last accepted attribution report.</summary>
    internal static IReadOnlyDictionary<string, object?> AppsFlyerAttributionParameters => _appsFlyerAttributionParameters;

    internal static void ResetForTests() => _appsFlyerAttributionParameters = [];

    private void OnAdvertisingIdReceived() =>
        NimGmControllerBase.DoAfterInitialized(() =>
        {
            if (NimGm.Config?.IsFirstSession == true) UpdatePlayerAdvertisingId(false);
            else Log.Debug("Not First Session, Skip Advertiser Id Update");
        });

    // The id may have turned from the all-zero one into a real one, so it is sent even when one was sent before.
    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        NimGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        if (status == IDFAAuthorizationStatus.Authorized) UpdatePlayerAdvertisingId(true);
    }

    private void UpdatePlayerAdvertisingId(bool skipAdvertisingIdUpdated) =>
        UpdateAdvertisingIdCoroutine(skipAdvertisingIdUpdated).StartCoroutine(false, null);

    private IEnumerator PaymentRoutine(bool isSubscription, string receipt, bool userInitiated, decimal? price, string? currency,
        Action<bool, Dictionary<string, object?>?>? callback)
    {
        if (!NimGm.IsInitialized)
        {
            Log.Warning("Nimbus GM is NOT initialized yet!", "PaymentRoutine");
            yield break;
        }
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Payment:\nIsSubscription: {0}\nPrice: {1}\nCurrency: {2}\nIsNewPayment: {3}\nReceipt: {4}",
            isSubscription, price, currency, userInitiated, receipt));
        var form = PlayerForm()
            .Add("isSubscription", isSubscription ? 1 : 0)
            .Add("receipt", receipt);
        if (price is { } given) form.Add("price", given.ToString(CultureInfo.InvariantCulture));
        if (currency is not null) form.Add("currency", currency);
        form.Add("userInitiated", userInitiated ? 1 : 0);
        var request = Post("{0}/payment", form, 0);
        Log.Debug("Sending PAYMENT request");
        yield return new WaitUntil(() => request.IsDone);

        if (request.StatusCode == 200)
        {
            if (NimGmHelper.GetServerResult(request.Text, out var result))
            {
                callback?.Invoke(true, result);
                Log.Info("Payment APPROVED!");
            }
            else
            {
                callback?.Invoke(false, result);
            }
            yield break;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Payment REJECTED! responseCode: {0} errorCode: {1}", request.StatusCode, request.Text));
        callback?.Invoke(false, null);
    }

    private IEnumerator UpdatePlayerAppsFlyerAttributionRoutine()
    {
        if (!NimGm.IsInitialized)
        {
            Log.Warning("Nimbus GM is NOT initialized yet!", "UpdatePlayerAdjustAttributionRoutine");
            yield break;
        }
        var config = NimGm.Config!;
        if (string.IsNullOrEmpty(config.ConversionData))
        {
            Log.Warning("Conversion Data is EMPTY!");
            yield break;
        }
        if (config.IsAttributionUpdated)
        {
            Log.Warning("Player Attribution data is ALREADY updated!");
            yield break;
        }
        var form = PlayerForm().Add("conversionData", config.ConversionData);
        var request = Post("{0}/updatePlayerAppsFlyerAttributes", form, RequestTimeoutSeconds);
        Log.Debug("Sending UpdatePlayerAppsFlyerAttributes request");
        yield return new WaitUntil(() => request.IsDone);

        if (request.StatusCode == 200 && NimGmHelper.GetServerResult(request.Text, out var result))
        {
            _appsFlyerAttributionParameters = result!;
            config.IsAttributionUpdated = true;
            if (TryGetText(result!, "refSource", out var refSource)) config.RefSource = refSource;
            if (TryGetText(result!, "refCampaign", out var refCampaign)) config.RefCampaign = refCampaign;
            if (TryGetText(result!, "refAdGroup", out var refAdGroup)) config.RefAdGroup = refAdGroup;
            if (TryGetText(result!, "refCreative", out var refCreative)) config.RefCreative = refCreative;
            Log.Debug(string.Format(CultureInfo.InvariantCulture,
                "Player Attribution data is updated successfully:\nRefSource:{0}\nRefCampaign:{1}\nRefAdGroup:{2}\nRefCreative:{3}",
                config.RefSource, config.RefCampaign, config.RefAdGroup, config.RefCreative));
            yield break;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "UpdatePlayerAppsFlyerAttribution FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.StatusCode, request.Error, request.Text));
        CoroutineController.DoAfterGivenTime(_retryInterval, UpdatePlayerAttribution, null, false, true);
    }

    private IEnumerator UpdatePushTokenRoutine(string pushToken, string oneSignalId)
    {
        if (string.IsNullOrEmpty(pushToken))
        {
            Log.Error("Push token can NOT be empty");
            yield break;
        }
        if (NimGm.Config?.IsPushTokenSent == true)
        {
            Log.Error("PushToken is ALREADY updated!", "UpdatePushTokenRoutine");
            yield break;
        }
        if (!NimGm.IsInitialized)
        {
            Log.Warning("Nimbus GM is NOT initialized yet!", "UpdatePushTokenRoutine");
            yield break;
        }
        var request = Post("{0}/updatePlayerPushAttributes", PlayerForm().Add("pushToken", pushToken), RequestTimeoutSeconds);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Token: {0}", pushToken), "UpdatePushTokenRoutine");
        yield return new WaitUntil(() => request.IsDone);

        if (request.StatusCode == 200 && NimGmHelper.GetServerResult(request.Text, out _))
        {
            Log.Debug("Push Token is updated successfully");
            NimGm.Config!.IsPushTokenSent = true;
            yield break;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Push Attributes Update FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.StatusCode, request.Error, request.Text));
        CoroutineController.DoAfterGivenTime(_retryInterval, () => UpdatePushToken(pushToken, oneSignalId), null, false, true);
    }

    private IEnumerator UpdateAbTestAttributesCoroutine(int abTestId, int abTestGroup, Action<bool>? callback)
    {
        if (!NimGm.IsInitialized)
        {
            Log.Warning("Nimbus GM is NOT initialized yet!", "UpdateAbTestAttributesCoroutine");
            yield break;
        }
        var form = PlayerForm().Add("abTestId", abTestId).Add("abTestGroup", abTestGroup);
        var request = World.Current!.Http.PostForm(NimGm.NimGmTrackerUrl + "/updatePlayerAbTestAttributes", form, RequestTimeoutSeconds);
        Log.Debug("Sending updatePlayerAbTestAttributes request");
        yield return new WaitUntil(() => request.IsDone);

        if (request.StatusCode == 200) Log.Debug("AB Test Attributes is updated successfully");
        else Log.Error("AB Test update FAILED!");
        callback?.Invoke(request.StatusCode == 200);
    }

    private IEnumerator UpdateAdvertisingIdCoroutine(bool skipAdvertisingIdUpdated)
    {
        var config = NimGm.Config;
        // A device that limits tracking reports the all-zero id, which identifies no one and is never sent.
        if (config is not null && (string.IsNullOrEmpty(config.AdvertisingId) || config.AdvertisingId == DeviceInfo.NoAdvertisingIdentifier)) yield break;
        if (!NimGm.IsInitialized)
        {
            Log.Warning("Nimbus GM is NOT initialized yet!", "ReportAdvertisingIdCoroutine");
            NimGm.DoAfterInitialized(() => UpdatePlayerAdvertisingId(skipAdvertisingIdUpdated));
            yield break;
        }
        config = NimGm.Config!;
        if (!skipAdvertisingIdUpdated && config.IsAdvertisingIdUpdated)
        {
            Log.Info("Advertising Id is ALREADY Sent!");
            yield break;
        }
        var form = PlayerForm().Add("advertiserId", config.AdvertisingId);
        var request = World.Current!.Http.PostForm(NimGm.NimGmTrackerUrl + "/updatePlayerAdvertiserId", form, RequestTimeoutSeconds);
        Log.Debug("Sending updatePlayerAdvertiserId request");
        yield return new WaitUntil(() => request.IsDone);

        if (request.StatusCode == 200)
        {
            Log.Debug("Player Advertising Id is updated successfully");
            config.IsAdvertisingIdUpdated = true;
            yield break;
        }
        Log.Error("Player Advertising Id could NOT be updated! Retrying...");
        CoroutineController.DoAfterGivenTime(_retryInterval, () => UpdatePlayerAdvertisingId(skipAdvertisingIdUpdated), null, false, true);
    }

    private static FormFields PlayerForm() => NimGm.CreateRequest().Add("playerId", NimGm.PlayerId);

    private static HttpRequestHandle Post(string pathFormat, FormFields form, int timeoutSeconds) =>
        World.Current!.Http.PostForm(string.Format(CultureInfo.InvariantCulture, pathFormat, NimGm.NimGmTrackerUrl), form, timeoutSeconds);

    private static bool TryGetText(Dictionary<string, object?> reply, string key, out string? text)
    {
        if (!reply.TryGetValue(key, out var value))
        {
            text = null;
            return false;
        }
        text = Convert.ToString(value, CultureInfo.InvariantCulture);
        return true;
    }
}
