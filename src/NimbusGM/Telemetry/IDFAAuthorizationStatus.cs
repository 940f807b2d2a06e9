namespace NimbusGM.Telemetry;

/// <summary>The answer to the cross-application tracking permission; platforms without such a permission stay <see cref="NotNecessary"/>.</summary>
public enum IDFAAuthorizationStatus
{
    NotNecessary = -1,
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
