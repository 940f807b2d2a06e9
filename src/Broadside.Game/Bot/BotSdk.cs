using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using NimbusGM.Foundation;
using NimbusGM.Session;
using NimbusGM.Telemetry;

namespace Broadside.Game.Bot;

/// <summary>
/// The SDK in a headless bot run, as the desktop game has it: its host placed in the game's scene, talking to a
/// game-management server, and at the end of the run given the time to deliver the progress steps it still holds.
/// </summary>
public static class BotSdk
{
    /// <summary>Places the SDK's host in <paramref name="world"/>'s scene; the handshake starts on the next frame.</summary>
    public static NimGmController Place(World world, string trackerUrl, int gameId, string secretKey)
    {
        ArgumentNullException.ThrowIfNull(world);
        NimGm.Settings = new NimGmSettings { TrackerUrl = trackerUrl };
        return NimGmController.Place(world, new NimGmHostSettings { GameId = gameId, SecretKey = secretKey, GameSettings = new GameSettings() });
    }

    /// <summary>True once the SDK is initialized and its progress tracker holds no finalized step and has no send in flight.</summary>
    public static bool HasDelivered(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return NimGm.IsInitialized && NimGm.PlayerProgress is not null
            && !world.Preferences.HasKey(NimGmPlayerProgress.PlayerProgressKey)
            && !CoroutineController.IsCoroutineRunning(NimGmPlayerProgress.SendCoroutineKey);
    }

    /// <summary>
    /// Runs frames until <see cref="HasDelivered"/>, for at most <paramref name="wallSeconds"/> of wall-clock time.
    /// Requests complete on real threads while the fixed-step frames race ahead, so each frame is followed by a
    /// millisecond's wait; the tracker's 10-second retry runs on the host's clock and so passes in a few hundred of them.
    /// </summary>
    public static bool Deliver(HeadlessHost host, double wallSeconds = 20)
    {
        ArgumentNullException.ThrowIfNull(host);
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        using var current = host.World.MakeCurrent();
        while (!HasDelivered(host.World))
        {
            if (DateTime.UtcNow >= deadline || host.RunFrames(1) == 0) return HasDelivered(host.World);
            Thread.Sleep(1);
        }
        return true;
    }
}
