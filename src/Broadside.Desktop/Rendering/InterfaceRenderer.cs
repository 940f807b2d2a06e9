using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineColor = Broadside.Engine.Interface.Color;
using Image = Broadside.Engine.Interface.Image;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// Draws the world's interface over the scene at window resolution, back to front as the interface system
/// orders it. Interface space is screen pixels of the rendering resolution (origin bottom left); it is mapped to
/// window pixels here, so text stays crisp at any render scale. Images draw their fill (horizontal, vertical,
/// radial) in their draw colour, which already carries a button's pressed or unpressable tint and the canvas
/// groups' alpha. Image sprites: "" a rectangle, "Rounded" (or "RoundedRect") a rounded rectangle, "Circle" an
/// ellipse; the game's pictures ("Coin", the upgrade icons) are drawn by <see cref="SpritePainter"/>.
/// </summary>
internal sealed class InterfaceRenderer : IOverlay
{
    public const string RoundedSprite = "Rounded";
    public const string RoundedRectSprite = "RoundedRect";
    public const string CircleSprite = "Circle";

    private const int RadialSegments = 48;

    private readonly TextPainter _text;
    private readonly Vector2[] _fan = new Vector2[RadialSegments + 2];

    public InterfaceRenderer(TextPainter text) => _text = text;

