using System.Numerics;
using Broadside.Game.Battle.Content;
using Broadside.Game.Core.Levels;
using Broadside.Game.Runner;

namespace Broadside.Game.Battle.Levels;

/// <summary>
/// The level's fight controller, pointed at the formation and the enemy fleet; and, when the scene has no
/// cannonball pool of its own, the catalog's pool under the level. Runs after the formation and the fleet.
/// </summary>
public sealed class FightPartBuilder : ILevelPartBuilder
{
    public const string Key = "Fight";

    /// <summary>The key the formation's part registers its object under.</summary>
    public const string FormationKey = Runner.Levels.FormationPartBuilder.FormationKey;

    public void Build(LevelBuildContext context)
    {
        var go = context.Create(Key, Vector3.Zero);
        var fight = go.AddComponent<FightController>();
        fight.formation = context.Find(FormationKey)?.GetComponent<FormationBehaviour>();
        fight.enemyShipsParent = context.Find(EnemyFleetPartBuilder.Key);
        if (context.World.FindObjectOfType<ObjectPool>() is null) ShipCatalog.Of(context.World).CreatePool(context.World, context.Root.Transform);
        context.Register(Key, go);
    }
}
