using System.Runtime.InteropServices;
using Broadside.Desktop.Input;
using Broadside.Desktop.Rendering;
using Broadside.Desktop.Scenes;
using Broadside.Desktop.Settings;
using Broadside.Engine.Device;
using Broadside.Engine.Hosting;
using Broadside.Engine.Logging;
using Broadside.Engine.Preferences;
using Broadside.Engine.Scene;
using Broadside.Engine.Timing;
using Broadside.Game.Bot;
using Broadside.Game.Core;
using NimbusGM.Foundation;
using NimbusGM.Session;
using NimbusGM.Telemetry;
using Raylib_cs;

namespace Broadside.Desktop.Hosting;

/// <summary>
/// The composition root: reads the settings, opens the data folder (preferences, log), connects the SDK to its
/// server (embedding one when none is configured), opens the window and its systems, loads the first scene (the
/// game, with the SDK's host component placed in it) and runs the engine's frame loop with a real clock until the
/// window closes or the process is asked to stop (SIGINT, SIGTERM). Closing runs the quit handlers, flushes the
/// preferences, then closes the window and stops the embedded server.
/// </summary>
public static class DesktopHost
{
    public const string WindowTitle = "Broadside";

    public static int Run(string[] args) => BotCommandLine.IsRequested(args) ? BotRun.Run(args) : Run(args, null);

