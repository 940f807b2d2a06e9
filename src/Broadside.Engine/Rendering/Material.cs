using Broadside.Engine.Interface;

namespace Broadside.Engine.Rendering;

/// <summary>
/// How a mesh is drawn: a colour that multiplies the vertex colours, the shading, and whether it is
/// alpha-blended. Transparent materials are drawn after every opaque one, far to near, without writing depth.
/// Materials may be shared; changing one changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color, bool transparent = false, Shading shading = Shading.Lit)
    {
        Color = color;
        Transparent = transparent;
        Shading = shading;
    }

    public Color Color { get; set; } = Color.White;

    public bool Transparent { get; set; }

    public Shading Shading { get; set; } = Shading.Lit;

    /// <summary>Both sides of each triangle are drawn (sails, boards, flags).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Vertex colours with white material colour, lit: what code-built coloured models use.</summary>
    public static Material VertexColored() => new();
}
