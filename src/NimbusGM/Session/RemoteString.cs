/*
 * Binds a text to a remote key; numbers and flags arrive as text.
 */
namespace NimbusGM.Session;

/// <summary>A remote variable holding a text.</summary>
public sealed class RemoteString(string? remoteKey, string defaultValue) : RemoteVariable(remoteKey, defaultValue)
{
    public string Default => (string)DefaultValue;

    public static implicit operator string(RemoteString variable) => (string)variable.Value;

    public override string ConvertToString() => (string)Value;

    /// <summary>
    /// Called directly while the key is missing, this sets an empty text, not Default.
    /// </summary>
    public override void UpdateValue() => Value = Provider.GetString(RemoteKey, "");
}
