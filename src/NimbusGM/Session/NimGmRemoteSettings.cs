/*
 * Serves typed look-ups of the remote settings, filled from the handshake reply or, when that
 * fails or waits for a connection, from the saved preference. The constructor subscribes to two
 * NimGm events; their handlers parse the text into the static _settings and then report through
 * the base class's SetRemoteSettingsReceived. Look-ups first pass CheckReceived, and the scalar
 * ones read the value as text through TryGetText before parsing it as the wanted type.
 */
using System.Globalization;
using Broadside.Engine.Json;
using Broadside.Engine.Scene;

namespace NimbusGM.Session;

/// <summary>
/// The SDK's remote settings: the "settings" text of the initialization reply, saved under the preference
/// "settings" so that a start without a connection (or after a failed handshake) has the last values.
/// A later successful handshake replaces a saved copy in use and reports again.
/// </summary>
public sealed class NimGmRemoteSettings : NimRemoteSettingsProvider
{
    private const string _remoteSettingsKey = "settings";

    // None when the received text was not a JSON object; look-ups then find no key.
    private static Dictionary<string, object?>? _settings = [];

    public NimGmRemoteSettings()
    {
        NimGm.Initialized += VoxGmOnInitialized;
        NimGm.StatusChanged += VoxGmOnStatusChanged;
    }

    public override bool HasKey(string key)
    {
        if (!CheckReceived()) return false;
        return _settings is not null && _settings.ContainsKey(key);
    }

    public override int GetInt(string key, int defaultValue)
    {
        if (!CheckReceived() || !TryGetText(key, out var text)) return defaultValue;
        // A key that is present but does not parse as a whole number gives 0, not the default: a
        // stored 2.5 with default 5 returns 0.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value) ? value : 0;
    }

    public override float GetFloat(string key, float defaultValue)
    {
        if (!CheckReceived() || !TryGetText(key, out var text)) return defaultValue;
        return float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var value) ? value : 0f;
    }

    public override bool GetBool(string key, bool defaultValue)
    {
        if (!CheckReceived() || !TryGetText(key, out var text)) return defaultValue;
        // Only the texts "true" and "false" parse, in any letter case, so a stored number 1 reads
        // as false.
        return bool.TryParse(text, out var value) && value;
    }

    public override string GetString(string key, string defaultValue)
    {
        if (!CheckReceived() || !TryGetText(key, out var text)) return defaultValue;
        return text;
    }

    public override Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue)
    {
        // The default is copied up front, so it must not be null even when the key exists; a map
        // that is found is returned as the stored instance itself.
        var copy = new Dictionary<string, object?>(defaultValue);
        if (!CheckReceived() || _settings is null) return copy;
        return _settings.TryGetValue(key, out var value) && value is Dictionary<string, object?> map ? map : copy;
    }

    public override List<T> GetArray<T>(string key, List<T> defaultValue)
    {
        var copy = new List<T>(defaultValue);
        if (!CheckReceived() || _settings is null || !_settings.TryGetValue(key, out var value)) return copy;
        if (value is not List<object?> list)
        {
            Log.Error("Incoming object is NOT list!!!!");
            return copy;
        }
        var converted = new List<T>(list.Count);
        foreach (var element in list)
        {
            try
            {
                // Elements convert one by one: ["1", "x", "3"] read as integers gives [1, 3].
                converted.Add((T)Convert.ChangeType(element, typeof(T), CultureInfo.CurrentCulture)!);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                // An element that does not convert is left out.
            }
        }
        // An empty result, whether the stored list was empty or no element converted, falls back
        // to the copied default.
        return converted.Count > 0 ? converted : copy;
    }

    internal static void ResetForTests() => _settings = [];

    private static Dictionary<string, object?>? Parse(string text)
    {
        try
        {
            return JsonReader.Parse(text) as Dictionary<string, object?>;
        }
        catch (JsonFormatException)
        {
            return null;
        }
    }

    private bool CheckReceived()
    {
        if (IsRemoteSettingsReceived) return true;
        Log.Error("VoxRemoteSettings did NOT received!");
        return false;
    }

    /// <summary>The value written as text in the device's culture, as the typed look-ups parse it back.</summary>
    private static bool TryGetText(string key, out string text)
    {
        if (_settings is null || !_settings.TryGetValue(key, out var value))
        {
            text = "";
            return false;
        }
        // A stored null becomes an empty text and still counts as found, so GetInt then returns 0
        // and GetString an empty text.
        text = Convert.ToString(value, CultureInfo.CurrentCulture) ?? "";
        return true;
    }

    private void VoxGmOnInitialized(Dictionary<string, object?> reply, NimGmGameSettings gameSettings)
    {
        NimGm.Initialized -= VoxGmOnInitialized;
        // Dropping this handler as well keeps a later failed status from putting the saved copy
        // over the fresh values.
        NimGm.StatusChanged -= VoxGmOnStatusChanged;
        if (!reply.TryGetValue(_remoteSettingsKey, out var value))
        {
            Log.Debug("Server did NOT return any RemoteSettings");
            return;
        }
        var text = value as string ?? Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        // Must be set before the report below, because remote variables read it synchronously
        // while RemoteSettingsReceived is raised.
        _settings = Parse(text);
        World.Current?.Preferences.SetString(_remoteSettingsKey, text);
        SetRemoteSettingsReceived(true);
    }

    private void VoxGmOnStatusChanged(InitializationStatus status)
    {
        if (status is not (InitializationStatus.WaitingToConnectInternet or InitializationStatus.Failed)) return;
        // Only the status handler goes; the one on Initialized stays, so a later handshake can
        // still replace the offline values.
        NimGm.StatusChanged -= VoxGmOnStatusChanged;
        InitializeInOfflineMode();
    }

    private void InitializeInOfflineMode()
    {
        var preferences = World.Current?.Preferences;
        if (preferences is not null && preferences.HasKey(_remoteSettingsKey))
        {
            _settings = Parse(preferences.GetString(_remoteSettingsKey, ""));
            SetRemoteSettingsReceived(true);
            return;
        }
        // With no saved copy, the failure is still reported, so actions waiting in
        // DoAfterInitialized get to run.
        SetRemoteSettingsReceived(false);
    }
}
