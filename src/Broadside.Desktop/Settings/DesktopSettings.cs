using System.Collections;
using System.Globalization;
using System.Net;
using System.Text.Json;
using NimbusGM.Session;
using NimbusGM.Telemetry;

namespace Broadside.Desktop.Settings;

/// <summary>
/// The executable's settings, each layer over the one before: the defaults in content/settings.json, then an
/// optional settings file (--settings FILE, else settings.json in the data folder), then environment variables
/// ("BROADSIDE_" and the key in capitals with "_" between words: BROADSIDE_TRACKER_URL), then command-line flags.
/// The secret key and the attribution developer key are settings like the others, but never logged:
/// <see cref="ToString"/> leaves them out.
/// </summary>
internal sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "BROADSIDE_";

    public const string TrackerUrlKey = "trackerUrl";
    public const string GameIdKey = "gameId";
    public const string SecretKeyKey = "secretKey";
    public const string AttributionDevKeyKey = "attributionDevKey";
    public const string LinkDomainSuffixKey = "linkDomainSuffix";
    public const string GooglePlayStoreUrlKey = "googlePlayStoreUrl";
    public const string AppleAppStoreUrlKey = "appleAppStoreUrl";
    public const string AppStoreIdKey = "appStoreId";
    public const string PersistentProgressKey = "persistentProgressEnabled";
    public const string SubscriptionKey = "subscriptionEnabled";
    public const string LegacyMarketingKey = "legacyMarketingEnabled";
    public const string SdkDebugKey = "sdkDebug";
    public const string AdsAvailableKey = "adsAvailable";

    private static readonly string[] Keys =
    [
        TrackerUrlKey, GameIdKey, SecretKeyKey, AttributionDevKeyKey, LinkDomainSuffixKey, GooglePlayStoreUrlKey,
        AppleAppStoreUrlKey, AppStoreIdKey, PersistentProgressKey, SubscriptionKey, LegacyMarketingKey, SdkDebugKey,
        AdsAvailableKey,
    ];

    /// <summary>The game-management server's "/tracker" address; empty to start the embedded server.</summary>
    public string TrackerUrl { get; private init; } = "";

    public int GameId { get; private init; }

    public string SecretKey { get; private init; } = "";

    public string AttributionDevKey { get; private init; } = "";

    public string LinkDomainSuffix { get; private init; } = "";

    public string GooglePlayStoreUrl { get; private init; } = "";

    public string AppleAppStoreUrl { get; private init; } = "";

    public GameSettings GameSettings { get; private init; } = new();

    /// <summary>The SDK's debug log lines are written.</summary>
    public bool SdkDebug { get; private init; }

    /// <summary>
    /// The result panel's layout: true the multiplier one, false the plain one (no advertisement is shown either way);
    /// null keeps the content's resultPanel.adsAvailable.
    /// </summary>
    public bool? AdsAvailable { get; private init; }

    public bool HasTracker => TrackerUrl.Length > 0;

    /// <summary>The environment variable of a key: "trackerUrl" is BROADSIDE_TRACKER_URL.</summary>
    public static string EnvironmentName(string key)
    {
        var name = new System.Text.StringBuilder(EnvironmentPrefix);
        foreach (var c in key)
        {
            if (char.IsUpper(c)) name.Append('_');
            name.Append(char.ToUpperInvariant(c));
        }
        return name.ToString();
    }

    /// <summary>
    /// Reads the layers in order; <paramref name="flags"/> are the command line's settings by key. A layer that
    /// cannot be read or a value of the wrong kind is an error naming where it came from.
    /// </summary>
    /// <exception cref="SettingsException">A layer or a value is invalid.</exception>
    public static DesktopSettings Load(string defaultsFile, string? settingsFile, bool settingsFileRequired, IDictionary environment,
        IReadOnlyDictionary<string, string> flags)
    {
        var values = new Dictionary<string, (string Value, string Source)>(StringComparer.Ordinal);
        ReadFile(defaultsFile, required: false, values);
        if (settingsFile is not null) ReadFile(settingsFile, settingsFileRequired, values);
        foreach (var key in Keys)
        {
            var name = EnvironmentName(key);
            if (environment[name] is string value && value.Length > 0) values[key] = (value, "the environment variable " + name);
        }
        foreach (var (key, value) in flags)
        {
            if (Array.IndexOf(Keys, key) < 0) throw new SettingsException($"The command line sets an unknown setting '{key}'.");
            values[key] = (value, "the command line");
        }

        string Text(string key) => values.TryGetValue(key, out var v) ? v.Value.Trim() : "";
        bool? OptionalFlag(string key)
        {
            if (!values.TryGetValue(key, out var v)) return null;
            if (bool.TryParse(v.Value, out var b)) return b;
            if (v.Value == "1") return true;
            if (v.Value == "0") return false;
            throw new SettingsException($"{key} in {v.Source} must be true or false, not '{v.Value}'.");
        }
        bool Flag(string key) => OptionalFlag(key) ?? false;

        var gameId = 0;
        if (values.TryGetValue(GameIdKey, out var id) && !int.TryParse(id.Value, NumberStyles.None, CultureInfo.InvariantCulture, out gameId))
            throw new SettingsException($"{GameIdKey} in {id.Source} must be a whole number, not '{id.Value}'.");
        var tracker = Text(TrackerUrlKey).TrimEnd('/');
        if (tracker.Length > 0) CheckTracker(tracker, values[TrackerUrlKey].Source);
        var settings = new DesktopSettings
        {
            TrackerUrl = tracker,
            GameId = gameId,
            SecretKey = Text(SecretKeyKey),
            AttributionDevKey = Text(AttributionDevKeyKey),
            LinkDomainSuffix = Text(LinkDomainSuffixKey),
            GooglePlayStoreUrl = Text(GooglePlayStoreUrlKey),
            AppleAppStoreUrl = Text(AppleAppStoreUrlKey),
            GameSettings = new GameSettings
            {
                AppStoreId = Text(AppStoreIdKey),
                PersistentProgressEnabled = Flag(PersistentProgressKey),
                SubscriptionEnabled = Flag(SubscriptionKey),
                LegacyMarketingEnabled = Flag(LegacyMarketingKey),
            },
            SdkDebug = Flag(SdkDebugKey),
            AdsAvailable = OptionalFlag(AdsAvailableKey),
        };
        if (settings.HasTracker && (settings.GameId <= 0 || settings.SecretKey.Length == 0))
            throw new SettingsException($"A tracker address is set ({values[TrackerUrlKey].Source}), so {GameIdKey} and {SecretKeyKey} are needed too "
                + $"(a settings file, or {EnvironmentName(GameIdKey)} and {EnvironmentName(SecretKeyKey)}).");
        return settings;
    }

    /// <summary>The SDK host's values; <paramref name="gameId"/> and <paramref name="secretKey"/> replace the settings' for the embedded server.</summary>
    public NimGmHostSettings HostSettings(int gameId, string secretKey) =>
        new() { GameId = gameId, SecretKey = secretKey, GameSettings = GameSettings };

    public NimGmSettings SdkSettings(string trackerUrl) =>
        new() { TrackerUrl = trackerUrl, GooglePlayStoreUrl = GooglePlayStoreUrl, AppleAppStoreUrl = AppleAppStoreUrl };

    public NimGmAttributionSettings AttributionSettings() => new() { DevKey = AttributionDevKey, LinkDomainSuffix = LinkDomainSuffix };

    public override string ToString() =>
        $"tracker: {(HasTracker ? TrackerUrl : "(embedded)")}, gameId: {GameId}, secretKey: {(SecretKey.Length == 0 ? "(none)" : "(set)")}, "
        + $"attribution: {AttributionSettings()}, sdkDebug: {SdkDebug}{(AdsAvailable is { } ads ? $", adsAvailable: {ads}" : "")}";

    // The secret key travels in every request, so only TLS may carry it off this machine.
    private static void CheckTracker(string url, string source)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new SettingsException($"{TrackerUrlKey} in {source} must be an http or https address, not '{url}'.");
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri.Host))
            throw new SettingsException($"{TrackerUrlKey} in {source} must use https; plain http is accepted only for a server on this machine.");
    }

    private static bool IsLoopback(string host)
    {
        host = host.Trim('[', ']');
        return host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
    }

    private static void ReadFile(string path, bool required, Dictionary<string, (string, string)> values)
    {
        if (!File.Exists(path))
        {
            if (required) throw new SettingsException($"The settings file {path} does not exist.");
            return;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new SettingsException($"The settings file {path} cannot be read: {e.Message}");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new SettingsException($"The settings file {path} must hold a JSON object.");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (Array.IndexOf(Keys, property.Name) < 0) throw new SettingsException($"The settings file {path} has an unknown setting '{property.Name}'.");
                var value = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString()!,
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => property.Value.GetRawText(),
                    JsonValueKind.Null => null,
                    _ => throw new SettingsException($"{property.Name} in {path} must be a text, a number or true/false."),
                };
                if (value is null) values.Remove(property.Name);
                else values[property.Name] = (value, path);
            }
        }
    }
}
