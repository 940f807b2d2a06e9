using Broadside.Engine.Rendering;

namespace Broadside.Game.Art;

/// <summary>The game's colours: saturated and light, as a bright phone game's.</summary>
public static class Palette
{
    public static Color WoodLight => Color.FromRgb(0xC98A4B);
    public static Color Wood => Color.FromRgb(0xA0622D);
    public static Color WoodDark => Color.FromRgb(0x6E3F1C);
    public static Color Deck => Color.FromRgb(0xE8BE7A);
    public static Color Sail => Color.FromRgb(0xFFFBF0);
    public static Color PlayerTrim => Color.FromRgb(0x2F80ED);
    public static Color PlayerAccent => Color.FromRgb(0xFFD23F);
    public static Color Iron => Color.FromRgb(0x34383F);
    public static Color Gold => Color.FromRgb(0xFFC53D);
    public static Color GoldDark => Color.FromRgb(0xD9941E);
    public static Color Sea => Color.FromRgb(0x1BA6D9);
    public static Color Rock => Color.FromRgb(0x8B8F99);
    public static Color RockDark => Color.FromRgb(0x626672);
    public static Color Skin => Color.FromRgb(0xF2C29B);
    public static Color Red => Color.FromRgb(0xE8413A);
    public static Color White => Color.FromRgb(0xFFFFFF);
    public static Color Black => Color.FromRgb(0x1E1F24);
    public static Color GateGreen => Color.FromRgb(0x2EE06A);
    public static Color GateRed => Color.FromRgb(0xFF4646);
}
