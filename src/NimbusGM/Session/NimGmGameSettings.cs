/*
 * Holds the settings in private fields that double as the JSON members, and exposes them through
 * read-only properties. The controller builds one instance from the scene's values, and CopyFrom
 * then overlays another instance on it. Texts and the minimum version have a value that means "not
 * given" and survive a merge that lacks them, whereas the switches have none and are always
 * replaced. The properties read the fields on each call, so a value read before a merge can be out
 * of date after it.
 */
using System.Text.Json.Serialization;

namespace NimbusGM.Session;

/// <summary>
/// The working game settings: built from the local <see cref="GameSettings"/>, then merged with the server's
/// "gameSettings" object, whose members carry exactly these field names.
/// </summary>
public sealed class NimGmGameSettings
{
    /// <summary>
    /// JsonInclude is what lets the serializer reach these private fields. Renaming a field changes
    /// the JSON member it is read from, so the setting would silently stay at its default.
    /// </summary>
    [JsonInclude] private string? adjustFirstOpenEvent;
    [JsonInclude] private string? adjustFirstLevelCompletedEvent;
    [JsonInclude] private string? adjustInterstitialAttemptEvent;
    [JsonInclude] private string? adjustInterstitialShowEvent;
    [JsonInclude] private string? adjustRewardedShowEvent;
    [JsonInclude] private string? adjustPaymentInitEvent;
    [JsonInclude] private string? adjustGiftEvent;
    /// <summary>
    /// 0 stands for "not given", which is also what a missing JSON member leaves here.
    /// </summary>
    [JsonInclude] private float minClientVersion;
    [JsonInclude] private string? appStoreId;
    [JsonInclude] private bool trackProgress;
    [JsonInclude] private bool pushEnabled;
    [JsonInclude] private bool liveTuneEnabled;
    [JsonInclude] private bool subscriptionEnabled;
    [JsonInclude] private bool leaderboardEnabled;
    [JsonInclude] private bool legacyMarketingEnabled;

    /// <summary>Set from the scene only; the server's value is never taken.</summary>
    public bool PersistentProgressEnabled;

    /// <summary>
    /// The serializer creates instances through this constructor, so members missing from the JSON
    /// keep null, 0 or false, and CopyFrom relies on those defaults.
    /// </summary>
    public NimGmGameSettings()
    {
    }

    /// <summary>
    /// The remaining fields keep their defaults until a merge fills them.
    /// </summary>
    public NimGmGameSettings(string appStoreId, bool legacyMarketingEnabled, bool subscriptionEnabled, bool persistentProgressEnabled)
    {
        this.appStoreId = appStoreId;
        this.legacyMarketingEnabled = legacyMarketingEnabled;
        this.subscriptionEnabled = subscriptionEnabled;
        PersistentProgressEnabled = persistentProgressEnabled;
    }

    public string? AdjustFirstOpenEventToken => adjustFirstOpenEvent;

    public string? AdjustFirstLevelCompletedEvent => adjustFirstLevelCompletedEvent;

    public string? AdjustInterstitialAttemptEvent => adjustInterstitialAttemptEvent;

    public string? AdjustInterstitialShowEvent => adjustInterstitialShowEvent;

    public string? AdjustRewardedShowEvent => adjustRewardedShowEvent;

    public string? AdjustPaymentInitEventToken => adjustPaymentInitEvent;

    public string? AdjustGiftEventToken => adjustGiftEvent;

    /// <summary>
    /// NimGmControllerBase compares this with the client's version and asks for an update only when
    /// it is strictly greater, so equal versions pass and the default 0 demands nothing.
    /// </summary>
    public float MinClientVersion => minClientVersion;

    /// <summary>
    /// The controller passes the application identifier on Android and Windows, the App Store id on
    /// iOS, and an empty text elsewhere.
    /// </summary>
    public string? AppStoreId => appStoreId;

    public bool TrackProgress => trackProgress;

    public bool PushEnabled => pushEnabled;

    public bool LiveTuneEnabled => liveTuneEnabled;

    public bool SubscriptionEnabled => subscriptionEnabled;

    public bool LeaderboardEnabled => leaderboardEnabled;

    public bool LegacyMarketingEnabled => legacyMarketingEnabled;

    /// <summary>
    /// Takes the other record's texts when they are not none (an empty text is taken), its minimum version when
    /// it is not 0, and all its switches; <see cref="PersistentProgressEnabled"/> stays as the scene set it.
    /// </summary>
    public void CopyFrom(NimGmGameSettings gameSettings)
    {
        // Checked before any field is assigned, so a null argument leaves the current settings
        // untouched.
        ArgumentNullException.ThrowIfNull(gameSettings);
        if (gameSettings.adjustFirstOpenEvent is not null) adjustFirstOpenEvent = gameSettings.adjustFirstOpenEvent;
        if (gameSettings.adjustFirstLevelCompletedEvent is not null) adjustFirstLevelCompletedEvent = gameSettings.adjustFirstLevelCompletedEvent;
        if (gameSettings.adjustInterstitialAttemptEvent is not null) adjustInterstitialAttemptEvent = gameSettings.adjustInterstitialAttemptEvent;
        if (gameSettings.adjustInterstitialShowEvent is not null) adjustInterstitialShowEvent = gameSettings.adjustInterstitialShowEvent;
        if (gameSettings.adjustRewardedShowEvent is not null) adjustRewardedShowEvent = gameSettings.adjustRewardedShowEvent;
        if (gameSettings.adjustPaymentInitEvent is not null) adjustPaymentInitEvent = gameSettings.adjustPaymentInitEvent;
        if (gameSettings.adjustGiftEvent is not null) adjustGiftEvent = gameSettings.adjustGiftEvent;
        // float.Epsilon is the smallest positive float, so this amounts to "not 0". With 1.2 held
        // here, an incoming 1.5 replaces it, while an incoming 0 leaves 1.2; a merge therefore
        // cannot reset the minimum to 0.
        if (Math.Abs(gameSettings.minClientVersion) > float.Epsilon) minClientVersion = gameSettings.minClientVersion;
        if (gameSettings.appStoreId is not null) appStoreId = gameSettings.appStoreId;
        // A bool cannot show that its member was missing, so an omitted switch arrives as false
        // and turns the current one off. Example: subscriptionEnabled set to true by the scene
        // becomes false when the other record does not carry it.
        trackProgress = gameSettings.trackProgress;
        pushEnabled = gameSettings.pushEnabled;
        liveTuneEnabled = gameSettings.liveTuneEnabled;
        subscriptionEnabled = gameSettings.subscriptionEnabled;
        leaderboardEnabled = gameSettings.leaderboardEnabled;
        legacyMarketingEnabled = gameSettings.legacyMarketingEnabled;
    }
}
