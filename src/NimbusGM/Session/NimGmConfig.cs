/*
 * Builds one installation's identity when constructed and then serves as a typed front for its
 * saved values. The constructor binds to the current world's preferences and device, loads or
 * creates the device id, decides whether this is the first session, and queues the advertising
 * id's delivery for later. Most properties read and write preferences on each access, so nothing
 * is cached, while the device facts and the first-session flag stay fixed for the object's life.
 * The date and flag properties share the private read and write helpers at the end, which define
 * the stored format.
 */
using System.Globalization;
using Broadside.Engine.Device;
using Broadside.Engine.Preferences;
using Broadside.Engine.Scene;
using NimbusGM.Foundation;

namespace NimbusGM.Session;

/// <summary>
/// The identity of this installation as the game-management server sees it, and the values the SDK keeps
/// between runs under "gm…" preference keys of the current world. Booleans are kept as 1 or 0 (only 1 reads
/// true); dates as en-GB long date text, read back leniently. Main thread only.
/// </summary>
public sealed class NimGmConfig
{
    /// <summary>
    /// These names are the saved format: changing one leaves existing installations' values unread
    /// under the old name.
    /// </summary>
    public const string DeviceIdKey = "gmDeviceId";
    /// <summary>
    /// Only the presence of this key counts. It is stored as 0 on the first run, and its value is
    /// never read here.
    /// </summary>
    public const string IsFirstTimeKey = "gmIsFirstTime";
    public const string InitialLaunchTimeKey = "gmInitialLaunchTime";
    public const string LastActiveAtKey = "gmLastActiveAt";
    public const string AdvertisingIdKey = "gmAdvertisingId";
    public const string AdvertisingIdUpdatedKey = "gmAdvertisingIdUpdated";
    public const string ConversionDataKey = "gmConversionData";
    public const string RefSourceKey = "gmRefSource";
    public const string RefCampaignKey = "gmRefCampaign";
    public const string RefAdGroupKey = "gmRefAdGroup";
    public const string RefCreativeKey = "gmRefCreative";
    public const string IsAttributionUpdatedKey = "gmIsAttributionUpdated";
    public const string PushTokenKey = "gmPushToken";
    public const string IsPushTokenSentKey = "gmIsPushTokenSent";

    /// <summary>
    /// Fixed, so the saved month names are English on every device and the invariant-culture parse
    /// in ReadDate can read them.
    /// </summary>
    private static readonly CultureInfo DateCulture = CultureInfo.GetCultureInfo("en-GB");

    /// <summary>
    /// Becomes true once the platform has answered, even when the answer carries no usable id. It
    /// is not saved, so each run starts with false.
    /// </summary>
    public bool IsAdvertisingIdReceived;

    private readonly IPreferences _preferences;
    private readonly DeviceInfo _device;
    private readonly NimLog Log;

    public NimGmConfig(int gameId, string secretKey)
    {
        Log = new NimLog("NimGmConfig", DebugLevels.Debug);
        GameId = gameId;
        SecretKey = secretKey;
        // Both services are taken from this world once, so the object keeps using them even if
        // another world becomes current later.
        var world = World.Current ?? throw new InvalidOperationException("NimGmConfig is created inside a running world.");
        _preferences = world.Preferences;
        _device = world.Device;

        // The saved id wins over the platform's, so the server keeps seeing the same installation
        // if the platform later reports a different one.
        var deviceId = SavedDeviceId;
        if (string.IsNullOrEmpty(deviceId))
        {
            deviceId = DeviceUtility.GetDeviceUniqueId();
            SavedDeviceId = deviceId;
        }
        DeviceId = deviceId;
        Language = _device.SystemLanguage;
        DeviceModel = DeviceUtility.GetDeviceModel();
        DeviceOs = DeviceUtility.GetDeviceOs();

        // Must be tested before the key is written below, or no run would count as the first.
        if (_preferences.HasKey(IsFirstTimeKey))
        {
            IsFirstSession = false;
        }
        else
        {
            IsFirstSession = true;
            _preferences.SetInt(IsFirstTimeKey, 0);
            // Goes through the property, so only the day is kept. UserAge counts from it in every
            // later session.
            InitialLaunchTime = DateTime.UtcNow;
        }

        // Comes last because it needs the device and preferences set above. The answer arrives
        // after construction, which leaves the creator time to subscribe to AdvertisingIdReceived.
        RequestAdvertisingId(world);
    }

