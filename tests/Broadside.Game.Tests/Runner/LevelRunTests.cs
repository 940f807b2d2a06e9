/*
 * Plays level 1 from the loaded game content, from the first drag to the battle line. The world
 * first gets the upgrade tables, the stage manager, the input catcher and a boat template, then
 * the level is instantiated and initialized. The scripted helm steers frame by frame until the
 * finish event is counted, after which the crew, the boats and their final places are checked.
 */
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Core.Levels;
using Broadside.Game.Runner;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Runner;

[Collection(GameCollection.Name)]
public class LevelRunTests
{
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

        var frames = ScriptedHelm.Sail(game.Host, crew, ScriptedHelm.Level1Route, () => finished != 0);
        // The host runs 60 frames per simulated second, so this is game time and not the duration
        // of the test.
        var sailed = frames / 60.0;

        Assert.Equal(1, finished);
        Assert.Equal(0, lost);
        Assert.InRange(sailed, 30, 60);
        Assert.False(InputController.instance!.isActive);
        Assert.Equal(4, formation.boats.Count);
        // Level 1 doubled is 2, the +20 gate makes 22, and three up arrows of 10 each make 52.
        Assert.Equal(1 * 2 + 20 + 3 * 10, crew.GetLevel());
        Assert.All(formation.boats, b => Assert.Equal(3, b.currentRank));

        // The boats need time after the finish to reach the battle line; only then do their
        // positions equal the places computed for that many boats.
        game.Host.RunSeconds(2.1);
        var places = line.GetCalculatedNodes(formation.boats.Count);
        for (var i = 0; i < places.Count; i++) Assert.Equal(places[i].Transform.Position, formation.boats[i].Transform.Position);
        Assert.False(crew.LevelTextArea!.ActiveSelf);
    }
}
