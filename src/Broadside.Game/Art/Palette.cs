/*
 * Supplies the shared base colours for the model builders, converting the RGB number anew on each
 * read. Builders also derive shades from them with Scaled, so changing one here shifts those too,
 * though a mesh already built keeps its old colours.
 */
using Broadside.Engine.Interface;
using Broadside.Engine.Rendering;

namespace Broadside.Game.Art;

/// <summary>The game's colours: saturated and light, as a bright phone game's.</summary>
public static class Palette
{
    public static Color WoodLight => Colors.FromRgb(0xC98A4B);
    public static Color Wood => Colors.FromRgb(0xA0622D);
    public static Color WoodDark => Colors.FromRgb(0x6E3F1C);
    public static Color Deck => Colors.FromRgb(0xE8BE7A);
    public static Color Sail => Colors.FromRgb(0xFFFBF0);
    public static Color PlayerTrim => Colors.FromRgb(0x2F80ED);
    /// <summary>
    /// Also colours the gate knobs and the buoy's tip, so a change reaches beyond ships.
    /// </summary>
    public static Color PlayerAccent => Colors.FromRgb(0xFFD23F);
    public static Color Iron => Colors.FromRgb(0x34383F);
    public static Color Gold => Colors.FromRgb(0xFFC53D);
    public static Color GoldDark => Colors.FromRgb(0xD9941E);
    /// <summary>
    /// The fine wave grid and the coarse tiles around it both use this, keeping their base colour
    /// equal.
    /// </summary>
    public static Color Sea => Colors.FromRgb(0x1BA6D9);
    public static Color Rock => Colors.FromRgb(0x8B8F99);
    public static Color RockDark => Colors.FromRgb(0x626672);
    public static Color Skin => Colors.FromRgb(0xF2C29B);
    public static Color Red => Colors.FromRgb(0xE8413A);
    public static Color White => Colors.FromRgb(0xFFFFFF);
    public static Color Black => Colors.FromRgb(0x1E1F24);
    public static Color GateGreen => Colors.FromRgb(0x2EE06A);
    public static Color GateRed => Colors.FromRgb(0xFF4646);
}
