/*
 * Covers a single ship's life: choosing a target, firing, taking damage, changing rank, dying and
 * sinking, with the effects and health bar that go with it. BattleScene supplies ships with chosen
 * stats, a shot pool and counting effects, and the tests drive the ships by calling them directly
 * or by raising the static battle events. Time moves only when a test runs the host, so delays are
 * checked against simulated seconds.
 */
using System.Numerics;
using Broadside.Engine.Logging;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Game.Battle;
using Broadside.Game.Core;
using Broadside.Game.Runner;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Battle;

[Collection(GameCollection.Name)]
public class ShipTests
{
    /// <summary>
    /// One target lies along X and the other along Z, so the comparison has to use true distance
    /// and not a single axis.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 1)] // equal distance: the later one
    [InlineData(4f, 5f, 0)]
    [InlineData(5f, 4f, 1)]
    public void The_target_is_the_nearest_ship_and_of_equal_ones_the_last_in_the_list(float firstDistance, float secondDistance, int expected)
    {
        using var scene = new BattleScene();
        var shooter = scene.Friendly(Vector3.Zero);
        List<ShipController> list =
        [
            scene.Enemy(new Vector3(firstDistance, 0f, 0f)),
            scene.Enemy(new Vector3(0f, 0f, secondDistance)),
        ];

        Assert.Same(list[expected], shooter.ChooseTarget(list));
        Assert.Null(shooter.ChooseTarget([]));
    }

    /// <summary>
    /// The amount is limited to the range from 0 to the current health before it is subtracted: -7
    /// becomes 0 and leaves 30, and 500 becomes 30 and leaves 0. The two int extremes guard the
    /// order of these steps, since 30 - int.MinValue would overflow to a negative number and kill a
    /// ship that should be unharmed.
    /// </summary>
    [Theory]
    [InlineData(30, 12, 18, false)]
    [InlineData(30, 30, 0, true)]
    [InlineData(30, 500, 0, true)] // overkill stops at 0
    [InlineData(30, -7, 30, false)] // never heals
    [InlineData(30, 0, 30, false)]
    [InlineData(30, int.MinValue, 30, false)]
    [InlineData(30, int.MaxValue, 0, true)]
    public void Damage_is_clamped_between_zero_and_the_current_health_and_zero_kills(int health, int amount, int expectedHealth, bool dies)
    {
        using var scene = new BattleScene();
        var ship = scene.Enemy(Vector3.Zero, BattleScene.Asset(health: health));
        var died = 0;
        EnemyShipController.EnemyShipDied += _ => died++;

        ship.TakeDamage(amount);

        Assert.Equal(expectedHealth, ship.GetHealth());
        Assert.Equal(dies, ship.isDead);
        Assert.Equal(dies ? 1 : 0, died);
    }

    [Fact]
    public void A_boat_dies_once_ship_died_comes_first_and_the_log_says_ship_died_once()
    {
        using var scene = new BattleScene();
        var boat = scene.Friendly(Vector3.Zero, BattleScene.Asset(health: 10));
        var order = new List<string>();
        // Records isDead at the moment of the event. The expected False fixes that ShipDied is
        // raised before the flag is set, so its listeners still see the ship as alive.
        ShipController.ShipDied += () => order.Add("ShipDied:" + boat.isDead);
        FriendlyShipController.FriendlyShipDied += b => order.Add("FriendlyShipDied:" + ReferenceEquals(b, boat));

        boat.TakeDamage(10);
        // The boat is already dead here, so this call and the damage after it must raise no event,
        // write no log line and leave the health at 0.
        boat.Die();
        boat.TakeDamage(5);

        Assert.Equal(["ShipDied:False", "FriendlyShipDied:True"], order);
        Assert.Equal(0, boat.GetHealth());
        Assert.Single(scene.Host.Log.Lines, l => l.Message == "ship died" && l.Channel == LogChannel.Information);
    }

