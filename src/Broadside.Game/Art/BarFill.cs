using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;

namespace Broadside.Game.Art;

/// <summary>Sizes a bar model to an image's fill amount, growing from the end on the viewer's left (the bar's +x, as it faces the camera), each late update (after the game has set the fill).</summary>
public sealed class BarFill : Component
{
    private float _shown = -1f;

    public Image? Indicator { get; set; }

    public Transform? Bar { get; set; }

    /// <summary>The bar's length when full, in its parent's units.</summary>
    public float Width { get; set; } = 1f;

    public float Height { get; set; } = 0.2f;

    protected override void LateUpdate()
    {
        if (Indicator is null || Bar is null) return;
        var fill = Indicator.FillAmount;
        if (fill == _shown) return;
        _shown = fill;
        // A sliver keeps the scale invertible; an empty bar is hidden by its width of almost nothing.
        var width = MathF.Max(Width * fill, 1e-4f);
        Bar.LocalScale = new Vector3(width, Height, 1f);
        var z = Bar.LocalPosition.Z;
        Bar.LocalPosition = new Vector3((Width - width) * 0.5f, 0f, z);
    }
}