    /// <summary>Raised when a real advertising id arrives (not for the all-zero id of a device that limits tracking).</summary>
    public static event Action? AdvertisingIdReceived;

    public int GameId { get; }

    /// <summary>Sent in every request's form; never logged.</summary>
    public string SecretKey { get; }

    public string DeviceId { get; }

    public string DeviceModel { get; }

    public string DeviceOs { get; }

    public string Language { get; }

    public bool IsFirstSession { get; }

    public int AbTestId { get; set; }

    public int AbTestGroup { get; set; }

    /// <summary>
    /// Writing this changes what the next run loads; DeviceId keeps the value picked at
    /// construction.
    /// </summary>
    public string SavedDeviceId
    {
        get => _preferences.GetString(DeviceIdKey, "");
        set => _preferences.SetString(DeviceIdKey, value);
    }

    /// <summary>
    /// Loses the time of day when saved, so it reads back as midnight. The setter does not convert,
    /// so pass UTC, as NimGmControllerBase does on pause and quit. With nothing saved it reads as
    /// the current time.
    /// </summary>
    public DateTime LastActiveAt
    {
        get => ReadDate(LastActiveAtKey);
        set => WriteDate(LastActiveAtKey, value);
    }

    /// <summary>
    /// Null means no answer was ever stored, empty means tracking is limited, and any other text is
    /// the id from the latest answer, possibly from an earlier run.
    /// </summary>
    public string? AdvertisingId
    {
        get => _preferences.GetString(AdvertisingIdKey, null);
        set => _preferences.SetString(AdvertisingIdKey, value);
    }

    /// <summary>
    /// Kept apart from the id itself: OnAdvertisingIdReceived stores a new id without touching this
    /// flag.
    /// </summary>
    public bool IsAdvertisingIdUpdated
    {
        get => ReadBool(AdvertisingIdUpdatedKey);
        set => WriteBool(AdvertisingIdUpdatedKey, value);
    }

    public string? ConversionData
    {
        get => _preferences.GetString(ConversionDataKey, null);
        set => _preferences.SetString(ConversionDataKey, value);
    }

    public string? RefSource
    {
        get => _preferences.GetString(RefSourceKey, null);
        set => _preferences.SetString(RefSourceKey, value);
    }

    public string? RefCampaign
    {
        get => _preferences.GetString(RefCampaignKey, null);
        set => _preferences.SetString(RefCampaignKey, value);
    }

    public string? RefAdGroup
    {
        get => _preferences.GetString(RefAdGroupKey, null);
        set => _preferences.SetString(RefAdGroupKey, value);
    }

    public string? RefCreative
    {
        get => _preferences.GetString(RefCreativeKey, null);
        set => _preferences.SetString(RefCreativeKey, value);
    }

    public bool IsAttributionUpdated
    {
        get => ReadBool(IsAttributionUpdatedKey);
        set => WriteBool(IsAttributionUpdatedKey, value);
    }

    public string? PushToken
    {
        get => _preferences.GetString(PushTokenKey, null);
        set => _preferences.SetString(PushTokenKey, value);
    }

    public bool IsPushTokenSent
    {
        get => ReadBool(IsPushTokenSentKey);
        set => WriteBool(IsPushTokenSentKey, value);
    }

    /// <summary>1 on iOS, 2 on Android, otherwise <see cref="NimGm.SimulatePlatform"/>.</summary>
    public int PlatformId => _device.Platform switch
    {
        PlatformKind.IPhone => 1,
        PlatformKind.Android => 2,
        _ => NimGm.SimulatePlatform,
    };

    public byte Environment => 3;

    /// <summary>
    /// The application's version text as a number ("1.12" gives 1.12, whatever the device's culture). A text
    /// with more parts ("1.2.3") gives its first two ("1.2"); one that has no number in front gives 0.
    /// </summary>
    public float ClientVersion => ParseVersion(_device.ApplicationVersion);