    [Fact]
    public void A_dead_ship_sinks_six_units_in_two_real_seconds_even_with_game_time_stopped()
    {
        using var scene = new BattleScene();
        var ship = scene.Enemy(new Vector3(3f, 1f, 7f));
        var sunk = 0;
        EnemyShipController.EnemyShipSinked += s => sunk++;
        // Stops game time, so the sinking can only proceed on unscaled time.
        scene.Host.TimeScale = 0f;

        ship.Die();
        scene.Host.RunSeconds(1.0);
        // From a height of 1 the ship ends at -5. After one of its two seconds it must have moved
        // at least one unit, and the sunk event must still be waiting for the end.
        Assert.InRange(ship.Transform.Position.Y, -5f, 0f);
        Assert.Equal(0, sunk);
        scene.Host.RunSeconds(1.0);

        Assert.Equal(new Vector3(3f, -5f, 7f), ship.Transform.Position);
        Assert.Equal(1, sunk);
    }

    [Fact]
    public void Evolve_takes_the_full_health_and_stats_of_the_new_rank_and_shows_only_its_model()
    {
        using var scene = new BattleScene();
        var boat = scene.RankedBoat(10, 20, 40);
        boat.Evolve(1);
        // Leaves 6 of the 10 health of rank 1. The full 40 expected after the next Evolve shows
        // that earlier damage is not carried into the new rank.
        boat.TakeDamage(4);

        boat.Evolve(3);

        Assert.Equal(3, boat.currentRank);
        Assert.Equal(40, boat.GetHealth());
        Assert.Equal(30, boat.attackPower);
        Assert.Same(boat.ships[2], boat.GetShip());
        Assert.Equal([false, false, true], boat.shipObjects.Select(m => m.ActiveSelf));
        Assert.False(boat.isFirst);
    }

    [Fact]
    public void The_first_evolve_plays_no_effect_and_every_later_one_does_and_death_plays_the_explosion_once()
    {
        using var scene = new BattleScene();
        var boat = scene.RankedBoat(10, 20, 40);
        var evolution = scene.Effect(boat.GameObject);
        var explosion = scene.Effect(boat.GameObject);
        boat.evolutionParticle = evolution.GameObject;
        boat.deathExplosion = explosion.GameObject;

        boat.Evolve(1);
        Assert.Equal(0, evolution.Plays);
        boat.Evolve(2);
        // Going back down to rank 1 counts as a later evolve as well, which makes two plays.
        boat.Evolve(1);
        Assert.Equal(2, evolution.Plays);

        boat.Die();
        boat.Die();
        Assert.Equal(1, explosion.Plays);
    }

    [Fact]
    public void The_idle_ripple_stops_on_the_first_drag_and_plays_from_battle_start_and_buying_an_upgrade_plays_the_upgrade_effect()
    {
        using var scene = new BattleScene();
        var boat = scene.Friendly(Vector3.Zero);
        var ripple = scene.Effect(boat.GameObject);
        var upgrade = scene.Effect(boat.GameObject);
        boat.IdleWaterRipple = ripple.GameObject;
        boat.upgradeParticle = upgrade.GameObject;
        // The ripple has to be showing before the drag, or its being off afterwards would say
        // nothing.
        ripple.GameObject.SetActive(true);

        // A missing manager fails here under its own name and not later as a ripple that did not
        // stop.
        Assert.NotNull(InLevelManager.instance);
        InputController.instance!.OnBeginDrag(new PointerEventData());
        Assert.False(ripple.GameObject.ActiveSelf);
        // Invoking the event directly needs at least one subscriber, since an event without any is
        // null and would throw.
        FightController.BattleStarted!();
        Assert.True(ripple.GameObject.ActiveSelf);

        PlayerData.Instance.CurrencyAmount = 1000;
        var upgrades = UpgradeController.instance!;
        // Each entry is a price and a coefficient. Level 1 is free and level 2 costs 10, which the
        // 1000 coins cover, so the purchase succeeds and the boat plays its effect once.
        upgrades.income = [new(0, 1), new(10, 2)];
        Assert.True(upgrades.TryAndIncreaseIncomeLevel());
        Assert.Equal(1, upgrade.Plays);
    }

