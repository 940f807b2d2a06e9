using Broadside.Engine.Interface;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Rendering;

/// <summary>
/// A text at its object's position that always faces the camera (gate numbers, the crew's level, floating
/// numbers). <see cref="Size"/> is the height of one line in world units, so the text shrinks with distance.
/// "\n" breaks lines; lines are centred. Drawn over the scene, with an outline to stay legible on water and sky.
/// </summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);

    /// <summary>Outline thickness as a fraction of the line height; 0 for none.</summary>
    public float Outline { get; set; } = 0.06f;

    public float Size { get; set; } = 1f;

    /// <summary>Texts of a higher order are drawn after (over) those of a lower one, whatever their distance; within an order, far before near.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Multiplies the alpha of text and outline (fades).</summary>
    public float Alpha { get; set; } = 1f;

    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
