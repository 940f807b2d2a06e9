using System.Numerics;

namespace Broadside.Engine.Physics;

/// <summary>
/// A box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/>, turned and scaled with its
/// object: an oriented box in world space. Under a rotated parent with uneven scale the box keeps right angles.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override void ComputeWorldShape(out WorldShape shape) =>
        WorldShape.Box(Transform.LocalToWorldMatrix, Center, Size, out shape);
}