    /// <summary>The game's content, or none after naming the bad file and field on standard error.</summary>
    internal static GameContent? LoadContentOrReport()
    {
        try
        {
            return GameContent.Load();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>Runs the window; <paramref name="setUp"/> gets the world once its scenes are registered, before anything else.</summary>
    public static int Run(string[] args, Action<World>? setUp)
    {
        var options = DesktopOptions.Parse(args);
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.Error is not null)
        {
            Console.Error.WriteLine(options.Error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (LoadContentOrReport() is not { } content) return 2;
        var world = new World();
        SceneCatalog.RegisterAll(world, content);
        setUp?.Invoke(world);
        if (options.ListScenes)
        {
            foreach (var name in world.Scenes.Names) Console.WriteLine(name);
            return 0;
        }
        var sceneName = options.SceneName ?? (options.BenchRender ? SceneCatalog.BenchScene : SceneCatalog.DefaultScene);
        if (!world.Scenes.Contains(sceneName))
        {
            Console.Error.WriteLine($"No scene named '{sceneName}'. Scenes: {string.Join(", ", world.Scenes.Names)}");
            return 2;
        }

        var dataPath = DataFolder.Resolve(options.DataDirectory);
        DesktopSettings settings;
        try
        {
            settings = DesktopSettings.Load(Path.Combine(content.Root, DesktopSettings.FileName), options.SettingsFile ?? Path.Combine(dataPath, DesktopSettings.FileName),
                settingsFileRequired: options.SettingsFile is not null, Environment.GetEnvironmentVariables(), options.Settings);
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (settings.AdsAvailable is { } ads)
        {
            var multipliers = content.Scene.ResultPanel?.Multipliers;
            if (ads && multipliers is null or { Count: 0 })
            {
                Console.Error.WriteLine("adsAvailable is set, but the content's resultPanel has no multipliers for that layout.");
                return 2;
            }
            // The game scene is built from the content when it loads, so the layout is chosen before the first frame.
            content.Scene.ResultPanel = new ResultPanelValues { AdsAvailable = ads, Multipliers = multipliers };
        }
        Directory.CreateDirectory(dataPath);
        using var logFile = TextWriterLogSink.ToFile(Path.Combine(dataPath, "broadside.log"));
        var console = new TextWriterLogSink(Console.Error);
        world.Log.Attach(logFile);
        world.Log.Attach(console);
        world.Application.DataPath = dataPath;
        using var preferences = OpenPreferences(dataPath, world.Log);
        world.Preferences = preferences is not null ? preferences : new InMemoryPreferences();
        world.Device = new DeviceInfo(dataPath, world.Log, new DeviceSettings(world.Application.Version, world.Application.Identifier));
        world.AddSystem(options.Seed is { } seed ? new RandomSource(seed) : new RandomSource());
        world.Log.Info("Settings: " + settings);

        // The SDK lives in the game's scene only; the demonstrations and the benchmark run without it.
        var playsGame = sceneName == BroadsideGame.SceneName && !options.BenchRender;
        using var tracker = playsGame ? TrackerConnection.Open(settings, dataPath, world.Log) : null;

        using var stop = new StopSignal();
        var capturing = options.ScreenshotPath is not null || options.BenchRender;
        var flags = ConfigFlags.ResizableWindow;
        if (!capturing && world.Application.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            world.Log.Error("The window could not be opened (no display?).");
            return 3;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(180, 320);
            if (options.FullScreen) WindowEvents.ToggleFullScreen();
            return RunWindow(world, options, sceneName, stop, capturing, preferences, playsGame ? new SdkStart(settings, tracker, options.DeepLink) : null);
        }
        finally
        {
            Raylib.CloseWindow();
            world.Log.Detach(console);
            world.Log.Detach(logFile);
        }
    }

    private static int RunWindow(World world, DesktopOptions options, string sceneName, StopSignal stop, bool capturing, PreferenceStore? preferences, SdkStart? sdk)
    {
        using var assets = new DesktopAssets();
        using var text = new TextPainter(assets.Font);
        using var presenter = new WindowPresenter(new SceneRenderer(text), text);
        presenter.AddOverlay(new InterfaceRenderer(text));
        presenter.AddOverlay(new ConsoleOverlay(text));
        var input = new RaylibInput();
        world.AddSystem(FrameStage.Input, new WindowEvents { Uncapped = capturing });
        world.AddSystem(FrameStage.Input, input);
        if (options.Steps is not null) world.AddSystem(FrameStage.Input, DevSteps.TryParse(options.Steps, out _)!);
        world.AddSystem(FrameStage.Render, presenter);
        WindowEvents.ReportDisplaySize(world.Application);

        // Screenshots step time by exactly 1/60 s per frame so the same frame count gives the same picture.
        var clock = options.ScreenshotPath is not null ? (IClock)new FrameStepClock(1.0 / 60.0) : new StopwatchClock();
        var loop = new FrameLoop(world, clock);
        using (world.MakeCurrent())
        {
            world.LoadScene(sceneName);
            if (sdk is not null) PlaceSdk(world, sdk);
        }
        if (options.OpenConsole) world.DeveloperConsole.Open();
        if (options.BenchRender) return RenderBenchmark.Run(world, loop, presenter, options.BenchSeconds);

        var frames = 0;
        while (loop.IsRunning)
        {
            if (Raylib.WindowShouldClose() || stop.Requested) world.Application.Quit();
            if (options.ScreenshotPath is { } shot)
            {
                if (frames == options.Frames - 1) presenter.CaptureNextFrame(shot);
                else if (options.ScreenshotEvery > 0 && (frames + 1) % options.ScreenshotEvery == 0) presenter.CaptureNextFrame(NumberedShot(shot, frames + 1));
            }
            (clock as FrameStepClock)?.Step();
            if (!loop.RunFrame()) break;
            frames++;
            if (options.ScreenshotPath is not null && frames >= options.Frames)
            {
                world.Application.Quit();
                loop.QuitIfRequested();
                if (presenter.LastScreenshotError is { } error)
                {
                    world.Log.Error(error);
                    return 1;
                }
            }
        }
        // Quit handlers have run at the end of the last frame; make their writes durable before the window goes.
        preferences?.Flush();
        return 0;
    }

    private static string NumberedShot(string path, int frame) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{frame:D5}{Path.GetExtension(path)}");

    /// <summary>
    /// The SDK's host component and attribution bridge in the game's first scene, configured from the settings
    /// before they wake. Without a server (the embedded one failed) the SDK still runs, offline, keeping its records.
    /// </summary>
    private static void PlaceSdk(World world, SdkStart sdk)
    {
        var settings = sdk.Settings;
        NimLog.IsDebugModeOn = settings.SdkDebug;
        NimGm.Settings = settings.SdkSettings(sdk.Tracker?.TrackerUrl ?? "");
        NimGMAppsFlyerController.Settings = settings.AttributionSettings();
        AttributionSdk.LaunchUrl = sdk.DeepLink;
        var host = sdk.Tracker is { } tracker
            ? settings.HostSettings(tracker.GameId, tracker.SecretKey)
            : settings.HostSettings(settings.GameId, settings.SecretKey);
        NimGmController.Place(world, host);
        new GameObject(world, nameof(NimGMAppsFlyerController)).AddComponent<NimGMAppsFlyerController>();
    }

    private static PreferenceStore? OpenPreferences(string dataPath, PlatformLog log)
    {
        try
        {
            return new PreferenceStore(dataPath, log);
        }
        catch (PreferencesInUseException e)
        {
            // A second copy of the game on the same folder plays on with unsaved preferences rather than refusing to start.
            log.Warning($"{e.Message} Preferences of this session will not be saved.");
            return null;
        }
    }

    private sealed record SdkStart(DesktopSettings Settings, TrackerConnection? Tracker, string? DeepLink);

    /// <summary>SIGINT and SIGTERM ask the loop to quit the way closing the window does, instead of killing the process.</summary>
    private sealed class StopSignal : IDisposable
    {
        private readonly PosixSignalRegistration _interrupt;
        private readonly PosixSignalRegistration _terminate;
        private volatile bool _requested;

        public StopSignal()
        {
            _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        }

        public bool Requested => _requested;

        public void Dispose()
        {
            _interrupt.Dispose();
            _terminate.Dispose();
        }

        private void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            _requested = true;
        }
    }
}
