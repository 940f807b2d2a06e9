using Raylib_cs;

namespace Broadside.Desktop.Rendering;

/// <summary>The files the window loads from the Assets folder next to the executable: the interface font.</summary>
internal sealed class DesktopAssets : IDisposable
{
    public const string FontFile = "Assets/Fonts/DejaVuSans-Bold.ttf";

    // Large enough for the biggest headline without blurring; smaller sizes sample the mipmaps.
    private const int FontPixelSize = 112;

    public DesktopAssets()
    {
        var path = Path.Combine(AppContext.BaseDirectory, FontFile);
        if (!File.Exists(path)) throw new FileNotFoundException("The interface font is missing next to the executable.", path);
        var codepoints = Codepoints();
        Font = Raylib.LoadFontEx(path, FontPixelSize, codepoints, codepoints.Length);
        var texture = Font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Font = Font with { Texture = texture };
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
    }

    public Font Font { get; }

    public void Dispose() => Raylib.UnloadFont(Font);

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2190, 0x2192, 0x2191, 0x2193, 0x2022, 0x2605, 0x2713, 0x2717, 0x25B6, 0x2026]);
        return [.. list];
    }
}