    /// <summary>Whole days from midnight of the install day to now.</summary>
    public int UserAge => (int)(DateTime.UtcNow - InitialLaunchTime).TotalDays;

    /// <summary>
    /// When the saved date is missing or unreadable this gives the current time, so UserAge is 0.
    /// Example: installed 5 March 14:30 UTC, read back as 5 March 00:00; on 7 March 10:00 the span
    /// is about 2.4 days and UserAge is 2.
    /// </summary>
    private DateTime InitialLaunchTime
    {
        get => ReadDate(InitialLaunchTimeKey);
        set => WriteDate(InitialLaunchTimeKey, value.ToUniversalTime());
    }

    /// <summary>
    /// Covers both a source never saved and one saved as empty. The fallback is only returned, not
    /// stored, so RefSource still shows that none is known.
    /// </summary>
    public string GetNonEmptyRefSource() => string.IsNullOrEmpty(RefSource) ? "Organic" : RefSource;

    /// <summary>
    /// The event is static, so its subscribers would otherwise outlive the config and carry over
    /// into the next test.
    /// </summary>
    internal static void ResetForTests() => AdvertisingIdReceived = null;

    /// <summary>The platform's advertising-id answer; the all-zero id means tracking is limited and is kept as empty.</summary>
    internal void OnAdvertisingIdReceived(string advertisingId, bool trackingEnabled, string? error)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Advertising Id Received. Id: {0}, TrackingEnabled: {1}", advertisingId, trackingEnabled));
        IsAdvertisingIdReceived = true;
        if (advertisingId == DeviceInfo.NoAdvertisingIdentifier)
        {
            // Overwrites an id saved by an earlier run, so it is no longer reported once tracking
            // is limited.
            AdvertisingId = "";
            return;
        }
        // Stored before the event is raised, so handlers can read the new id from the config.
        AdvertisingId = advertisingId;
        AdvertisingIdReceived?.Invoke();
    }

    internal static float ParseVersion(string? version)
    {
        if (string.IsNullOrEmpty(version)) return 0f;
        if (float.TryParse(version, NumberStyles.Float, CultureInfo.InvariantCulture, out var whole)) return whole;
        // Example "1.2.3": the whole text does not parse, the second dot is at index 3, and the
        // head "1.2" gives 1.2. With fewer than two dots the search returns -1 and the whole text
        // is tried again, so "beta" ends as 0.
        var secondDot = version.IndexOf('.', version.IndexOf('.') + 1);
        var head = secondDot > 0 ? version[..secondDot] : version;
        return float.TryParse(head, NumberStyles.Float, CultureInfo.InvariantCulture, out var leading) ? leading : 0f;
    }

    // The platform answers on a later frame, as a phone's advertising-id query does.
    private void RequestAdvertisingId(World world)
    {
        var id = _device.AdvertisingIdentifier;
        // The static lambda captures nothing; the config and the id travel as the state tuple,
        // whose type must match the cast inside exactly. The id is read now, only its delivery is
        // delayed.
        world.MainThread.Post(static state =>
        {
            var (config, advertisingId) = ((NimGmConfig, string))state!;
            config.OnAdvertisingIdReceived(advertisingId, advertisingId != DeviceInfo.NoAdvertisingIdentifier, null);
        }, (this, id));
    }

    /// <summary>
    /// Gives midnight UTC of the saved day. Text without a zone is taken as UTC, so the device's
    /// time zone cannot shift the day. A missing or unparsable text gives the current time, which
    /// is not written back.
    /// </summary>
    private DateTime ReadDate(string key)
    {
        var text = _preferences.GetString(key, null);
        return text is not null
            && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var date)
            ? date
            : DateTime.UtcNow;
    }

    private void WriteDate(string key, DateTime value) => _preferences.SetString(key, value.ToString("D", DateCulture));

    /// <summary>
    /// A key that was never written reads as false.
    /// </summary>
    private bool ReadBool(string key) => _preferences.GetInt(key, 0) == 1;

    private void WriteBool(string key, bool value) => _preferences.SetInt(key, value ? 1 : 0);
}
