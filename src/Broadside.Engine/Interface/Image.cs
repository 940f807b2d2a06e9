using System.Numerics;

namespace Broadside.Engine.Interface;

/// <summary>
/// A coloured shape filling its rectangle, partly when <see cref="FillAmount"/> is below 1. <see cref="Sprite"/>
/// names the shape the renderer draws ("" is a plain rectangle); the headless engine does not interpret it.
/// The whole rectangle takes the pointer, whatever the fill.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public string Sprite { get; set; } = "";

    /// <summary>The part shown, 0 (nothing) to 1 (everything); values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.Horizontal;

    public ImageFillOrigin FillOrigin { get; set; } = ImageFillOrigin.Left;

    /// <summary>For a radial fill: sweeps clockwise as the amount grows (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>For horizontal and vertical fills: the shown part of <see cref="RectTransform.Rect"/>, in the object's own space.</summary>
    public Rect FilledLocalRect
    {
        get
        {
            var r = RectTransform.Rect;
            var f = _fillAmount;
            return FillMethod switch
            {
                ImageFillMethod.Horizontal when FillOrigin == ImageFillOrigin.Right => new Rect(r.X + r.Width * (1f - f), r.Y, r.Width * f, r.Height),
                ImageFillMethod.Horizontal => new Rect(r.X, r.Y, r.Width * f, r.Height),
                ImageFillMethod.Vertical when FillOrigin == ImageFillOrigin.Top => new Rect(r.X, r.Y + r.Height * (1f - f), r.Width, r.Height * f),
                ImageFillMethod.Vertical => new Rect(r.X, r.Y, r.Width, r.Height * f),
                _ => r,
            };
        }
    }

    /// <summary>
    /// For a radial fill: the sector shown, as a start direction (degrees counter-clockwise from +x, y up) and a
    /// signed sweep (negative is clockwise), -360..360. The renderer clips the sector to the rectangle.
    /// </summary>
    public Vector2 RadialSector
    {
        get
        {
            var start = FillOrigin switch
            {
                ImageFillOrigin.Right => 0f,
                ImageFillOrigin.Top => 90f,
                ImageFillOrigin.Left => 180f,
                _ => 270f,
            };
            var sweep = 360f * _fillAmount;
            return new Vector2(start, FillClockwise ? -sweep : sweep);
        }
    }
}
