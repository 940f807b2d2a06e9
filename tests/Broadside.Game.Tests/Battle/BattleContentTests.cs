/*
 * Checks the shipped battle content and what the game builds from it. The first tests load the
 * ship catalog and the levels and compare them with each other, so that a name used in one place
 * exists in the other and difficulty rises from level to level. A further test damages the ships
 * file in memory and expects a ContentException naming the field. The last two register the
 * content with a world, and one of them instantiates a level and compares the resulting objects
 * with the data they came from.
 */
using System.Numerics;
using Broadside.Engine.Scene;
using Broadside.Game.Battle;
using Broadside.Game.Battle.Content;
using Broadside.Game.Core;
using Broadside.Game.Core.Levels;

namespace Broadside.Game.Tests.Battle;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because the game keeps process-wide state such as ObjectPool.instance.
/// </summary>
[Collection(GameCollection.Name)]
public class BattleContentTests
{
    [Fact]
    public void The_boat_has_seven_ranks_whose_stats_grow_and_every_weapon_has_a_pool()
    {
        var catalog = ShipCatalog.Load(GameContent.Locate());

        Assert.Equal(7, catalog.BoatRanks.Count);
        for (var i = 1; i < 7; i++)
        {
            var (lower, higher) = (catalog.BoatRanks[i - 1], catalog.BoatRanks[i]);
            // Health and attack power must rise strictly with each rank, while cooldown and bar
            // height may stay equal. The messages count ranks from 1, so i + 1 names the higher
            // one.
            Assert.True(higher.health > lower.health && higher.attackPower > lower.attackPower, $"rank {i + 1}");
            Assert.True(higher.attackCooldown <= lower.attackCooldown && higher.healtBarPos.Y >= lower.healtBarPos.Y, $"rank {i + 1}");
        }
        var tags = catalog.File.Pools!.Select(p => p.Tag).ToHashSet();
        // Weapons find their pool by this tag. A ship with an unmatched name would still load and
        // run but fire nothing, so the mismatch has to be caught here.
        Assert.All(catalog.BoatRanks.Concat(catalog.Enemies.Values), s => Assert.Contains(s.weaponName, tags));
        Assert.True(catalog.Enemies.Count >= 3);
    }

    [Fact]
    public void Every_enemy_type_of_the_twenty_levels_is_a_ship_type()
    {
        var content = GameContent.Load();
        var catalog = ShipCatalog.Load(content.Root);

        foreach (var name in content.Scene.Levels!)
        {
            Assert.True(content.Levels.TryLoad(name, out var level, out var error), error?.ToString());
            Assert.All(level.EnemyFleet!.Ships!, s => Assert.True(catalog.Enemies.ContainsKey(s.Type!), $"level {name}: {s.Type}"));
        }
    }

    [Fact]
    public void Every_level_s_enemy_fleet_has_more_health_and_more_damage_per_second_than_the_level_before()
    {
        var content = GameContent.Load();
        var enemies = ShipCatalog.Load(content.Root).Enemies;
        // Starting from zero, the first level also has to have some health and some damage.
        var (health, damage, before) = (0, 0f, "");

        foreach (var name in content.Scene.Levels!)
        {
            Assert.True(content.Levels.TryLoad(name, out var level, out var error), error?.ToString());
            var ships = level.EnemyFleet!.Ships!.Select(s => enemies[s.Type!]).ToList();
            // Damage per second is summed per ship, so a ship with power 10 and cooldown 2 adds 5.
            var (h, d) = (ships.Sum(s => s.health), ships.Sum(s => s.attackPower / s.attackCooldown));

            // Both sums must grow strictly over the previous entry in the scene's level order, so
            // reordering that list can fail this test as much as changing a fleet.
            Assert.True(h > health && d > damage, $"level {name}: {h} HP, {d:F1} DPS after level {before}: {health} HP, {damage:F1} DPS");
            (health, damage, before) = (h, d, name);
        }
    }

