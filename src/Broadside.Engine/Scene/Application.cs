namespace Broadside.Engine.Scene;

/// <summary>
/// The application as one world sees it: frame-rate cap, vertical sync, screen resolution, identity settings,
/// and the pause, focus and quit notifications the host raises. Notifications reach every awake component
/// on an active object first (tree order), then the events.
/// </summary>
public sealed class Application
{
    private readonly World _world;

    internal Application(World world) => _world = world;

    /// <summary>Frames per second the host aims for; -1 for no cap of its own (vertical sync may still limit).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Vertical blanks per frame: 0 off, 1 every blank. When not 0 the host ignores <see cref="TargetFrameRate"/>.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>The rendering resolution in pixels; the renderer draws at this size scaled to the window.</summary>
    public int ScreenWidth { get; private set; } = 1080;

    public int ScreenHeight { get; private set; } = 1920;

    public bool FullScreen { get; private set; }

    /// <summary>The window's drawable size in pixels, set by the host.</summary>
    public int DisplayWidth { get; private set; } = 1080;

    public int DisplayHeight { get; private set; } = 1920;

    /// <summary>The folder for preferences and logs, set by the host.</summary>
    public string DataPath { get; set; } = "";

    public string Version { get; set; } = "1.0";

    public string Identifier { get; set; } = "";

    public bool IsPaused { get; private set; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>True from the moment quit handlers begin to run.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>True once <see cref="Quit"/> was called; the host then quits at the end of the frame.</summary>
    public bool IsQuitRequested { get; private set; }

    public event Action<bool>? PauseStateChanged;

    public event Action<bool>? FocusChanged;

    public event Action? Quitting;

    public event Action<int, int>? ResolutionChanged;

    /// <summary>Sets the rendering resolution; sizes below 1 are refused with a warning.</summary>
    public void SetResolution(int width, int height, bool fullScreen = true)
    {
        if (width < 1 || height < 1)
        {
            _world.Log.Warning($"Resolution {width}x{height} refused: both sides must be at least 1 pixel.");
            return;
        }
        FullScreen = fullScreen;
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width;
        ScreenHeight = height;
        try
        {
            ResolutionChanged?.Invoke(width, height);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e);
        }
    }

    /// <summary>The host reports the window's size; the rendering resolution follows it.</summary>
    public void SetDisplaySize(int width, int height)
    {
        if (width < 1 || height < 1) return;
        DisplayWidth = width;
        DisplayHeight = height;
        SetResolution(width, height, FullScreen);
    }

    /// <summary>Asks the host to stop: at the end of this frame (or at once between frames) quit handlers run, then the objects are destroyed.</summary>
    public void Quit() => IsQuitRequested = true;

    /// <summary>The host reports the application going to the background (true) or back (false). Repeats are delivered too.</summary>
    public void NotifyPause(bool paused)
    {
        IsPaused = paused;
        _world.DeliverPause(paused);
        try
        {
            PauseStateChanged?.Invoke(paused);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e);
        }
    }

    /// <summary>The host reports a focus change.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        HasFocus = hasFocus;
        _world.DeliverFocus(hasFocus);
        try
        {
            FocusChanged?.Invoke(hasFocus);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e);
        }
    }

    /// <summary>Runs the quit handlers once; returns false if they already ran.</summary>
    internal bool BeginQuit()
    {
        if (IsQuitting) return false;
        IsQuitting = true;
        IsQuitRequested = true;
        _world.DeliverQuit();
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            _world.Log.Exception(e);
        }
        return true;
    }
}
