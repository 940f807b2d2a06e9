using Broadside.Engine.Hosting;
using Broadside.Engine.Input;
using Broadside.Engine.Logging;
using Broadside.Engine.Routines;
using Broadside.Engine.Threading;
using Broadside.Engine.Timing;

namespace Broadside.Engine.Scene;

/// <summary>
/// Everything one host runs: the scene's objects and their handler lists, time, input, routines, resources,
/// scenes, the application, the log, the main-thread queue and the plugged-in systems. Nothing in the engine
/// is global, so worlds on different threads (parallel tests) never share state. All members are main-thread only
/// except <see cref="MainThread"/> and <see cref="Log"/>.
/// </summary>
public sealed partial class World
{
    [ThreadStatic]
    private static World? t_current;

    public World(PlatformLog? log = null)
    {
        Log = log ?? new PlatformLog();
        MainThread = new MainThreadQueue(Log);
        Application = new Application(this);
        Routines = new RoutineScheduler(this);
        for (var i = 0; i < _stageSystems.Length; i++) _stageSystems[i] = [];
    }

    /// <summary>
    /// The world the host runs on this thread, for static lookups (<see cref="EngineObject.FindObjectOfType{T}"/>,
    /// a game's singletons). Hosts set it while they run; null on a thread no host runs on.
    /// </summary>
    public static World? Current
    {
        get => t_current;
        set => t_current = value;
    }

    public FrameTime Time { get; } = new();

    public Application Application { get; }

    public InputState Input { get; } = new();

    public Resources Resources { get; } = new();

    public SceneRegistry Scenes { get; } = new();

    public RoutineScheduler Routines { get; }

    public PlatformLog Log { get; }

    /// <summary>Work other threads post for the main thread; run at the routine stage.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The name of the scene loaded last, or empty.</summary>
    public string ActiveSceneName { get; private set; } = "";

    internal static World RequireCurrent() =>
        t_current ?? throw new InvalidOperationException("No world is current on this thread; run inside a host or pass the world.");

    /// <summary>Makes this world current on the calling thread until the returned scope is disposed.</summary>
    public CurrentWorldScope MakeCurrent() => new(this);
}
