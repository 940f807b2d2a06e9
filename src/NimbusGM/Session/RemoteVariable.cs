using NimbusGM.Foundation;

namespace NimbusGM.Session;

/// <summary>
/// A value bound to one key of the remote settings: it holds its default until a report of the remote settings
/// has the key, then follows every later report. With a null or empty key it is a constant.
/// <see cref="Dispose"/> ends the binding.
/// </summary>
public abstract class RemoteVariable : IDisposable
{
    public bool IsUpdated;

    public readonly string RemoteKey;

    public readonly object DefaultValue;

    public object Value;

    private readonly NimLog _log = new("RemoteVariable", DebugLevels.Info);
    private readonly NimRemoteSettingsProvider? _provider;

    protected RemoteVariable(string? remoteKey, object defaultValue)
    {
        RemoteKey = remoteKey ?? "";
        DefaultValue = defaultValue;
        Value = defaultValue;
        if (string.IsNullOrEmpty(remoteKey)) return;
        _provider = NimGm.RemoteSettings;
        TryUpdate();
        _provider.RemoteSettingsReceived += OnRemoteSettingsReceived;
    }

    /// <summary>Raised each time a report of the remote settings holding the key sets the value.</summary>
    public event Action? ValueUpdated;

    protected NimRemoteSettingsProvider Provider => _provider ?? NimGm.RemoteSettings;

    public static implicit operator string(RemoteVariable variable) => variable.ConvertToString();

    public override string ToString() => ConvertToString();

    public abstract string ConvertToString();

    /// <summary>Reads the typed look-up of the key into <see cref="Value"/>.</summary>
    public abstract void UpdateValue();

    public void Dispose()
    {
        if (_provider is not null) _provider.RemoteSettingsReceived -= OnRemoteSettingsReceived;
        GC.SuppressFinalize(this);
    }

    private void OnRemoteSettingsReceived(bool isSuccess) => TryUpdate();

    private void TryUpdate()
    {
        var provider = _provider!;
        if (!provider.IsRemoteSettingsReceived) return;
        if (!provider.HasKey(RemoteKey))
        {
            _log.Warning("Key: '" + RemoteKey + "' does not exist in VoxRemoteSettings.");
            return;
        }
        UpdateValue();
        IsUpdated = true;
        ValueUpdated?.Invoke();
    }
}
