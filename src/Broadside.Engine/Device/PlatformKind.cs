namespace Broadside.Engine.Device;

/// <summary>The platform the application runs on. The desktop is neither phone platform.</summary>
public enum PlatformKind
{
    Desktop,
    Android,
    IPhone,
}
