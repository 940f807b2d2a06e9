using Broadside.Engine.Device;
using Broadside.Engine.Hosting;
using Broadside.Engine.Logging;
using Broadside.Engine.Preferences;
using NimbusGM.Foundation;
using NimbusGM.Session;

namespace NimbusGM.Integration.Tests.Support;

/// <summary>
/// One run of the real SDK in a headless host. Its preferences and the engine's device id live in the device's
/// folder, so a second run over the same folder is the same device started again and another folder is a new
/// device, even on one machine. SDK statics are fresh at the start and reset again when disposed.
/// </summary>
internal sealed class SdkRun : IDisposable
{
    public const string ApplicationVersion = "1.4";

    /// <param name="stepSeconds">Real seconds of the host's clock per frame: the SDK's retry waits run on it, so a
    /// large step lets a 10-second retry pass in a fraction of a wall-clock second.</param>
    public SdkRun(string deviceFolder, double stepSeconds = 0.05)
    {
        NimGmStatics.ResetAll();
        NimLog.IsDebugModeOn = true;
        Host = new HeadlessHost(stepSeconds);
        Preferences = new PreferenceStore(deviceFolder, Host.World.Log);
        Host.World.Preferences = Preferences;
        Host.World.Application.Version = ApplicationVersion;
        Host.World.Application.Identifier = "com.example.broadside";
        // Without the machine's id the engine keeps a random device id in the data folder: one folder, one device.
        var sources = DeviceFactSources.System with { MachineIdPaths = [] };
        Host.World.Device = new DeviceInfo(deviceFolder, Host.World.Log, new DeviceSettings(ApplicationVersion, "com.example.broadside"), sources)
        {
            ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork,
        };
    }

    public HeadlessHost Host { get; }

    public PreferenceStore Preferences { get; }

    public IEnumerable<string> Warnings => Host.Log.Lines.Where(l => l.Channel == LogChannel.Warning).Select(l => l.Message);

    /// <summary>Places the SDK's host component as the game's first scene does; the handshake starts on its first frame.</summary>
    public NimGmController Start(string trackerUrl, int gameId, string secretKey, GameSettings? gameSettings = null)
    {
        NimGm.Settings = new NimGmSettings { TrackerUrl = trackerUrl };
        return NimGmController.Place(Host.World, new NimGmHostSettings { GameId = gameId, SecretKey = secretKey, GameSettings = gameSettings ?? new GameSettings() });
    }

    /// <summary>Runs frames, letting a little wall-clock time pass between them for network completions, until the condition holds.</summary>
    public bool PumpUntil(Func<bool> condition, double wallSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Runs frames for <paramref name="wallSeconds"/> of wall-clock time, as <see cref="PumpUntil"/> does.</summary>
    public void PumpFor(double wallSeconds) => PumpUntil(static () => false, wallSeconds);

    public void Dispose()
    {
        Host.Dispose();
        Preferences.Dispose();
        NimGmStatics.ResetAll();
    }
}
