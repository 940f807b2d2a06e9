namespace Broadside.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> (local units) around <see cref="Collider.Center"/>; it scales by the largest axis of its object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override void ComputeWorldShape(out WorldShape shape) =>
        WorldShape.Sphere(Transform.LocalToWorldMatrix, Transform.LossyScale, Center, Radius, out shape);
}
