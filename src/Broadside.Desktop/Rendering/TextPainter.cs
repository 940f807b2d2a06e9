using System.Numerics;
using Broadside.Engine.Scene;
using Raylib_cs;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// Draws laid-out texts with the bundled font: lines centred or left-aligned, with an outline (eight offset
/// copies) or a drop shadow so text stays legible over the scene. Keeps one <see cref="CachedText"/> per owner
/// (a label, a world text) and frees those of destroyed owners now and then.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    private const float LineHeight = 1.15f;

    private static readonly Vector2[] OutlineOffsets =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly Dictionary<object, CachedText> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = [];
    private int _framesSinceSweep;

    public TextPainter(Font font) => Font = font;

    public Font Font { get; }

    /// <summary>The cached layout of <paramref name="owner"/>'s text.</summary>
    public CachedText Layout(object owner, string text)
    {
        if (!_texts.TryGetValue(owner, out var cached))
        {
            cached = new CachedText();
            _texts.Add(owner, cached);
        }
        cached.Set(text, Font);
        return cached;
    }

    /// <summary>Height of a block of <paramref name="lines"/> lines at <paramref name="size"/>.</summary>
    public static float BlockHeight(int lines, float size) => size + (lines - 1) * size * LineHeight;

    /// <summary>
    /// Draws the text with its block's top-left, top-centre or top-right at <paramref name="anchor"/> (window
    /// pixels, y down), each line aligned by <paramref name="align"/> (0 left, 0.5 centre, 1 right) within the
    /// block of width <paramref name="boxWidth"/>.
    /// </summary>
    public void Draw(CachedText text, Vector2 anchor, float boxWidth, float align, float size, Color color,
        Color outline, float outlineWidth, Vector2 shadowOffset = default)
    {
        for (var line = 0; line < text.LineCount; line++)
        {
            var width = text.LineWidth(line) * size;
            var position = new Vector2(anchor.X + (boxWidth - width) * align, anchor.Y + line * size * LineHeight);
            position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
            if (shadowOffset != Vector2.Zero && outline.A > 0)
                Raylib.DrawTextEx(Font, text.Line(line), position + shadowOffset, size, 0f, outline);
            if (outlineWidth > 0f && outline.A > 0)
            {
                for (var i = 0; i < OutlineOffsets.Length; i++)
                    Raylib.DrawTextEx(Font, text.Line(line), position + OutlineOffsets[i] * outlineWidth, size, 0f, outline);
            }
            Raylib.DrawTextEx(Font, text.Line(line), position, size, 0f, color);
        }
    }

    /// <summary>Once a frame: every few seconds, frees the layouts of owners that were destroyed.</summary>
    public void EndFrame()
    {
        if (++_framesSinceSweep < 300) return;
        _framesSinceSweep = 0;
        foreach (var (owner, _) in _texts)
            if (owner is EngineObject engineObject && !engineObject) _stale.Add(owner);
        for (var i = 0; i < _stale.Count; i++)
        {
            _texts[_stale[i]].Dispose();
            _texts.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var text in _texts.Values) text.Dispose();
        _texts.Clear();
    }
}
