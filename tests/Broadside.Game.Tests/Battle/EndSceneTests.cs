/*
 * Checks the closing scene of a level and two small prop animations. The chest tests get a started
 * level 1 from BuildLevel, then raise the battle result or move the camera by hand instead of
 * fighting, and step the host's clock to see when the chest, lid, glow and pirates react. The
 * pickup and rotator tests need just a bare object in a world, set the component's public fields
 * and compare the transform after a stretch of simulated time. The battle and camera events are
 * static, so these tests share a collection, which xUnit does not run in parallel within itself.
 */
using System.Numerics;
using Broadside.Engine.Effects;
using Broadside.Engine.Scene;
using Broadside.Game.Battle;
using Broadside.Game.Core;
using Broadside.Game.Core.Levels;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Battle;

[Collection(GameCollection.Name)]
public class EndSceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_battle_a_win_opens_the_chest_once_the_end_view_is_reached_and_a_loss_brings_out_the_dancing_pirates(bool won)
    {
        using var game = new GameTestHost();
        var (level, chest, pirates) = BuildLevel(game);
        // Stays negative until the end view is reached, so the wait below can use "greater than 0"
        // as its signal.
        var placedAt = -1.0;
        CameraController.EndGameCameraPlaced += _ => placedAt = game.Host.Time.TimeAsDouble;
        Assert.All(pirates, p => Assert.False(p.pirateObject!.ActiveSelf));

        // No fight is needed: raising the event is enough. The pirates must react inside the call,
        // because the next assertions run before another frame does.
        FightController.BattleFinished!(won);
        Assert.All(pirates, p => Assert.Equal(!won, p.pirateObject!.ActiveSelf));
        Assert.All(pirates, p => Assert.Equal(!won, p.anim!.GetBool("isDancing")));
        Assert.True(game.Host.RunUntil(() => placedAt > 0, 400));
        // Pins the delay to the frame: five frames after the wait ends the gold is still off, and
        // the sixth turns it on after a win. After a loss both effects must stay off.
        game.Host.RunFrames(5);
        Assert.False(chest.goldBlastParticle!.ActiveSelf);
        game.Host.RunFrames(1);
        Assert.Equal(won, chest.goldBlastParticle.ActiveSelf);
        Assert.Equal(won, chest.glowParticle!.ActiveSelf);
        game.Host.RunSeconds(1.9);

        // The open lid stands at minus 60 degrees about X. A quaternion and its negative are the
        // same rotation, so the absolute dot product is compared with 1; to four places that
        // allows about 1.1 degrees of error.
        var open = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 3f);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(won ? open : Quaternion.Identity, chest.lid!.Transform.LocalRotation)), 4);
        Assert.NotNull(level);
    }

    [Fact]
    public void A_new_level_start_shuts_the_lid_at_once_stops_the_glow_and_hides_the_pirates()
    {
        using var game = new GameTestHost();
        var (level, chest, pirates) = BuildLevel(game);
        // A loss brings out the pirates, and the winning end view requested next opens the chest,
        // so one run leaves both things for the new level to undo.
        FightController.BattleFinished!(false);
        level.GetComponentInChildren<CameraController>()!.ChangeToEndgameCam(true);
        game.Host.RunSeconds(CameraController.TransitionSeconds + 2.2);
        var glow = chest.glowParticle!.GetComponent<ParticleEffect>()!;
        // Guards the check further down: if the glow had never started, "not playing" after the
        // restart would prove nothing.
        Assert.True(chest.glowParticle.ActiveSelf && glow.IsPlaying);

        // The same level object is started again, without being rebuilt. Exact equality with the
        // identity after a single frame means that the lid snaps shut and does not swing back.
        level.Initialize(null);
        game.Host.RunFrames(1);

        Assert.Equal(Quaternion.Identity, chest.lid!.Transform.LocalRotation);
        Assert.False(glow.IsPlaying);
        Assert.All(pirates, p => Assert.False(p.pirateObject!.ActiveSelf));
    }

    /// <summary>
    /// One phase of 60 frames at 0.01 covers 0.6. The direction turns after second 1 and then every
    /// two seconds, which gives 0.6, 0, -0.6, 0 and 0.6 at the five sampled times.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.6f)]
    [InlineData(2.0, 0f)]
    [InlineData(3.0, -0.6f)]
    [InlineData(4.0, 0f)]
    [InlineData(5.0, 0.6f)]
    public void Bobbing_at_0_01_per_frame_in_phases_of_1_second_goes_out_once_then_swings_two_phases_each_way(double seconds, float z)
    {
        using var game = new GameTestHost();
        var bob = new GameObject(game.World, "Pickup").AddComponent<CollectableAnimation>();
        bob.isAnimated = true;
        bob.isFloating = true;
        bob.floatSpeed = 0.01f;
        bob.floatRate = 1f;

        game.Host.RunSeconds(seconds);

        // The timer restarts from 0 at each turn, so a phase can run a frame over: "about" ±0.6.
        Assert.Equal(z, bob.Transform.LocalPosition.Z, 0.05f);
    }

    [Fact]
    public void With_the_master_switch_off_nothing_moves_and_switching_the_object_off_plays_its_explosion()
    {
        using var game = new GameTestHost();
        var go = new GameObject(game.World, "Pickup");
        var anim = go.AddComponent<CollectableAnimation>();
        // All three effects are switched on and given real speeds below while isAnimated keeps its
        // default of false, so the master switch alone can hold the object still.
        anim.isRotating = anim.isFloating = anim.isScaling = true;
        anim.rotationAngle = new Vector3(0, 90, 0);
        anim.rotationSpeed = 1;
        anim.floatSpeed = 0.01f;
        anim.floatRate = 1;
        anim.endScale = new Vector3(2);
        anim.scaleSpeed = 1;
        anim.scaleRate = 1;
        var explosion = new GameObject(game.World, "Explosion");
        // Starts hidden, so being active at the end can come only from the pickup being switched
        // off.
        explosion.SetActive(false);
        anim.explosionParticle = explosion;

        game.Host.RunSeconds(1);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, go.Transform.LocalRotation);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);

        go.SetActive(false);
        Assert.True(explosion.ActiveSelf);
    }

    [Fact]
    public void Pulsing_approaches_the_large_end_then_turns_back_to_the_small_one()
    {
        using var game = new GameTestHost();
        var pulse = new GameObject(game.World, "Pickup").AddComponent<CollectableAnimation>();
        // With scaleRate 1 the turn comes after about a second. The scale must be within 0.01 of 2
        // by then and within 0.01 of 1 a second later, without passing either end.
        pulse.isAnimated = pulse.isScaling = true;
        pulse.startScale = new Vector3(1);
        pulse.endScale = new Vector3(2);
        pulse.scaleSpeed = 6;
        pulse.scaleRate = 1;

        game.Host.RunSeconds(1);
        var grown = pulse.Transform.LocalScale.X;
        game.Host.RunSeconds(1);

        Assert.InRange(grown, 1.99f, 2f);
        Assert.InRange(pulse.Transform.LocalScale.X, 1f, 1.01f);
    }

    [Fact]
    public void A_rotator_at_speed_1_turns_a_quarter_turn_per_second_about_the_world_z_axis()
    {
        using var game = new GameTestHost();
        var rotator = new GameObject(game.World, "Wheel").AddComponent<Rotator>();
        rotator.speed = 1;

        game.Host.RunSeconds(1);

        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // The dot product is the cosine of half the angle between the rotations, so three places
        // allow an error of about 3.6 degrees, enough for a frame more or less.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(quarter, rotator.Transform.Rotation)), 3);
    }

    /// <summary>
    /// Instantiates level 1 from the level library and starts it as the first level of a session.
    /// The upgrade controller gets its price tables before Initialize runs, and two frames then
    /// pass so that the new objects have been updated before a test looks at them.
    /// </summary>
    private static (LevelBehaviour, ChestBehavior, PirateBehaviour[]) BuildLevel(GameTestHost game)
    {
        var world = game.World;
        var content = GameContent.Load();
        var upgrades = new GameObject(world, "Upgrades").AddComponent<UpgradeController>();
        upgrades.income = content.Scene.Upgrades!.Income!;
        upgrades.startingLevel = content.Scene.Upgrades.StartingLevel!;
        upgrades.boatAmountLevel = content.Scene.Upgrades.BoatAmountLevel!;
        var library = BroadsideGame.CreateLevelLibrary(content);
        var level = world.Instantiate(Assert.IsType<Template>(library.Provide(LevelLibrary.ResourcePrefix + "1"))).GetComponent<LevelBehaviour>()!;
        level.Initialize(null);
        game.Host.RunFrames(2);
        return (level, level.GetComponentInChildren<ChestBehavior>()!, level.GetComponentsInChildren<PirateBehaviour>());
    }
}
