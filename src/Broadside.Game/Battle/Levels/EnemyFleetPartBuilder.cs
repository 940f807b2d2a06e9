/*
 * Builds the enemy side of a level: one parent object at the fleet's position, with a child ship
 * instantiated per entry of the level's ship list. Each entry's type is checked against the ship
 * catalog before its template is loaded.
 */
using System.Numerics;
using Broadside.Engine.Scene;
using Broadside.Game.Battle.Content;
using Broadside.Game.Core;
using Broadside.Game.Core.Levels;

namespace Broadside.Game.Battle.Levels;

/// <summary>The enemy fleet: an object "EnemyShips" at the fleet's position whose direct children are the ships, made from their types' templates.</summary>
public sealed class EnemyFleetPartBuilder : ILevelPartBuilder
{
    public const string Key = "EnemyShips";

    public void Build(LevelBuildContext context)
    {
        var fleet = context.Level.EnemyFleet!;
        var catalog = ShipCatalog.Of(context.World);
        var parent = context.Create(Key, fleet.Position.ToVector3());
        var ships = fleet.Ships!;
        for (var i = 0; i < ships.Count; i++)
        {
            var data = ships[i];
            // An unknown type stops the build with the level file and the entry's index, such as
            // enemyFleet.ships[2].type for the third ship.
            if (!catalog.Enemies.ContainsKey(data.Type!))
            {
                throw new ContentException($"content/levels/Level_{context.Name}.json", $"enemyFleet.ships[{i}].type",
                    $"\"{data.Type}\" is not a ship type of content/{ShipCatalog.FileName}");
            }
            var template = context.World.Resources.Load<Template>(ShipCatalog.EnemyResourcePrefix + data.Type)!;
            var ship = context.World.Instantiate(template, parent.Transform);
            ship.Transform.LocalPosition = data.Position.ToVector3();
            // Yaw is in degrees, so 180 becomes pi radians about the vertical axis, relative to
            // the fleet's parent.
            ship.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, data.Yaw * (MathF.PI / 180f));
        }
        // Registered under the key by which FightPartBuilder finds the ships' parent.
        context.Register(Key, parent);
    }
}
