using System.Diagnostics;
using System.Globalization;
using Broadside.Engine.Device;
using Broadside.Engine.Hosting;
using Broadside.Engine.Preferences;
using Broadside.Engine.Scene;
using Microsoft.Extensions.DependencyInjection;
using NimbusGM.Server.Games;
using NimbusGM.Server.Hosting;
using NimbusGM.Server.Storage;
using NimbusGM.Session;

namespace Broadside.Benchmarks.Sdk;

/// <summary>
/// --sdk-frame [seconds]: the cost per headless frame of the SDK with everything running, against the real server
/// embedded in this process on loopback (as the desktop game embeds it): host component placed, handshake done,
/// a level's progress step open, the session timer, live tune on (its frame-rate sampler), connectivity polled
/// every real second. Measured for the given wall-clock seconds after a warm-up, next to the same host and scene
/// without the SDK, measured in the same process; managed bytes allocated on the main thread per frame for both.
/// One run per process: the SDK keeps process-wide statics.
/// </summary>
internal static class SdkFrameCost
{
    private const int WarmUpFrames = 1200;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        var folder = Directory.CreateTempSubdirectory("broadside-sdk-bench-").FullName;
        try
        {
            var tracker = NimbusServerHost.StartEmbeddedAsync(Path.Combine(folder, "server"), port: 0, gameName: "Broadside").GetAwaiter().GetResult();
            try
            {
                var store = tracker.Services.GetRequiredService<IGameStore>();
                store.SetGameSettingsAsync(tracker.GameId, GameSettingsDocument.Validate("""{"trackProgress":true,"liveTuneEnabled":true}""")).GetAwaiter().GetResult();

                var baseline = Measure(NewHost(folder, "baseline", out var baselinePreferences), seconds);
                baselinePreferences.Dispose();

                using var host = NewHost(folder, "sdk", out var preferences);
                using (preferences)
                {
                    NimGm.Settings = new NimGmSettings { TrackerUrl = tracker.BaseAddress.ToString().TrimEnd('/') };
                    NimGmController.Place(host.World, new NimGmHostSettings { GameId = tracker.GameId, SecretKey = tracker.SecretKey, GameSettings = new GameSettings() });
                    var deadline = DateTime.UtcNow.AddSeconds(20);
                    while (!(NimGm.IsInitialized && NimGm.LiveTune is not null && NimGm.PlayerProgress is not null) && DateTime.UtcNow < deadline)
                    {
                        host.RunFrames(1);
                        Thread.Sleep(1);
                    }
                    if (!NimGm.IsInitialized)
                    {
                        Console.Error.WriteLine("sdk-frame: the handshake did not complete: " + NimGm.Status);
                        return 1;
                    }
                    NimGm.PlayerProgress!.StartProgress(1);
                    var sdk = Measure(host, seconds);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"sdk-frame status {NimGm.Status} sdk-us {sdk.Microseconds:F3} sdk-bytes {sdk.BytesPerFrame:F2} sdk-frames {sdk.Frames} " +
                        $"baseline-us {baseline.Microseconds:F3} baseline-bytes {baseline.BytesPerFrame:F2} baseline-frames {baseline.Frames}"));
                }
                return 0;
            }
            finally
            {
                tracker.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // A scene with the camera and a few objects, so both hosts have the same frame around the SDK.
    private static HeadlessHost NewHost(string folder, string name, out PreferenceStore preferences)
    {
        var device = Path.Combine(folder, name);
        Directory.CreateDirectory(device);
        var host = new HeadlessHost();
        preferences = new PreferenceStore(device, host.World.Log);
        host.World.Preferences = preferences;
        host.World.Application.Version = "1.0";
        host.World.Application.Identifier = "com.example.broadside";
        host.World.Device = new DeviceInfo(device, host.World.Log, new DeviceSettings("1.0", "com.example.broadside"));
        for (var i = 0; i < 10; i++) _ = new GameObject(host.World, "Prop");
        return host;
    }

    private static Figures Measure(HeadlessHost host, double seconds)
    {
        host.RunFrames(WarmUpFrames);
        var frames = 0;
        var start = Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            host.RunFrames(100);
            frames += 100;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        return new Figures(elapsed / frames, bytes / (double)frames, frames);
    }

    private readonly record struct Figures(double Microseconds, double BytesPerFrame, int Frames);
}
