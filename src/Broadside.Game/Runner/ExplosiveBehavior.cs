using Broadside.Engine.Scene;
using Broadside.Game.Battle;
using Broadside.Game.Core;

namespace Broadside.Game.Runner;

/// <summary>A bomb: sinks every boat that touches it, explodes and hides its model; a hidden bomb still sinks the next boat.</summary>
public class ExplosiveBehavior : ObstacleBehavior
{
    public GameObject? explosionParticle;

    /// <summary>The visible bomb.</summary>
    public GameObject? bombModel;

    public override void HandleCollision(FriendlyShipController ship)
    {
        ship.Die();
        GameEffects.Play(explosionParticle);
        bombModel?.SetActive(false);
    }
}
