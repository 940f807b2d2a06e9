/*
 * Fills a world with a static track along +z and hands its moving parts to a director. Build lays
 * the sea and the camera rig first, then two views, the crew, the track props and the pirate
 * ships, all at fixed coordinates. The views, the level label and the two number templates go to
 * DemoDirector, and DemoInterface.Build comes last because it takes the director, the brain and
 * the label text made before it.
 */
using System.Numerics;
using Broadside.Engine.Effects;
using Broadside.Engine.Interface;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;
using Broadside.Game.Art;

namespace Broadside.Desktop.Scenes;

/// <summary>
/// The demonstration shown until the game arrives: the crew's boats in all seven ranks sailing a buoyed track
/// toward a pair of gates, pickups and hazards, with the pirate fleet waiting beyond. Keys: C switches between
/// the runner and battle views (the camera blends), G floats a number over the crew.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(World world)
    {
        SceneProps.Sea(world);
        var brain = SceneBasics.CameraRig(world);
        brain.DefaultBlendSeconds = 2f;
        var runner = SceneBasics.View(world, "Runner view", new Vector3(0, 25, -24), new Vector3(0, 0, 16), 48f);
        // Starts inactive so that the scene opens on the runner view: both views have equal
        // priority, and between equals the one enabled last, this one, would win.
        var battle = SceneBasics.View(world, "Battle view", new Vector3(-26, 17, 12), new Vector3(0, 0, 30), 50f, active: false);

        // The crew: seven ranks, smallest in front.
        var crew = new GameObject(world, "Crew");
        // Indexed by rank - 1, so there must be at least BoatModels.RankCount entries or the loop
        // below runs out of range.
        Vector3[] slots =
        [
            new(0f, 0, 15f), new(-3.2f, 0, 11.5f), new(3.2f, 0, 11.5f),
            new(-4.4f, 0, 6f), new(4.4f, 0, 6f), new(-4.9f, 0, -1f), new(4.9f, 0, -1f),
        ];
        for (var rank = 1; rank <= BoatModels.RankCount; rank++)
        {
            var boat = SceneProps.Boat(world, rank, slots[rank - 1]);
            boat.Transform.SetParent(crew.Transform);
            var ripple = new GameObject(world, "Ripple");
            ripple.Transform.SetParent(boat.Transform, worldPositionStays: false);
            ripple.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
            var effect = EffectPresets.WaterRipple(ripple, BoatModels.LengthOfRank(rank) * 0.35f);
            // The rank serves as seed, giving each boat's ripple its own.
            effect.Seed = rank;
            effect.Play();
        }
        var label = new GameObject(world, "Crew level");
        label.Transform.Position = new Vector3(0, 4.2f, 15f);
        var levelText = label.AddComponent<WorldText>();
        levelText.Text = "LV 120";
        levelText.Size = 1.1f;
        levelText.Color = Color.White;

        // Steps of 6 from -6 to 96, both ends included, make 18 pairs of buoys at x = ±8.5.
        SceneBasics.Buoys(world, 8.5f, -6f, 96f, 6f);
        SceneProps.Gate(world, "+20", positive: true, new Vector3(-2.6f, 0, 30f));
        SceneProps.Gate(world, "-15", positive: false, new Vector3(2.6f, 0, 30f));
        SceneProps.Gate(world, "×2", positive: true, new Vector3(-2.6f, 0, 46f));
        SceneProps.Gate(world, "÷2", positive: false, new Vector3(2.6f, 0, 46f));
        for (var i = 0; i < 4; i++) SceneProps.Coin(world, new Vector3(0, 1.2f, 19f + i * 2f));
        SceneProps.Arrow(world, up: true, new Vector3(-5.5f, 0, 38f));
        SceneProps.Arrow(world, up: false, new Vector3(5.5f, 0, 38f));
        SceneProps.Rock(world, new Vector3(-5.8f, 0, 52f), 1.1f);
        SceneProps.Bomb(world, new Vector3(4.5f, 0, 54f));
        SceneProps.Rock(world, new Vector3(14f, 0, 40f), 2.2f);
        SceneProps.Rock(world, new Vector3(-16f, 0, 70f), 2.6f);

        // The pirate fleet, broadside on, past the gates.
        SceneProps.EnemyShip(world, 0, new Vector3(-5.5f, 0, 66f), 90f);
        SceneProps.EnemyShip(world, 2, new Vector3(0.5f, 0, 74f), 90f);
        SceneProps.EnemyShip(world, 1, new Vector3(6.5f, 0, 66f), -90f);

        var sparkle = new GameObject(world, "Coin sparkle");
        // Sits 0.4 above the last of the four coins, which lie at z = 19, 21, 23 and 25.
        sparkle.Transform.Position = new Vector3(0, 1.6f, 25f);
        var glitter = EffectPresets.CoinSparkle(sparkle);
        glitter.Looping = true;
        glitter.Duration = 0.8f;
        glitter.Play();

        var director = new GameObject(world, "Demo director").AddComponent<DemoDirector>();
        director.Runner = runner;
        director.Battle = battle;
        // The label's transform, at (0, 4.2, 15) above the leading boat, not that of the "Crew"
        // object holding the boats.
        director.Crew = label.Transform;
        director.Positive = FloatingNumber.CreateTemplate("DamageNumberPositive", FloatingNumber.PositiveColor);
        director.Negative = FloatingNumber.CreateTemplate("DamageNumberNegative", FloatingNumber.NegativeColor);
        DemoInterface.Build(world, director, brain, levelText);
    }
}
