using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Core.Levels;
using Broadside.Game.Runner;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Runner;

[Collection(GameCollection.Name)]
public class LevelRunTests
{
    private const float PixelsPerUnit = 35f / (35f * 1.6f / 60f);

    private static readonly GameContent Content = GameContent.Load();

    [Fact]
    public void Level_1_steered_by_scripted_drags_through_the_better_gate_of_each_pair_reaches_the_battle_line()
    {
        using var game = new GameTestHost();
        var world = game.World;
        var upgrades = new GameObject(world, "Upgrades").AddComponent<UpgradeController>();
        upgrades.income = Content.Scene.Upgrades!.Income!;
        upgrades.startingLevel = Content.Scene.Upgrades.StartingLevel!;
        upgrades.boatAmountLevel = Content.Scene.Upgrades.BoatAmountLevel!;
        new GameObject(world, "InLevel").AddComponent<InLevelManager>();
        InputControllerTests.PlaceCatcher(world);
        world.Resources.Register(RunnerRig.BoatTemplate());
        var library = BroadsideGame.CreateLevelLibrary(Content);
        var level = world.Instantiate(Assert.IsType<Template>(library.Provide(LevelLibrary.ResourcePrefix + "1")));
        level.GetComponent<LevelBehaviour>()!.Initialize(null);
        var crew = level.GetComponentInChildren<CrewController>()!;
        var formation = level.GetComponentInChildren<FormationBehaviour>()!;
        var line = level.GetComponentInChildren<BattleFormation>()!;
        var finished = 0;
        FinishLineBehaviour.ParkourFinished += () => finished++;
        var lost = 0;
        InLevelManager.LevelFailed += () => lost++;

        // The better board of each pair of level 1 (a boat, two boats, doubling, +20), then the column of three up arrows.
        var route = new (float From, float To, float X)[] { (54, 71, -5.5f), (112, 129, 5.5f), (171, 188, -5.5f), (229, 246, -5.5f), (258, 281, -5f) };
        var pointerX = 540f;
        game.Host.Input.SetPointer(0, pointerX, 900, pressed: true);
        game.Host.RunFrames(1);
        var frames = 0;
        while (finished == 0 && frames++ < 60 * 90)
        {
            var z = crew.Transform.Position.Z;
            var target = 0f;
            foreach (var (from, to, x) in route)
                if (z > from && z < to) target = x;
            var delta = Math.Clamp((target - crew.Transform.Position.X) * PixelsPerUnit, -35f, 35f);
            // A first nudge makes the press a drag, which starts the runner stage.
            if (frames == 1) delta = 40f;
            pointerX += delta;
            game.Host.Input.SetPointer(0, pointerX, 900, pressed: true);
            game.Host.RunFrames(1);
        }
        game.Host.Input.SetPointer(0, pointerX, 900, pressed: false);
        var sailed = frames / 60.0;

        Assert.Equal(1, finished);
        Assert.Equal(0, lost);
        Assert.InRange(sailed, 30, 60);
        Assert.False(InputController.instance!.isActive);
        Assert.Equal(4, formation.boats.Count);
        Assert.Equal(1 * 2 + 20 + 3 * 10, crew.GetLevel());
        Assert.All(formation.boats, b => Assert.Equal(3, b.currentRank));

        game.Host.RunSeconds(2.1);
        var places = line.GetCalculatedNodes(formation.boats.Count);
        for (var i = 0; i < places.Count; i++) Assert.Equal(places[i].Transform.Position, formation.boats[i].Transform.Position);
        Assert.False(crew.LevelTextArea!.ActiveSelf);
    }
}
