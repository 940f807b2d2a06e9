using Broadside.Engine.Device;
using Broadside.Engine.Hosting;
using Broadside.Engine.Logging;
using Broadside.Engine.Preferences;
using NimbusGM.Foundation;
using NimbusGM.Session;

namespace NimbusGM.Tests;

/// <summary>
/// A headless host for SDK tests: fresh SDK statics, the log switch on, in-memory preferences, device facts
/// kept in a temporary folder with the network reachability under the test's control. Statics are reset
/// again when disposed.
/// </summary>
internal sealed class SdkHost : IDisposable
{
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "nimbusgm-tests", Guid.NewGuid().ToString("N"));

    public SdkHost(double stepSeconds = 1.0 / 60.0, string version = "1.4", NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        IPreferences? preferences = null)
        : this(_ => stepSeconds, version, reachability, preferences)
    {
    }

    /// <summary>A scripted step per frame, as <see cref="HeadlessHost(Func{int, double})"/>.</summary>
    public SdkHost(Func<int, double> stepForFrame, string version = "1.4", NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        IPreferences? preferences = null)
    {
        NimGmStatics.ResetAll();
        NimLog.IsDebugModeOn = true;
        Host = new HeadlessHost(stepForFrame);
        Preferences = preferences ?? new InMemoryPreferences();
        Host.World.Preferences = Preferences;
        Host.World.Application.Version = version;
        Host.World.Application.Identifier = "com.example.tests";
        Device = new DeviceInfo(_dataFolder, Host.World.Log, new DeviceSettings(version, "com.example.tests")) { ReachabilityOverride = reachability };
        Host.World.Device = Device;
    }

    public HeadlessHost Host { get; }

    public IPreferences Preferences { get; }

    public DeviceInfo Device { get; }

    public CapturingLogSink Log => Host.Log;

    public NetworkReachability Reachability
    {
        set => Device.ReachabilityOverride = value;
    }

    /// <summary>Places the SDK's host component, talking to <paramref name="trackerUrl"/>, as the game's first scene does.</summary>
    public NimGmController PlaceController(string trackerUrl, GameSettings? gameSettings = null, int gameId = 42)
    {
        NimGm.Settings = new NimGmSettings { TrackerUrl = trackerUrl };
        return NimGmController.Place(Host.World, new NimGmHostSettings { GameId = gameId, SecretKey = "s3cret", GameSettings = gameSettings ?? new GameSettings() });
    }

    public IEnumerable<string> Lines(LogChannel channel) => Log.Lines.Where(l => l.Channel == channel).Select(l => l.Message);

    /// <summary>Runs frames, letting real time pass between them, until the condition holds; for waits on the network.</summary>
    public bool PumpUntil(Func<bool> condition, double wallSeconds = 15)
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

    public void Dispose()
    {
        Host.Dispose();
        NimGmStatics.ResetAll();
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
