namespace Broadside.Desktop.Settings;

/// <summary>A settings layer or value is invalid; the message names the layer and the setting.</summary>
internal sealed class SettingsException(string message) : Exception(message);
