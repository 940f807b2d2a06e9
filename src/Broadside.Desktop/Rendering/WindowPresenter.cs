using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Raylib_cs;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// The render-stage system: draws the scene into its texture and stretches it over the window (at the window's
/// own size, straight into the window instead), draws the overlays at window resolution (crisp text whatever the render scale), saves a requested screenshot and
/// presents. Presenting also polls the window's events for the next frame's input stage.
/// </summary>
internal sealed class WindowPresenter : IFrameSystem, IDisposable
{
    private readonly SceneRenderer _scene;
    private readonly TextPainter _text;
    private readonly List<IOverlay> _overlays = [];
    private string? _screenshotPath;

    public WindowPresenter(SceneRenderer scene, TextPainter text)
    {
        _scene = scene;
        _text = text;
    }

    /// <summary>When false the frame draws only a cleared window (the empty frame of the benchmark).</summary>
    public bool DrawScene { get; set; } = true;

    public string? LastScreenshotError { get; private set; }

    public void AddOverlay(IOverlay overlay) => _overlays.Add(overlay);

    /// <summary>Saves the next presented frame as a PNG at <paramref name="path"/>.</summary>
    public void CaptureNextFrame(string path) => _screenshotPath = path;

    public void Run(World world, FrameStage stage)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var direct = SceneRenderer.FitsWindow(world, width, height);
        if (DrawScene && !direct) _scene.DrawToTexture(world);
        Raylib.BeginDrawing();
        // The scene clears the window itself when it draws straight into it.
        if (!(DrawScene && direct)) Raylib.ClearBackground(Color.Black);
        if (DrawScene)
        {
            if (direct)
            {
                _scene.DrawDirect(world, width, height);
            }
            else
            {
                var source = new Rectangle(0, 0, _scene.Width, -_scene.Height);
                Raylib.DrawTexturePro(_scene.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
            }
            for (var i = 0; i < _overlays.Count; i++) _overlays[i].Draw(world, width, height);
        }
        if (_screenshotPath is not null) SaveScreenshot(_screenshotPath);
        Raylib.EndDrawing();
        _text.EndFrame();
    }

    public void Dispose() => _scene.Dispose();

    private void SaveScreenshot(string path)
    {
        _screenshotPath = null;
        // Read the back buffer before it is presented, so the picture is exactly this frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(image, full)) LastScreenshotError = $"Could not write the screenshot to {full}.";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
