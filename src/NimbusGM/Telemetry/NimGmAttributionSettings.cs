namespace NimbusGM.Telemetry;

/// <summary>
/// The attribution bridge's build settings, filled by the host application from its settings; nothing here is
/// built into the code. The developer key is a secret: it is never logged, and the text form leaves it out.
/// </summary>
public sealed class NimGmAttributionSettings
{
    /// <summary>The attribution service's developer key, 22 letters and digits.</summary>
    public string DevKey { get; init; } = "";

    /// <summary>The attribution service's link domain, appended to a link configuration's sub-domain.</summary>
    public string LinkDomainSuffix { get; init; } = "";

    public override string ToString() => "DevKey: " + (DevKey.Length == 0 ? "(none)" : "(set)") + ", LinkDomainSuffix: " + LinkDomainSuffix;
}