    [Fact]
    public void The_health_bar_shows_from_battle_start_at_the_asset_place_fills_by_health_and_hides_at_battle_end()
    {
        using var scene = new BattleScene();
        var ship = scene.Enemy(Vector3.Zero, BattleScene.Asset(health: 80));
        var bar = new GameObject(scene.World, "HealthBar");
        bar.Transform.SetParent(ship.Transform, worldPositionStays: false);
        var view = bar.AddComponent<HealthBarView>();
        view.healthBarContainer = new GameObject(scene.World, "Container");
        view.healthBarContainer.Transform.SetParent(bar.Transform, worldPositionStays: false);
        view.healthBarIndicator = view.healthBarContainer.AddComponent<Image>();
        // The view is complete before the ship receives it, and the frame that follows must still
        // leave the container hidden, as no battle has begun.
        ship.healthBar = view;
        scene.Host.RunFrames(1);
        Assert.False(view.healthBarContainer.ActiveSelf);

        FightController.BattleStarted!();
        // Takes 80 health down to 60, so the fill is 60 / 80 = 0.75, which a float holds exactly.
        ship.TakeDamage(20);
        scene.Host.RunFrames(1);
        Assert.True(view.isActive);
        Assert.Same(ship, view.shipController);
        Assert.Equal(new Vector3(0f, 3f, 0f), view.healthBarContainer.Transform.LocalPosition);
        Assert.Equal(0.75f, view.healthBarIndicator.FillAmount);

        FightController.BattleFinished!(true);
        Assert.False(view.healthBarContainer.ActiveSelf);
        // At the end of the battle the view also lets go of its ship, besides hiding.
        Assert.Null(view.shipController);
    }

    [Fact]
    public void The_first_shot_comes_after_the_one_second_hold_and_the_next_after_the_cooldown()
    {
        using var scene = new BattleScene();
        // At 1000 units a second the one unit to the target takes a millisecond, so the hit times
        // stand for the firing times.
        scene.Pool(speed: 1000f);
        var shooter = scene.Friendly(Vector3.Zero, BattleScene.Asset(attackPower: 10, attackCooldown: 0.5f));
        var target = scene.Enemy(new Vector3(0f, 0f, 1f), BattleScene.Asset(health: 100));
        List<ShipController> enemies = [target];
        scene.Host.RunFrames(1);

        var hits = new List<double>();
        var last = target.GetHealth();
        for (var frame = 0; frame < 200; frame++)
        {
            // Called every frame, with the ship itself deciding when a shot is due. Hits come at
            // about 1, 1.5, 2, 2.5 and 3 seconds. Five shots of 10 leave the target at 50, so it
            // outlives the test.
            shooter.StartAttack(enemies);
            scene.Host.RunFrames(1);
            if (target.GetHealth() != last)
            {
                hits.Add(scene.Host.Time.TimeAsDouble);
                last = target.GetHealth();
            }
        }

        // Flight of 1/1000 s lands in the next frame; the cooldown adds at most one frame per shot.
        Assert.Equal(5, hits.Count);
        Assert.InRange(hits[0], 1.0, 1.0 + 3 * BattleScene.Step);
        for (var i = 1; i < hits.Count; i++) Assert.InRange(hits[i] - hits[i - 1], 0.5, 0.5 + 2 * BattleScene.Step);
    }

    [Fact]
    public void An_inactive_ship_and_an_empty_list_start_no_attack()
    {
        using var scene = new BattleScene();
        scene.Pool();
        var shooter = scene.Friendly(Vector3.Zero);
        var target = scene.Enemy(new Vector3(0f, 0f, 10f));
        shooter.GameObject.SetActive(false);
        // Separates the two reasons for not firing: the inactive shooter has a valid target, and
        // the active target ship has nobody to shoot at.
        List<ShipController> enemies = [target], none = [];

        // 150 frames last longer than the one-second hold, so a ship able to attack would have
        // done so by the end.
        for (var i = 0; i < 150; i++)
        {
            shooter.StartAttack(enemies);
            target.StartAttack(none);
            scene.Host.RunFrames(1);
        }

        Assert.False(shooter.isAttacking || target.isAttacking);
        Assert.False(shooter.IsRotationAnimCompleted || target.IsRotationAnimCompleted);
        Assert.Equal(100, target.GetHealth());
    }
}
