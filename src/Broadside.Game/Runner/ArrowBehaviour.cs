using Broadside.Engine.Physics;
using Broadside.Engine.Scene;
using Broadside.Game.Core;

namespace Broadside.Game.Runner;

/// <summary>An arrow on the track: the first boat (tag "Ship") to touch it raises or lowers the crew level by the in-level manager's arrow value.</summary>
public class ArrowBehaviour : Component
{
    public const string ShipTag = "Ship";

    /// <summary>Raises the level; false lowers it.</summary>
    public bool isLevelUp = true;

    /// <summary>The visible arrow.</summary>
    public GameObject? collectableObject;

    /// <summary>The signed level change, read once when the arrow is created.</summary>
    public int coef;

    public bool isTriggered;

    protected override void Awake()
    {
        coef = InLevelManager.instance?.GetArrowCoef() ?? 0;
        if (!isLevelUp) coef = -coef;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(ShipTag) || isTriggered) return;
        if (CrewController.instance is { } crew) crew.SetLevel(crew.currentLevel + coef);
        collectableObject?.SetActive(false);
        isTriggered = true;
    }
}
