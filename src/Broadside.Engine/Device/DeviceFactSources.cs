using System.Diagnostics;

namespace Broadside.Engine.Device;

/// <summary>Where <see cref="DeviceInfo"/> reads the machine's facts, and how it starts a program; tests point these elsewhere.</summary>
internal sealed record DeviceFactSources(
    IReadOnlyList<string> MachineIdPaths,
    string DmiFolder,
    string OsReleasePath,
    Func<ProcessStartInfo, bool> StartProcess)
{
    public static DeviceFactSources System { get; } = new(
        ["/etc/machine-id", "/var/lib/dbus/machine-id"],
        "/sys/class/dmi/id",
        "/etc/os-release",
        static start =>
        {
            using var process = Process.Start(start);
            return process is not null;
        });
}