    [Theory]
    [InlineData("\"tag\": \"HeavyBall\"", "\"tag\": \"CannonBall\"", "pools[1].tag")]
    [InlineData("\"weaponName\": \"EnemyBall\"", "\"weaponName\": \"Grapeshot\"", "enemies[0].weaponName")]
    [InlineData("\"speed\": 40", "\"speed\": 0", "pools[0].speed")]
    [InlineData("\"health\": 60", "\"health\": 0", "friendlyBoat.ranks[0].health")]
    [InlineData("\"format\": 1", "\"format\": 2", "format")]
    public void A_broken_ships_file_is_refused_naming_the_field(string find, string replace, string field)
    {
        var text = File.ReadAllText(Path.Combine(GameContent.Locate(), ShipCatalog.FileName));
        // Only the first occurrence is replaced, so the index in the expected field depends on the
        // order of entries in the file.
        var index = text.IndexOf(find, StringComparison.Ordinal);
        // Fails with the search text when an edit of the ships file has removed it; the row then
        // needs new text, as nothing would be broken.
        Assert.True(index >= 0, find);
        text = text[..index] + replace + text[(index + find.Length)..];

        var error = Assert.Throws<ContentException>(() => ShipCatalog.Parse(text));

        Assert.Equal(field, error.Field);
    }

    [Fact]
    public void The_game_registers_the_boat_and_enemy_templates_before_any_level_is_built()
    {
        using var game = new GameTestHost();
        BroadsideGame.Register(game.World, GameContent.Load());

        // The templates are looked up with no level instantiated, because a level's ships depend
        // on them while it is being built.
        Assert.NotNull(game.World.Resources.Load<Template>(ShipCatalog.FriendlyBoatResource));
        Assert.NotNull(game.World.Resources.Load<Template>(ShipCatalog.EnemyResourcePrefix + "Galleon"));
    }

    [Fact]
    public void A_level_builds_its_fleet_fight_controller_pool_and_camera_rig()
    {
        using var game = new GameTestHost();
        var content = GameContent.Load();
        BroadsideGame.CreateLevelLibrary(content).RegisterWith(game.World);
        // Loads the same level as plain data, which serves as the expected values for the objects
        // built below.
        Assert.True(content.Levels.TryLoad("1", out var data, out _));

        var level = game.World.Instantiate(game.World.Resources.Load<Template>("Levels/Level_1")!);
        game.Host.RunFrames(2);

        var fleet = level.Transform.Find("EnemyShips")!;
        Assert.Equal(data.EnemyFleet!.Ships!.Count, fleet.ChildCount);
        var first = fleet.GetChild(0).GameObject.GetComponent<EnemyShipController>()!;
        // Ship positions in the data are relative to the fleet, so the world position is the sum
        // of the two.
        Assert.Equal(data.EnemyFleet.Position.ToVector3() + data.EnemyFleet.Ships[0].Position.ToVector3(), first.Transform.Position);
        Assert.Equal(ShipCatalog.Load(content.Root).Enemies[data.EnemyFleet.Ships[0].Type!].health, first.GetHealth());

        var fight = level.GetComponentInChildren<FightController>()!;
        Assert.Same(fleet.GameObject, fight.enemyShipsParent);
        Assert.Equal(fleet.ChildCount, fight.enemyShips.Count);
        Assert.NotNull(ObjectPool.instance);
        // Sorted, because a dictionary promises no order for its keys.
        Assert.Equal(["CannonBall", "EnemyBall", "EnemyHeavyBall", "HeavyBall"], ObjectPool.instance!.poolDictionary.Keys.Order());

        var rig = level.GetComponentInChildren<CameraController>()!;
        Assert.True(rig.idleCam!.ActiveSelf);
        // One camera at a time: the or over the three flags is false only if all of them are off.
        Assert.False(rig.parkourCam!.ActiveSelf || rig.battleCam!.ActiveSelf || rig.endGameCam!.ActiveSelf);
        Assert.Equal(data.Cameras!.Battle!.Position.ToVector3(), rig.battleCam!.Transform.Position);
    }
}