    public void Draw(World world, int windowWidth, int windowHeight)
    {
        var ui = world.Interface;
        if (ui.Canvases.Count == 0) return;
        ui.UpdateLayout();
        var app = world.Application;
        var toWindow = new Vector2((float)windowWidth / Math.Max(1, app.ScreenWidth), (float)windowHeight / Math.Max(1, app.ScreenHeight));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var drawn = ui.Drawn;
        for (var i = 0; i < drawn.Count; i++)
        {
            var g = drawn[i];
            var color = g.DrawColor;
            if (color.A <= 0.001f) continue;
            switch (g)
            {
                case Image image:
                    DrawImage(image, color, toWindow, windowHeight);
                    break;
                case TextLabel label:
                    DrawLabel(label, color, toWindow, windowHeight);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(Image image, EngineColor engineColor, Vector2 toWindow, int windowHeight)
    {
        var color = RaylibColor.From(engineColor);
        var rect = image.RectTransform;
        var m = rect.Transform.LocalToWorldMatrix;
        if (image.FillAmount <= 0f) return;
        if (image.FillMethod == ImageFillMethod.Radial360 && image.FillAmount < 1f)
        {
            DrawRadial(image, m, color, toWindow, windowHeight);
            return;
        }
        var local = image.FillAmount >= 1f ? rect.Rect : image.FilledLocalRect;
        if (IsAxisAligned(m))
        {
            var min = ToWindow(Vector2.Transform(local.Min, m), toWindow, windowHeight);
            var max = ToWindow(Vector2.Transform(local.Max, m), toWindow, windowHeight);
            var box = new Rectangle(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
            if (SpritePainter.TryDraw(image.Sprite, box, color)) return;
            switch (image.Sprite)
            {
                case RoundedSprite:
                case RoundedRectSprite:
                    // A fill that cut the shape keeps its rounding on the full shape's scale.
                    var full = rect.Rect;
                    var fullHeight = MathF.Abs(full.Height * m.M22 * toWindow.Y);
                    var radius = MathF.Min(fullHeight, box.Width) * 0.5f;
                    var roundness = MathF.Min(box.Width, box.Height) > 0 ? radius * 2f / MathF.Min(box.Width, box.Height) : 0f;
                    Raylib.DrawRectangleRounded(box, Math.Clamp(roundness * 0.6f, 0f, 1f), 10, color);
                    break;
                case CircleSprite:
                    Raylib.DrawEllipse((int)(box.X + box.Width * 0.5f), (int)(box.Y + box.Height * 0.5f), box.Width * 0.5f, box.Height * 0.5f, color);
                    break;
                default:
                    Raylib.DrawRectangleRec(box, color);
                    break;
            }
            return;
        }
        // Turned (a shaking counter, a spinning glow): pictures are drawn upright in a box of their turned size
        // around their turned centre (a coin looks the same), outlines are turned themselves.
        var centre = ToWindow(Vector2.Transform(local.Center, m), toWindow, windowHeight);
        var size = new Vector2(local.Width * new Vector2(m.M11, m.M12).Length() * toWindow.X, local.Height * new Vector2(m.M21, m.M22).Length() * toWindow.Y);
        if (SpritePainter.TryDraw(image.Sprite, new Rectangle(centre - size * 0.5f, size), color)) return;
        if (image.Sprite is CircleSprite or RoundedSprite or RoundedRectSprite)
        {
            DrawTurnedShape(local, image.Sprite is CircleSprite, m, color, toWindow, windowHeight);
            return;
        }
        var a = ToWindow(Vector2.Transform(new Vector2(local.X, local.Y), m), toWindow, windowHeight);
        var b = ToWindow(Vector2.Transform(new Vector2(local.X, local.Y + local.Height), m), toWindow, windowHeight);
        var c = ToWindow(Vector2.Transform(new Vector2(local.X + local.Width, local.Y + local.Height), m), toWindow, windowHeight);
        var d = ToWindow(Vector2.Transform(new Vector2(local.X + local.Width, local.Y), m), toWindow, windowHeight);
        Raylib.DrawTriangle(a, b, c, color);
        Raylib.DrawTriangle(a, c, d, color);
    }

    /// <summary>
    /// An ellipse or a rounded rectangle (corners of 0.3 of the shorter side, as drawn upright) through the
    /// transform, as a fan of triangles from the centre.
    /// </summary>
    private void DrawTurnedShape(Rect local, bool ellipse, Matrix4x4 m, Color color, Vector2 toWindow, int windowHeight)
    {
        var center = new Vector2(local.X + local.Width * 0.5f, local.Y + local.Height * 0.5f);
        var half = new Vector2(local.Width * 0.5f, local.Height * 0.5f);
        var corner = MathF.Min(local.Width, local.Height) * 0.3f;
        _fan[0] = ToWindow(Vector2.Transform(center, m), toWindow, windowHeight);
        for (var i = 0; i <= RadialSegments; i++)
        {
            var angle = i * (MathF.PI * 2f / RadialSegments);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Vector2 point;
            if (ellipse)
            {
                point = center + dir * half;
            }
            else
            {
                // The corner circle's centre of this quadrant, pushed out along the direction by the corner's radius.
                var inner = new Vector2(MathF.Max(0f, half.X - corner), MathF.Max(0f, half.Y - corner));
                point = center + new Vector2(MathF.CopySign(inner.X, dir.X), MathF.CopySign(inner.Y, dir.Y)) + dir * corner;
            }
            _fan[i + 1] = ToWindow(Vector2.Transform(point, m), toWindow, windowHeight);
        }
        for (var i = 1; i <= RadialSegments; i++) Raylib.DrawTriangle(_fan[0], _fan[i], _fan[i + 1], color);
    }

    /// <summary>A sector of the rectangle: a fan from the centre to points on the rectangle's edge along the sweep.</summary>
    private void DrawRadial(Image image, Matrix4x4 m, Color color, Vector2 toWindow, int windowHeight)
    {
        var r = image.RectTransform.Rect;
        var sector = image.RadialSector;
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var half = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        var circle = image.Sprite == CircleSprite;
        var steps = Math.Max(1, (int)MathF.Ceiling(RadialSegments * MathF.Abs(sector.Y) / 360f));
        _fan[0] = ToWindow(Vector2.Transform(center, m), toWindow, windowHeight);
        for (var i = 0; i <= steps; i++)
        {
            var angle = (sector.X + sector.Y * i / steps) * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // On a circle the edge is the unit direction; on a rectangle, the ray stretched to the nearest side.
            var scale = circle ? 1f : 1f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
            var point = center + dir * scale * half;
            _fan[i + 1] = ToWindow(Vector2.Transform(point, m), toWindow, windowHeight);
        }
        for (var i = 1; i <= steps; i++) Raylib.DrawTriangle(_fan[0], _fan[i], _fan[i + 1], color);
    }

    private void DrawLabel(TextLabel label, EngineColor engineColor, Vector2 toWindow, int windowHeight)
    {
        if (label.Text.Length == 0) return;
        var rect = label.RectTransform;
        var m = rect.Transform.LocalToWorldMatrix;
        var unit = new Vector2(m.M21, m.M22).Length() * toWindow.Y;
        var size = label.FontSize * unit;
        if (size < 2f) return;
        var screen = rect.ScreenRect;
        var min = ToWindow(new Vector2(screen.X, screen.Y + screen.Height), toWindow, windowHeight);
        var width = screen.Width * toWindow.X;
        var height = screen.Height * toWindow.Y;
        var layout = _text.Layout(label, label.Text);
        var block = TextPainter.BlockHeight(layout.LineCount, size);
        var (alignX, alignY) = Alignment(label.Alignment);
        var anchor = new Vector2(min.X, min.Y + (height - block) * alignY);
        var color = RaylibColor.From(engineColor);
        var alpha = engineColor.A;
        if (label.Shadow)
        {
            var offset = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * unit;
            _text.Draw(layout, anchor + offset, width, alignX, size, RaylibColor.From(label.ShadowColor, alpha), default, 0f);
        }
        var outline = label.Outline ? RaylibColor.From(label.OutlineColor, alpha) : default;
        _text.Draw(layout, anchor, width, alignX, size, color, outline, label.Outline ? label.OutlineWidth * unit : 0f);
    }

    private static (float X, float Y) Alignment(TextAlignment alignment) => alignment switch
    {
        TextAlignment.UpperLeft => (0f, 0f),
        TextAlignment.UpperCenter => (0.5f, 0f),
        TextAlignment.UpperRight => (1f, 0f),
        TextAlignment.MiddleLeft => (0f, 0.5f),
        TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 1f),
        TextAlignment.LowerCenter => (0.5f, 1f),
        TextAlignment.LowerRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };

    private static bool IsAxisAligned(Matrix4x4 m) => MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f;

    private static Vector2 ToWindow(Vector2 screen, Vector2 toWindow, int windowHeight) =>
        new(screen.X * toWindow.X, windowHeight - screen.Y * toWindow.Y);
}
