/*
 * Covers who wins a battle, when that is announced and how the fight keeps its two ship lists.
 * Fight builds the formation, the enemy fleet and the controller, and usually starts the battle;
 * Record then collects the static outcome events in the order they are raised. The tests kill
 * ships directly or let them shoot, advance the scene's clock and compare the recorded outcomes
 * and the lists. Each test disposes its own BattleScene.
 */
using System.Numerics;
using Broadside.Engine.Logging;
using Broadside.Engine.Scene;
using Broadside.Game.Battle;
using Broadside.Game.Runner;

namespace Broadside.Game.Tests.Battle;

[Collection(GameCollection.Name)]
public class FightControllerTests
{
    [Fact]
    public void The_win_is_announced_one_and_a_half_seconds_after_the_last_enemy_even_if_the_last_boat_dies_meanwhile()
    {
        using var scene = new BattleScene();
        var fight = Fight(scene, boats: 1, enemies: 1, out var boats, out var enemies);
        var outcomes = Record(scene);

        // Far more than the ship's 100 health, so one call kills it and the delay before the win
        // begins here.
        enemies[0].TakeDamage(1000);
        var died = scene.Host.Time.TimeAsDouble;
        scene.Host.RunSeconds(1.0);
        // The last boat goes down one second into the 1.5 second delay. The outcome is already
        // settled by then, so a loss must not replace the win or follow it.
        boats[0].TakeDamage(1000);
        scene.Host.RunUntil(() => outcomes.Count > 0, 200);

        Assert.Equal(["AllEnemyShipsDied", "BattleFinished:True"], outcomes);
        // The delay can only end on a frame, so the announcement may come up to one step late.
        Assert.InRange(scene.Host.Time.TimeAsDouble - died, 1.5, 1.5 + BattleScene.Step);
        // Gives a second announcement time to appear before the count is checked again.
        scene.Host.RunSeconds(3.0);
        Assert.Equal(2, outcomes.Count);
        Assert.True(fight.isBattleFinished);
    }

    [Fact]
    public void The_last_boat_dying_first_loses_in_that_frame_and_a_later_enemy_death_announces_nothing()
    {
        using var scene = new BattleScene();
        Fight(scene, boats: 2, enemies: 1, out var boats, out var enemies);
        var outcomes = Record(scene);

        boats[0].TakeDamage(1000);
        Assert.Empty(outcomes);
        // Both events must be raised inside Die, since no frame runs before the assertion.
        boats[1].Die();
        Assert.Equal(["AllFriendlyShipsDied", "BattleFinished:False"], outcomes);

        enemies[0].Die();
        // Longer than the 1.5 second win delay, so a win wrongly scheduled by this death would
        // have shown up.
        scene.Host.RunSeconds(2.0);
        Assert.Equal(2, outcomes.Count);
    }

    [Fact]
    public void A_boat_dying_while_others_remain_logs_how_many_are_left()
    {
        using var scene = new BattleScene();
        var fight = Fight(scene, boats: 3, enemies: 1, out var boats, out _);

        boats[1].Die();

        Assert.Equal([boats[0], boats[2]], fight.friendlyShips);
        // The whole message is the number of boats left: three less the one that died.
        Assert.Contains(scene.Host.Log.Lines, l => l.Channel == LogChannel.Information && l.Message == "2");
    }

    [Fact]
    public void Losing_the_last_boat_on_the_track_before_any_battle_finishes_the_battle_as_lost()
    {
        using var scene = new BattleScene();
        var fight = Fight(scene, boats: 1, enemies: 2, out var boats, out _, start: false);
        var outcomes = Record(scene);

        // The controller has run its first frame and so has its lists, but StartBattle was not
        // called. Losing all boats ends the level on the track too.
        boats[0].Die();

        Assert.False(fight.isBattleStarted);
        Assert.Equal(["AllFriendlyShipsDied", "BattleFinished:False"], outcomes);
    }

    [Fact]
    public void The_lists_are_built_on_the_first_frame_from_the_formation_and_the_fleet_and_rebuilt_when_any_ship_dies()
    {
        using var scene = new BattleScene();
        var fight = Fight(scene, boats: 2, enemies: 3, out var boats, out var enemies, start: false);
        Assert.Equal(boats, fight.friendlyShips);
        Assert.Equal(enemies, fight.enemyShips);

        // Joining the formation does not touch the fight's list. It is the enemy's death that
        // rebuilds both lists, which is why the new boat turns up among the friendly ships after
        // an enemy is lost.
        var added = scene.Friendly(Vector3.Zero);
        fight.formation!.boats.Add(added);
        enemies[1].Die();

        Assert.Equal([boats[0], boats[1], added], fight.friendlyShips);
        Assert.Equal([enemies[0], enemies[2]], fight.enemyShips);
    }

