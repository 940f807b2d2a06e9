using Broadside.Engine.Interface;

namespace Broadside.Engine.Rendering;

/// <summary>Colour helpers for code-built models: hex literals as paint programs show them, and shading.</summary>
public static class Colors
{
    /// <summary>From a 0xRRGGBB literal.</summary>
    public static Color FromRgb(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>R, G and B multiplied by <paramref name="factor"/> (alpha kept), clamped to 1: a darker or lighter shade.</summary>
    public static Color Scaled(this Color color, float factor) =>
        new(MathF.Min(color.R * factor, 1f), MathF.Min(color.G * factor, 1f), MathF.Min(color.B * factor, 1f), color.A);
}
