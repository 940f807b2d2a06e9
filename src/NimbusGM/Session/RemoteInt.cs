/*
 * Binds an integer to a remote key; the base class decides when to update.
 */
using System.Globalization;

namespace NimbusGM.Session;

/// <summary>A remote variable holding a 32-bit integer.</summary>
public sealed class RemoteInt(string? remoteKey, int defaultValue) : RemoteVariable(remoteKey, defaultValue)
{
    public int Default => (int)DefaultValue;

    public static implicit operator int(RemoteInt variable) => (int)variable.Value;

    public override string ConvertToString() => ((int)Value).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// TryUpdate checks for the key first, so a missing one leaves the current value.
    /// </summary>
    public override void UpdateValue() => Value = Provider.GetInt(RemoteKey, 0);
}
