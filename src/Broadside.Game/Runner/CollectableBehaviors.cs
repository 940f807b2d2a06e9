using Broadside.Engine.Physics;
using Broadside.Engine.Scene;
using Broadside.Game.Core;

namespace Broadside.Game.Runner;

/// <summary>A coin on the track: the first boat to touch it pays the coin value of the income upgrade into the purse.</summary>
public class CollectableBehaviors : Component
{
    /// <summary>The pickup effect.</summary>
    public GameObject? particle;

    /// <summary>The visible coin.</summary>
    public GameObject? collectableObject;

    public bool isTriggered;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(ArrowBehaviour.ShipTag) || isTriggered) return;
        InLevelManager.instance?.IncreaseEarnedCoin();
        GameEffects.Play(particle);
        collectableObject?.SetActive(false);
        isTriggered = true;
    }
}
