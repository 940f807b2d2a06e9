using Broadside.Engine.Device;
using Broadside.Engine.Scene;

namespace NimbusGM.Foundation;

/// <summary>
/// Stopwatches that read the real (unscaled) time of the world they are made in, the host's own monotonic clock,
/// so a headless host's controlled clock drives them as the window's clock does.
/// </summary>
internal static class NimStopwatch
{
    public static MonotonicStopwatch Create()
    {
        var world = World.Current;
        return world is null ? new MonotonicStopwatch() : new MonotonicStopwatch(() => TimeSpan.FromSeconds(world.Time.UnscaledTimeAsDouble));
    }
}
