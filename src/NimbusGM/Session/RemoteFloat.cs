using System.Globalization;

namespace NimbusGM.Session;

/// <summary>A remote variable holding a float; its text is the general numeric form.</summary>
public sealed class RemoteFloat(string? remoteKey, float defaultValue) : RemoteVariable(remoteKey, defaultValue)
{
    public float Default => (float)DefaultValue;

    public static implicit operator float(RemoteFloat variable) => (float)variable.Value;

    public override string ConvertToString() => ((float)Value).ToString(CultureInfo.InvariantCulture);

    public override void UpdateValue() => Value = Provider.GetFloat(RemoteKey, 0);
}
