using Broadside.Engine.Scene;

namespace Broadside.Engine.Interface;

/// <summary>
/// Something the renderer draws in an interface rectangle: an <see cref="Image"/> or a <see cref="TextLabel"/>.
/// A graphic with <see cref="RaycastTarget"/> set takes the pointer where it covers the screen, shielding what lies
/// beneath, whatever its alpha. It is drawn and hit only while enabled on an active object under an enabled canvas.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    internal Button? TintSource;

    /// <summary>The authored colour; the renderer draws <see cref="DrawColor"/>.</summary>
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The canvas this graphic was drawn under at the last layout pass; null before one.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The product of the alphas of the canvas groups above, at the last layout pass.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>The colour to draw: <see cref="Color"/> times the state tint of a button that targets this graphic, its alpha times <see cref="GroupAlpha"/>.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            if (TintSource is not null) c *= TintSource.CurrentTint;
            return c with { A = c.A * GroupAlpha };
        }
    }

    protected override void Awake() => _ = RectTransform;
}
