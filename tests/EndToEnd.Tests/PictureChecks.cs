namespace Broadside.EndToEnd.Tests;

/// <summary>Coarse measures of a screenshot: how varied it is, and how much of a region matches a colour test.</summary>
internal static class PictureChecks
{
    public static int DistinctColours(PngImage image)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 2)
        for (var x = 0; x < image.Width; x += 2)
        {
            var p = image[x, y];
            seen.Add(p.R << 16 | p.G << 8 | p.B);
        }
        return seen.Count;
    }

    /// <summary>The share of the region (fractions of the width and height, top-left origin) whose pixels pass <paramref name="test"/>.</summary>
    public static double Fraction(PngImage image, double x0, double x1, double y0, double y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int hits = 0, total = 0;
        for (var y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y++)
        for (var x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x++)
        {
            total++;
            if (test(image[x, y])) hits++;
        }
        return total == 0 ? 0 : hits / (double)total;
    }

    public static bool IsWood((byte R, byte G, byte B, byte A) p) => p.R > 100 && p.R > p.G + 15 && p.G > p.B + 15;

    public static bool IsGateGreen((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.G > p.R + 40 && p.G > p.B + 10;

    public static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 190 && p.G > 120 && p.B < 90;

    public static bool IsButtonGreen((byte R, byte G, byte B, byte A) p) => p.G > 160 && p.R < 120 && p.B < 120;

    public static bool IsButtonOrange((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 110 && p.G < 180 && p.B < 80;

    public static bool IsButtonBlue((byte R, byte G, byte B, byte A) p) => p.B > 200 && p.R < 80 && p.G > 110 && p.G < 180;
}
