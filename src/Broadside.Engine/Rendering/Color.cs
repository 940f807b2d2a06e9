namespace Broadside.Engine.Rendering;

/// <summary>A linear RGBA colour with components from 0 to 1; what materials, vertices, texts and effects are tinted with.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>From a 0xRRGGBB literal, as colours are picked in paint programs.</summary>
    public static Color FromRgb(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Each of R, G and B multiplied by <paramref name="factor"/> (alpha kept), clamped to 1.</summary>
    public Color Scaled(float factor) =>
        new(MathF.Min(R * factor, 1f), MathF.Min(G * factor, 1f), MathF.Min(B * factor, 1f), A);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
