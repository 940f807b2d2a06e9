/*
 * Follows boats into the pool and out again, first by sinking one and then by changing level.
 * Reuse is proved by object identity: the boat built later must be the same instance as one seen
 * before. Since a reused boat carries its past with it, the tests also check that death, damage
 * and rank were reset.
 */
using Broadside.Game.Battle;
using Broadside.Game.Core;
using Broadside.Game.Runner;

namespace Broadside.Game.Tests.Runner;

/// <summary>The crew's boats come from a pool: a sunk boat goes back once under, and a new level sails with the last level's boats.</summary>
[Collection(GameCollection.Name)]
public class BoatPoolTests
{
    [Fact]
    public void A_sunk_boat_goes_back_once_under_and_the_next_boat_built_is_it_alive_at_the_crews_rank_with_full_health()
    {
        using var rig = new RunnerRig(slots: 3, startingBoats: 2);
        rig.Frames(1);
        var sunk = rig.Boats[1];
        sunk.Die();
        // Sinking takes time: after 1 second the boat is dead but still visible, and after 2.5
        // seconds it is inactive and can be reused.
        rig.Seconds(1);
        Assert.True(sunk.GameObject.ActiveInHierarchy && sunk.isDead);
        rig.Seconds(1.5);
        Assert.False(sunk.GameObject.ActiveInHierarchy);

        // The crew passes from rank 1 to rank 2 (levels 10 to 49) while the boat is in the pool,
        // so a boat that kept its old rank would be caught.
        rig.Crew.SetLevel(15);
        rig.Crew.CreateBoat();
        rig.Frames(1);

        var built = rig.Boats[^1];
        Assert.Same(sunk, built);
        Assert.True(built.GameObject.ActiveInHierarchy);
        Assert.False(built.isDead || built.isAttacking || built.IsRotationAnimCompleted);
        Assert.Equal(2, built.currentRank);
        Assert.Equal(built.GetShip().health, built.health);
        // The active model has index rank - 1: rank 2 shows the second of seven.
        Assert.Equal([false, true, false, false, false, false, false], built.shipObjects.ConvertAll(static o => o.ActiveSelf));
    }

    [Fact]
    public void A_new_level_sails_with_the_boats_the_last_level_gave_back()
    {
        using var game = new GameTestHost();
        BroadsideGame.Register(game.World, GameContent.Load());
        game.World.LoadScene(BroadsideGame.SceneName);
        game.Host.RunSeconds(1.2);
        var oldLevel = LevelController.instance!.CurrentLevel!;
        // A copy, so that it still names the old boats whatever the level change does to the
        // formation's own list.
        var oldBoats = new List<FriendlyShipController>(oldLevel.GetComponentInChildren<FormationBehaviour>()!.boats);

        LevelController.instance.ChangeLevelTo(2);
        game.Host.RunSeconds(2);

        var level = LevelController.instance.CurrentLevel!;
        var boats = level.GetComponentInChildren<FormationBehaviour>()!.boats;
        Assert.NotSame(oldLevel, level);
        Assert.True(oldLevel == null);
        Assert.NotEmpty(boats);
        Assert.All(boats, b => Assert.Contains(b, oldBoats));
        Assert.All(boats, b => Assert.True(b.GameObject.ActiveInHierarchy && !b.isDead));
    }
}