    [Fact]
    public void A_started_battle_runs_to_the_end_with_every_ship_firing_at_the_other_side()
    {
        using var scene = new BattleScene();
        // At 40 a hit an enemy with 100 health sinks on the third, while the boats lose 5 a hit.
        // The boats therefore win, yet take damage that proves the enemies fired back.
        var fight = Fight(scene, boats: 2, enemies: 2, out var boats, out var enemies, boatPower: 40, enemyPower: 5, start: false);
        var outcomes = Record(scene);
        var started = 0;
        FightController.BattleStarted += () => started++;

        fight.StartBattle();
        scene.Host.RunUntil(() => outcomes.Count > 0, 64 * 30);

        Assert.Equal(1, started);
        Assert.Contains(scene.Host.Log.Lines, l => l.Message == "start battle");
        Assert.Equal(["AllEnemyShipsDied", "BattleFinished:True"], outcomes);
        Assert.All(enemies, e => Assert.True(e.isDead));
        Assert.All(boats, b => Assert.True(b.GetHealth() < 100));
        Assert.Empty(fight.enemyShips);
    }

    [Fact]
    public void Without_enemy_ships_the_battle_is_never_won_and_the_boats_never_fire()
    {
        using var scene = new BattleScene();
        var fight = Fight(scene, boats: 2, enemies: 0, out var boats, out _);
        var outcomes = Record(scene);

        // Well past the firing hold and the win delay, so an empty enemy list being taken for a
        // victory would show here.
        scene.Host.RunSeconds(5.0);

        Assert.Empty(outcomes);
        Assert.All(boats, b => Assert.False(b.isAttacking));
        Assert.False(fight.isBattleFinished);
    }

    [Fact]
    public void The_battle_loop_allocates_nothing_per_frame_while_the_ships_cool_down()
    {
        using var scene = new BattleScene();
        var fight = Fight(scene, boats: 3, enemies: 3, out var boats, out var enemies, start: false);
        // With a cooldown of 100 seconds each ship fires once and then waits through the whole
        // measured stretch.
        foreach (var ship in boats.Cast<ShipController>().Concat(enemies)) ship.attackCooldown = 100f;
        fight.StartBattle();
        scene.Host.RunSeconds(2.0); // the hold, then one volley that lands

        // Counts allocations of this thread alone, and starts after the volley has landed so that
        // firing and hitting are left out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunSeconds(3.0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the fight was really running: each enemy took one shot of 10 from the boat
        // straight across from it, leaving 90 of 100.
        Assert.All(enemies, e => Assert.Equal(90, e.GetHealth()));
    }

    /// <summary>
    /// Appends each outcome as it is raised, so the list shows order and repeats as well as
    /// content. Call it before the deaths under test, because earlier events are not recovered.
    /// </summary>
    private static List<string> Record(BattleScene scene)
    {
        var outcomes = new List<string>();
        FightController.AllEnemyShipsDied += () => outcomes.Add("AllEnemyShipsDied");
        FightController.AllFriendlyShipsDied += () => outcomes.Add("AllFriendlyShipsDied");
        FightController.BattleFinished += won => outcomes.Add("BattleFinished:" + won);
        return outcomes;
    }

    /// <summary>A fight of boats in a row at z 0 against enemies in a row at z 20, with the formation removing sunk boats as it does.</summary>
    private static FightController Fight(BattleScene scene, int boats, int enemies, out List<FriendlyShipController> boatList,
        out List<ShipController> enemyList, int boatPower = 10, int enemyPower = 10, bool start = true)
    {
        scene.Pool(size: 16);
        var formation = new GameObject(scene.World, "Formation").AddComponent<FormationBehaviour>();
        // Keeps the formation down to the boats still afloat, which is what the fight's friendly
        // list is expected to match after a death.
        FriendlyShipController.FriendlyShipDied += b => formation.boats.Remove(b);
        for (var i = 0; i < boats; i++) formation.boats.Add(scene.Friendly(new Vector3(i * 3f, 0f, 0f), BattleScene.Asset(attackPower: boatPower)));

        var parent = new GameObject(scene.World, "Enemies");
        enemyList = [];
        for (var i = 0; i < enemies; i++) enemyList.Add(scene.Enemy(new Vector3(i * 3f, 0f, 20f), BattleScene.Asset(attackPower: enemyPower), parent.Transform));

        var go = new GameObject(scene.World, "Fight");
        // The controller stays inactive until its fields are set, so that its start-up finds the
        // formation and the enemy parent in place.
        go.SetActive(false);
        var fight = go.AddComponent<FightController>();
        fight.formation = formation;
        fight.enemyShipsParent = parent;
        go.SetActive(true);
        // The ship lists are built in this frame; before it there is nothing for StartBattle to
        // work with.
        scene.Host.RunFrames(1);
        if (start) fight.StartBattle();
        // A copy, so a test can go on using boats[1] after the formation has dropped a sunk boat.
        boatList = [.. formation.boats];
        return fight;
    }
}
