namespace NimbusGM.Session;

/// <summary>A remote variable holding a flag; its text is "True" or "False".</summary>
public sealed class RemoteBool(string? remoteKey, bool defaultValue) : RemoteVariable(remoteKey, defaultValue)
{
    public bool Default => (bool)DefaultValue;

    public static implicit operator bool(RemoteBool variable) => (bool)variable.Value;

    public override string ConvertToString() => ((bool)Value).ToString();

    public override void UpdateValue() => Value = Provider.GetBool(RemoteKey, false);
}
