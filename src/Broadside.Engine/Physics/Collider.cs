using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Physics;

/// <summary>
/// A trigger volume on its object, placed by the object's world position, rotation and scale. While it is
/// enabled on an active object, the world's <see cref="PhysicsSystem"/> checks it each fixed step; when it
/// starts to overlap another live collider and at least one of the two <see cref="IsTrigger"/>, both objects'
/// components get <c>OnTriggerEnter</c> with the other collider. Disabling it, deactivating its object or
/// destroying it takes it out at once and forgets its contacts, so it enters again when it comes back.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public bool IsTrigger { get; set; }

    // Non-zero while registered with the physics; a new value on each registration.
    internal int PhysicsId;

    protected sealed override void OnEnable() => World.Physics.Register(this);

    protected sealed override void OnDisable() => PhysicsSystem.Unregister(this);

    /// <summary>The shape in world space from the transform as it stands now.</summary>
    internal abstract void ComputeWorldShape(out WorldShape shape);
}
