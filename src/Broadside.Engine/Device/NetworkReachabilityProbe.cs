using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;

namespace Broadside.Engine.Device;

/// <summary>
/// Whether a network is up, for the whole process. Listing the interfaces allocates tens of kilobytes and the SDK
/// asks every second, so the answer is kept until the system reports an address or availability change, and read
/// afresh at least once a minute in case a change went unreported.
/// </summary>
internal static class NetworkReachabilityProbe
{
    private static readonly long RefreshTicks = Stopwatch.Frequency * 60;
    private static readonly object Gate = new();
    private static int s_changes;
    private static readonly bool Watching = Watch();
    private static int s_probedAtChange = -1;
    private static long s_probedAt;
    private static NetworkReachability s_last;

    public static NetworkReachability Current
    {
        get
        {
            lock (Gate)
            {
                var changes = Volatile.Read(ref s_changes);
                var now = Stopwatch.GetTimestamp();
                if (!Watching || changes != s_probedAtChange || now - s_probedAt >= RefreshTicks)
                {
                    // Taken before probing, so a change reported during the probe is read again next time.
                    s_probedAtChange = changes;
                    s_probedAt = now;
                    s_last = Probe();
                }
                return s_last;
            }
        }
    }

    private static bool Watch()
    {
        try
        {
            NetworkChange.NetworkAddressChanged += static (_, _) => Interlocked.Increment(ref s_changes);
            NetworkChange.NetworkAvailabilityChanged += static (_, _) => Interlocked.Increment(ref s_changes);
            return true;
        }
        catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException)
        {
            return false;
        }
    }

    private static NetworkReachability Probe()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                if (nic.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
                foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                {
                    var address = unicast.Address;
                    if (!IPAddress.IsLoopback(address) && !address.IsIPv6LinkLocal) return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
            // No answer from the system counts as no network.
        }
        return NetworkReachability.NotReachable;
    }
}
