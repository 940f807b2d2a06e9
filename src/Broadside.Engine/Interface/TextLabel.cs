using System.Numerics;

namespace Broadside.Engine.Interface;

/// <summary>
/// A text drawn in its rectangle; "\n" starts a new line. <see cref="Version"/> grows whenever the text changes,
/// so the renderer converts the string for drawing once and again only after a change. <see cref="Font"/> names a
/// font the renderer knows ("" is the bundled default). Labels take no pointer unless <see cref="Graphic.RaycastTarget"/>
/// is set, so a caption neither blocks the play area nor stops a press reaching the button beneath it.
/// </summary>
public sealed class TextLabel : Graphic
{
    private string _text = "";

    public TextLabel() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            Version++;
        }
    }

    /// <summary>Grows by one each time <see cref="Text"/> takes a different value.</summary>
    public int Version { get; private set; }

    /// <summary>Letter height in reference units.</summary>
    public float FontSize { get; set; } = 48f;

    public string Font { get; set; } = "";

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>An outline round every letter, for text over the scene.</summary>
    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in reference units.</summary>
    public float OutlineWidth { get; set; } = 3f;

    /// <summary>A copy in <see cref="ShadowColor"/> drawn behind, offset by <see cref="ShadowOffset"/>.</summary>
    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>In reference units, y up.</summary>
    public Vector2 ShadowOffset { get; set; } = new(3f, -3f);
}
