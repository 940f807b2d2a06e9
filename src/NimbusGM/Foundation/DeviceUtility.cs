using Broadside.Engine.Scene;

namespace NimbusGM.Foundation;

/// <summary>Device facts of the platform the current world runs on.</summary>
public static class DeviceUtility
{
    public static string GetDeviceOs() => World.Current?.Device.OperatingSystem ?? "";

    public static string GetDeviceModel() => World.Current?.Device.DeviceModel ?? "";

    /// <summary>The platform's stable id of this device for this application (on the desktop, a hash of the machine id).</summary>
    public static string GetDeviceUniqueId() => World.Current?.Device.DeviceUniqueIdentifier ?? "";
}
