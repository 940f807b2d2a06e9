namespace Broadside.Engine.Rendering;

/// <summary>How a material is lit.</summary>
public enum Shading
{
    /// <summary>The scene's directional light plus ambient light.</summary>
    Lit,

    /// <summary>Vertex colour times material colour, no light (glows, flags, boards).</summary>
    Unlit,

    /// <summary>Animated waves with sky reflection; for the sea surface.</summary>
    Water,
}
