using System.Globalization;
using System.Security.Cryptography;
using Broadside.Engine.Json;
using Broadside.Engine.Scene;

namespace NimbusGM.Telemetry;

/// <summary>
/// A local stand-in for the outside install-attribution SDK, which does not exist on the desktop. It offers the
/// operations the attribution bridge calls and answers like the real service would: once started, on the next
/// frame, it hands its listener the install's conversion data, organic unless the game was opened through a link
/// (<see cref="LaunchUrl"/>), in which case media source, campaign and the other values come from the link's query
/// ("pid" and "c" stand for media source and campaign). In-app events go to the platform log. Its install id and its
/// first-launch mark are kept in the preferences. Main thread only.
/// </summary>
public static class AttributionSdk
{
    public const string InstallIdKey = "attributionSdkInstallId";
    public const string LaunchedKey = "attributionSdkLaunched";

    private static readonly Dictionary<string, string> QueryAliases = new(StringComparer.Ordinal)
    {
        ["pid"] = "media_source",
        ["c"] = "campaign",
    };

    private static bool _isDebug;
    private static bool _isAdRevenueStarted;
    private static bool _collectAndroidId;
    private static string? _customerUserId;
    private static bool _hasDevKey;
    private static string? _appId;
    private static IAttributionConversionListener? _listener;
    private static bool _isStarted;

    /// <summary>The link the game was opened with (the desktop's --deeplink), or null for an ordinary start.</summary>
    public static string? LaunchUrl { get; set; }

    public static bool IsAdRevenueStarted => _isAdRevenueStarted;

    public static bool CollectAndroidId => _collectAndroidId;

    public static string? CustomerUserId => _customerUserId;

    public static bool IsStarted => _isStarted;

    public static void SetIsDebug(bool isDebug) => _isDebug = isDebug;

    public static void StartAdRevenue() => _isAdRevenueStarted = true;

    public static void SetCustomerUserId(string customerUserId) => _customerUserId = customerUserId;

    public static void SetCollectAndroidId(bool collect) => _collectAndroidId = collect;

    /// <summary>Takes the developer key (only whether one is given is kept), the application id and the conversion-data listener.</summary>
    public static void InitSdk(string devKey, string appId, IAttributionConversionListener? listener)
    {
        _hasDevKey = !string.IsNullOrEmpty(devKey);
        _appId = appId;
        _listener = listener;
    }

    /// <summary>Starts the service once; without a developer key and application id, as the real service, it stays silent.</summary>
    public static void StartSdk()
    {
        var world = World.Current;
        if (_isStarted || world is null) return;
        _isStarted = true;
        if (!_hasDevKey || string.IsNullOrEmpty(_appId))
        {
            world.Log.Warning("Attribution SDK: no developer key or application id, so no conversion data will be delivered.");
            return;
        }
        var preferences = world.Preferences;
        var isFirstLaunch = !preferences.HasKey(LaunchedKey);
        preferences.SetInt(LaunchedKey, 1);
        var conversionData = ToJson(ConversionData(isFirstLaunch, LaunchUrl, world));
        if (_isDebug) world.Log.Info("Attribution SDK: conversion data " + conversionData);
        var listener = _listener;
        if (listener is null) return;
        world.MainThread.Post(static state =>
        {
            var (target, data) = ((IAttributionConversionListener, string))state!;
            target.OnConversionDataSuccess(data);
        }, (listener, conversionData));
    }

    /// <summary>This install's id at the service, made on first use and kept.</summary>
    public static string GetAppsFlyerId()
    {
        var preferences = World.Current?.Preferences;
        var id = preferences?.GetString(InstallIdKey, "") ?? "";
        if (id.Length > 0) return id;
        id = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) + "-"
            + RandomNumberGenerator.GetInt32(int.MaxValue).ToString("D10", CultureInfo.InvariantCulture)
            + RandomNumberGenerator.GetInt32(int.MaxValue).ToString("D10", CultureInfo.InvariantCulture);
        preferences?.SetString(InstallIdKey, id);
        return id;
    }

    /// <summary>A callback's JSON object as a dictionary (booleans stay booleans); text that is not an object gives an empty one.</summary>
    public static Dictionary<string, object?> CallbackStringToDictionary(string json)
    {
        try
        {
            return JsonReader.Parse(json) as Dictionary<string, object?> ?? [];
        }
        catch (JsonFormatException)
        {
            return [];
        }
    }

    public static string ToJson(Dictionary<string, object?> dictionary) => JsonWriter.Write(dictionary);

    /// <summary>An in-app event; written to the platform log.</summary>
    public static void SendEvent(string eventName, Dictionary<string, string>? eventValues) =>
        World.Current?.Log.Info("Attribution SDK event: " + eventName + " " + JsonWriter.Write(eventValues ?? []));

    internal static void ResetForTests()
    {
        LaunchUrl = null;
        _isDebug = false;
        _isAdRevenueStarted = false;
        _collectAndroidId = false;
        _customerUserId = null;
        _hasDevKey = false;
        _appId = null;
        _listener = null;
        _isStarted = false;
    }

    private static Dictionary<string, object?> ConversionData(bool isFirstLaunch, string? launchUrl, World world)
    {
        var now = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        if (launchUrl is null) return Organic(isFirstLaunch, now);
        if (!Uri.TryCreate(launchUrl, UriKind.Absolute, out var link))
        {
            world.Log.Warning("Attribution SDK: the launch link is not an absolute address; the install counts as organic.");
            return Organic(isFirstLaunch, now);
        }
        var data = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["af_status"] = "Non-organic",
            ["media_source"] = null,
            ["campaign"] = null,
        };
        foreach (var (name, value) in Query(link.Query)) data[QueryAliases.GetValueOrDefault(name, name)] = value;
        data["link"] = link.GetLeftPart(UriPartial.Path);
        data["click_time"] = now;
        data["install_time"] = now;
        data["af_click_lookback"] = "7d";
        data["match_type"] = "id_matching";
        data["is_universal_link"] = false;
        data["iscache"] = !isFirstLaunch;
        data["is_first_launch"] = isFirstLaunch;
        return data;
    }

    private static Dictionary<string, object?> Organic(bool isFirstLaunch, string now) => new(StringComparer.Ordinal)
    {
        ["af_status"] = "Organic",
        ["af_message"] = "organic install",
        ["install_time"] = now,
        ["iscache"] = !isFirstLaunch,
        ["is_first_launch"] = isFirstLaunch,
    };

    private static IEnumerable<(string Name, string Value)> Query(string query)
    {
        foreach (var pair in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var split = pair.IndexOf('=');
            var name = Unescape(split < 0 ? pair : pair[..split]);
            if (name.Length == 0) continue;
            yield return (name, Unescape(split < 0 ? "" : pair[(split + 1)..]));
        }
    }

    private static string Unescape(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));
}
