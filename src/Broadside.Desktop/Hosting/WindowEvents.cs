using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Raylib_cs;

namespace Broadside.Desktop.Hosting;

/// <summary>
/// The input-stage system for the window itself: minimising and restoring become pause(true/false), losing
/// and gaining focus become focus(false/true), a resize reports the new display size (keeping the render
/// scale code had set), F11 toggles full screen, and the application's frame-rate settings reach Raylib.
/// </summary>
internal sealed class WindowEvents : IFrameSystem
{
    private bool _minimized;
    private bool _focused = true;
    private int _appliedFrameRate = int.MinValue;
    private int _appliedVSync = int.MinValue;

    /// <summary>Screenshots and benchmarks run uncapped, whatever the application asks.</summary>
    public bool Uncapped { get; init; }

    public void Run(World world, FrameStage stage)
    {
        var app = world.Application;
        var minimized = Raylib.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            app.NotifyPause(minimized);
        }
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            app.NotifyFocus(focused);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
        if (Raylib.IsWindowResized()) ReportDisplaySize(app);
        ApplyFrameRate(app);
    }

    /// <summary>Reports the window's drawable size, keeping the ratio of rendering to display resolution.</summary>
    public static void ReportDisplaySize(Application app)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (width < 1 || height < 1) return;
        var scale = app.DisplayWidth > 0 ? (float)app.ScreenWidth / app.DisplayWidth : 1f;
        app.SetDisplaySize(width, height);
        if (MathF.Abs(scale - 1f) > 0.001f && scale > 0f)
            app.SetResolution(Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)), app.FullScreen);
    }

    public static void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    private void ApplyFrameRate(Application app)
    {
        var vsync = Uncapped ? 0 : app.VSyncCount;
        var rate = Uncapped ? 0 : app.TargetFrameRate;
        if (vsync == _appliedVSync && rate == _appliedFrameRate) return;
        _appliedVSync = vsync;
        _appliedFrameRate = rate;
        if (vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        // With vertical sync on, the display paces the frames and the frame-rate cap is ignored.
        Raylib.SetTargetFPS(vsync > 0 || rate <= 0 ? 0 : rate);
    }
}
