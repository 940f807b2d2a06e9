/*
 * Checks the flight of a cannonball, what it does on landing, and the pool that supplies it. Most
 * flight tests make a target in a BattleScene, get a ball through Fired, change or destroy the
 * target in flight, and run the host past the landing. A ball keeps two things from the moment of
 * firing: the point it flies to and the ship it damages. The pool tests call SpawnFromPool
 * directly. The pool needs one frame after its creation before it is used.
 */
using System.Numerics;
using Broadside.Engine.Logging;
using Broadside.Engine.Scene;
using Broadside.Game.Battle;

namespace Broadside.Game.Tests.Battle;

[Collection(GameCollection.Name)]
public class CannonShotTests
{
    [Fact]
    public void A_ball_fired_20_units_at_speed_40_rises_to_10_in_an_eighth_of_a_second_and_lands_with_its_damage_at_half_a_second()
    {
        using var scene = new BattleScene();
        var target = scene.Enemy(new Vector3(0f, 1f, 20f), BattleScene.Asset(health: 50));
        var ball = Fired(scene, target, 15, from: new Vector3(0f, 1f, 0f));

        // Distance over speed: 20 / 40 = 0.5 s, which is 32 frames of 1/64 s. The checks below
        // fall on frames 8, 31 and 32.
        Assert.Equal(0.5f, ball.GetFlyTime());
        scene.Host.RunFrames(8); // 0.125 s
        Assert.Equal(BulletBehavior.ApexHeight, ball.Transform.Position.Y, 4);
        Assert.True(ball.bulletModel!.ActiveSelf);

        scene.Host.RunFrames(23); // one frame short of 0.5 s
        Assert.Equal(50, target.GetHealth());
        Assert.True(ball.Transform.Position.Z < 20f);

        scene.Host.RunFrames(1);
        Assert.Equal(35, target.GetHealth());
        Assert.Equal(new Vector3(0f, 1f, 20f), ball.Transform.Position);
        Assert.False(ball.bulletModel.ActiveSelf);
        // Only the model is hidden on landing. The ball object stays active because hit effects
        // are its children and could not show under an inactive parent.
        Assert.True(ball.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_ball_lands_where_the_target_stood_when_it_fired_and_still_damages_the_target_that_moved()
    {
        using var scene = new BattleScene();
        var target = scene.Enemy(new Vector3(4f, 0f, 10f), BattleScene.Asset(health: 50));
        var ball = Fired(scene, target, 20);

        // Moves the target far from the landing point. Damage goes to the ship chosen at firing,
        // without a check of distance, so 50 - 20 = 30 remains.
        target.Transform.Position = new Vector3(-30f, 0f, 60f);
        scene.Host.RunSeconds(ball.GetFlyTime());

        Assert.Equal(new Vector3(4f, 0f, 10f), ball.Transform.Position);
        Assert.Equal(30, target.GetHealth());
    }

    [Fact]
    public void A_ball_landing_on_a_ship_that_died_in_flight_deals_nothing_and_raises_no_second_death()
    {
        using var scene = new BattleScene();
        var boat = scene.Friendly(new Vector3(0f, 0f, 20f), BattleScene.Asset(health: 10));
        var deaths = 0;
        // The event is static, so the handler is added only after the BattleScene constructor has
        // reset the game's statics.
        FriendlyShipController.FriendlyShipDied += _ => deaths++;
        var ball = Fired(scene, boat, 5);
        var water = scene.Effect(ball.GameObject);
        var hit = scene.Effect(ball.GameObject);
        ball.waterHitParticle = water.GameObject;
        ball.shipHitParticle = hit.GameObject;

        // Kills the boat while the ball is in the air; its object still exists, unlike in the next
        // test.
        boat.TakeDamage(10);
        scene.Host.RunSeconds(ball.GetFlyTime() + 0.1);

        // A dead ship still counts as hit, so the ship effect plays and the water effect does not.
        // Health stays at 0 instead of dropping to -5.
        Assert.Equal((0, 1), (water.Plays, hit.Plays));
        Assert.Equal(0, boat.GetHealth());
        Assert.Equal(1, deaths);
        Assert.Single(scene.Host.Log.Lines, l => l.Message == "ship died");
    }

    [Fact]
    public void A_ball_whose_target_object_was_destroyed_lands_in_the_water_without_damage()
    {
        using var scene = new BattleScene();
        var target = scene.Enemy(new Vector3(0f, 0f, 20f));
        var died = 0;
        ShipController.ShipDied += () => died++;
        // 500 is far more than the target's 100 health, so any damage dealt after the destroy
        // would show up as a death.
        var ball = Fired(scene, target, 500);
        var water = scene.Effect(ball.GameObject);
        var hit = scene.Effect(ball.GameObject);
        ball.waterHitParticle = water.GameObject;
        ball.shipHitParticle = hit.GameObject;

        EngineObject.Destroy(target.GameObject);
        scene.Host.RunSeconds(ball.GetFlyTime() + 0.1);

        // With the target gone the water effect plays in addition to the ship effect, not in place
        // of it.
        Assert.Equal((1, 1), (water.Plays, hit.Plays));
        Assert.Equal(0, died);
        Assert.Equal(new Vector3(0f, 0f, 20f), ball.Transform.Position);
        Assert.DoesNotContain(scene.Host.Log.Lines, l => l.Channel == LogChannel.Exception);
    }

    [Fact]
    public void A_pool_hands_its_objects_out_in_turn_so_the_fourth_request_of_three_returns_the_first()
    {
        using var scene = new BattleScene();
        var pool = scene.Pool(size: 3);
        scene.Host.RunFrames(1);

        var handedOut = Enumerable.Range(0, 4).Select(i => pool.SpawnFromPool(BattleScene.Weapon, new Vector3(i, 0f, 0f), Quaternion.Identity)!).ToList();

        Assert.Equal(3, pool.Transform.ChildCount);
        Assert.Equal(3, handedOut.Distinct().Count());
        // The pool neither grows nor refuses: the fourth request takes back the first object
        // although it is still active, and moves it to the new position. A pool that is too small
        // therefore cuts balls off in flight.
        Assert.Same(handedOut[0], handedOut[3]);
        Assert.Equal(new Vector3(3f, 0f, 0f), handedOut[0].Transform.Position);
        Assert.All(handedOut, b => Assert.True(b.ActiveSelf));
    }

    [Fact]
    public void Pool_objects_wait_inactive_under_the_pool_until_handed_out()
    {
        using var scene = new BattleScene();
        var pool = scene.Pool(size: 2);
        scene.Host.RunFrames(1);

        Assert.Equal(2, pool.poolDictionary[BattleScene.Weapon].Count);
        // They must be inactive, or waiting balls would be visible and updated before anyone fired
        // them.
        for (var i = 0; i < pool.Transform.ChildCount; i++) Assert.False(pool.Transform.GetChild(i).GameObject.ActiveSelf);
    }

    [Fact]
    public void An_unknown_tag_gives_none_and_a_warning_of_the_three_parts_without_blanks()
    {
        using var scene = new BattleScene();
        var pool = scene.Pool();
        scene.Host.RunFrames(1);

        Assert.Null(pool.SpawnFromPool("Grapeshot", Vector3.Zero, Quaternion.Identity));
        // The message is compared in full, so adding the missing blanks in the pool's text would
        // break this test and the next one.
        Assert.Contains(scene.Host.Log.Lines, l => l.Channel == LogChannel.Warning && l.Message == "Pool with tagGrapeshotdoes not exist");
    }

    [Fact]
    public void A_ship_whose_weapon_has_no_pool_fires_nothing_but_still_waits_its_cooldown()
    {
        using var scene = new BattleScene();
        scene.Pool();
        var shooter = scene.Friendly(Vector3.Zero, BattleScene.Asset(attackCooldown: 0.5f, weapon: "Grapeshot"));
        var target = scene.Enemy(new Vector3(0f, 0f, 5f));
        List<ShipController> enemies = [target];
        scene.Host.RunFrames(1);

        for (var i = 0; i < 72; i++) // 1.125 s: past the hold and into the first cooldown
        {
            // Called every frame, as repeated calls must not restart the hold or shorten the
            // cooldown. A failed spawn counts as a shot, so only one warning appears instead of
            // one per frame.
            shooter.StartAttack(enemies);
            scene.Host.RunFrames(1);
        }

        Assert.True(shooter.isAttacking);
        Assert.Equal(100, target.GetHealth());
        Assert.Single(scene.Host.Log.Lines, l => l.Message == "Pool with tagGrapeshotdoes not exist");
    }

    /// <summary>
    /// Makes a pool of one ball, runs the frame it needs to fill, and fires the ball directly
    /// without a shooting ship. That frame passes before Fire, so callers count flight time from
    /// zero.
    /// </summary>
    private static BulletBehavior Fired(BattleScene scene, ShipController target, int attackPower, Vector3 from = default)
    {
        var pool = scene.Pool(size: 1);
        scene.Host.RunFrames(1);
        var ball = pool.SpawnFromPool(BattleScene.Weapon, from, Quaternion.Identity)!.GetComponent<BulletBehavior>()!;
        ball.Fire(target, attackPower);
        return ball;
    }
}
