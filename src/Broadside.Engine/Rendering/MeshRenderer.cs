using Broadside.Engine.Scene;

namespace Broadside.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Mesh"/> at its object's transform with a <see cref="Rendering.Material"/>, while
/// enabled on an active object. Opaque renderers are drawn first, then transparent ones far to near.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material Material { get; set; } = Material.VertexColored();

    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);

    /// <summary>Adds a child object drawing <paramref name="mesh"/>, placed locally; how models of several materials are put together.</summary>
    public static MeshRenderer AddPart(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(parent.World, name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }
}
