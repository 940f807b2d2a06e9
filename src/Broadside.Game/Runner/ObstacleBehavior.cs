using Broadside.Engine.Physics;
using Broadside.Engine.Scene;
using Broadside.Game.Battle;

namespace Broadside.Game.Runner;

/// <summary>A rock: every boat that touches it sinks. There is no taken flag.</summary>
public class ObstacleBehavior : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(ArrowBehaviour.ShipTag)) return;
        var boat = other.GetComponentInParent<FriendlyShipController>();
        if (boat is not null && !boat.isDead) HandleCollision(boat);
    }

    /// <summary>The boat dies, which sinks it and removes it from the formation.</summary>
    public virtual void HandleCollision(FriendlyShipController ship) => ship.Die();
}
