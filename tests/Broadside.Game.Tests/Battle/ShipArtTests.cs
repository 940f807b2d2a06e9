/*
 * Checks that game state reaches the things the player sees: boat models and particles, the health
 * bar and the main camera. The boat and camera tests register the real game content with the world
 * before loading a template or scene from it, while the health bar is built alone by ShipArt. Each
 * test changes state through the game's own methods, lets frames pass and then reads meshes,
 * transforms or particle counts.
 */
using Broadside.Engine.Camera;
using Broadside.Engine.Effects;
using Broadside.Engine.Interface;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;
using Broadside.Game.Art;
using Broadside.Game.Battle;
using Broadside.Game.Battle.Content;
using Broadside.Game.Core;

namespace Broadside.Game.Tests.Battle;

[Collection(GameCollection.Name)]
public class ShipArtTests
{
    [Fact]
    public void A_catalog_boat_shows_the_model_of_its_rank_and_plays_its_particle_effects()
    {
        using var scene = new BattleScene();
        BroadsideGame.Register(scene.World, GameContent.Load());
        var boat = scene.World.Instantiate(scene.World.Resources.Load<Template>(ShipCatalog.FriendlyBoatResource)!).GetComponent<FriendlyShipController>()!;
        scene.Host.RunSeconds(0.5);
        var evolution = boat.evolutionParticle!.GetComponent<ParticleEffect>()!;
        var explosion = boat.deathExplosion!.GetComponent<ParticleEffect>()!;
        var ripple = boat.IdleWaterRipple!.GetComponent<ParticleEffect>()!;
        Assert.True(ripple.IsPlaying);

        // The first Evolve only sets the starting rank, so it must stay silent; the jump to rank 3
        // is the one that plays the effect. Ranks count from 1 and shipObjects from 0, hence index
        // 2.
        boat.Evolve(1);
        Assert.False(evolution.IsPlaying);
        boat.Evolve(3);
        Assert.True(evolution.IsPlaying && boat.evolutionParticle.ActiveInHierarchy);
        Assert.Same(BoatModels.ForRank(3), boat.shipObjects[2].GetComponent<MeshRenderer>()!.Mesh);
        Assert.True(boat.shipObjects[2].ActiveSelf);

        boat.StopIdleWaterRipple();
        Assert.False(ripple.IsPlaying);
        Assert.True(ripple.ParticleCount > 0, "live ripples fade out rather than vanish");
        boat.Die();
        // The explosion needs a frame to emit before its particles can be counted.
        scene.Host.RunFrames(1);
        Assert.True(explosion.IsPlaying && explosion.ParticleCount > 0);
    }

    /// <summary>
    /// The width is twice the fill and the centre sits at 1 minus half the width, so the edge at x
    /// = 1 stays put. Half fill gives width 1 at x 0.5, covering 0 to 1. An empty bar keeps a width
    /// of 0.0001 instead of 0, which puts its centre at 0.99995.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 0f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0f, 0.0001f, 0.99995f)]
    public void The_health_bar_grows_from_the_viewers_left_to_the_fill(float fill, float width, float x)
    {
        using var scene = new BattleScene();
        var container = new GameObject(scene.World, "Container");
        var indicator = new GameObject(scene.World, "Fill").AddComponent<Image>();
        ShipArt.HealthBar(container, indicator, friendly: true);
        indicator.FillAmount = fill;

        scene.Host.RunFrames(1);

        var bar = container.Transform.Find("Bar")!;
        Assert.Equal(width, bar.LocalScale.X, 4);
        Assert.Equal(x, bar.LocalPosition.X, 4);
    }

    [Fact]
    public void The_main_camera_takes_the_idle_view_at_once_and_blends_to_the_runner_view_over_two_seconds()
    {
        using var scene = new BattleScene();
        var world = scene.World;
        BroadsideGame.Register(world, GameContent.Load());
        world.LoadScene(BroadsideGame.SceneName);
        scene.Host.RunSeconds(2);
        var rig = world.FindObjectOfType<CameraController>()!;
        var camera = RenderCamera.Main(world)!;
        Assert.Equal(rig.idleCam!.Transform.Position, camera.Transform.Position);

        rig.ChangeToParkourCam();
        scene.Host.RunSeconds(1);
        // Sampled one second into the blend; matching neither end proves that the camera moves
        // gradually and does not cut.
        var halfway = camera.Transform.Position;
        // Brings the total to 2.1 seconds, just past the two-second blend, so the final position
        // can be compared exactly.
        scene.Host.RunSeconds(1.1);

        Assert.NotEqual(rig.idleCam.Transform.Position, halfway);
        Assert.NotEqual(rig.parkourCam!.Transform.Position, halfway);
        Assert.Equal(rig.parkourCam.Transform.Position, camera.Transform.Position);
        Assert.Same(rig.parkourCam.GetComponent<CameraView>(), CameraView.Live(world));
    }
}
