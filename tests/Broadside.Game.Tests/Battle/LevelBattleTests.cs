/*
 * Plays level 1 from the first drag to the end view with the real content, as a check that
 * sailing, camera, battle and level result fit together. The world is assembled by hand: upgrade
 * tables, in-level manager, input catcher and ship catalogue come first, then the level itself. A
 * scripted helm sails the route, the test starts the battle once the battle camera is in place,
 * and a list of timed events shows the order in which the stages handed over.
 */
using Broadside.Engine.Scene;
using Broadside.Game.Battle;
using Broadside.Game.Battle.Content;
using Broadside.Game.Core;
using Broadside.Game.Core.Levels;
using Broadside.Game.Runner;
using Broadside.Game.Tests.Runner;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Battle;

[Collection(GameCollection.Name)]
public class LevelBattleTests
{
    [Fact]
    public void Level_1_sailed_by_scripted_drags_with_no_upgrades_reaches_the_battle_and_is_won()
    {
        using var game = new GameTestHost();
        var world = game.World;
        var content = GameContent.Load();
        var upgrades = new GameObject(world, "Upgrades").AddComponent<UpgradeController>();
        upgrades.income = content.Scene.Upgrades!.Income!;
        upgrades.startingLevel = content.Scene.Upgrades.StartingLevel!;
        upgrades.boatAmountLevel = content.Scene.Upgrades.BoatAmountLevel!;
        new GameObject(world, "InLevel").AddComponent<InLevelManager>();
        InputControllerTests.PlaceCatcher(world);
        ShipCatalog.Load(content.Root).RegisterWith(world);
        var library = BroadsideGame.CreateLevelLibrary(content);
        var level = world.Instantiate(Assert.IsType<Template>(library.Provide(LevelLibrary.ResourcePrefix + "1")));
        level.GetComponent<LevelBehaviour>()!.Initialize(null);
        var crew = level.GetComponentInChildren<CrewController>()!;
        var fight = level.GetComponentInChildren<FightController>()!;
        var events = new List<(string Name, double At)>();
        // Stores the game time with each name, so the list serves both the order check and the
        // measured gap at the end.
        void Note(string name) => events.Add((name, game.Host.Time.TimeAsDouble));
        FinishLineBehaviour.ParkourFinished += () => Note("ParkourFinished");
        CameraController.BattleCameraPlaced += () => Note("BattleCameraPlaced");
        FightController.BattleFinished += won => Note("BattleFinished:" + won);
        CameraController.EndGameCameraPlaced += won => Note("EndGameCameraPlaced:" + won);
        InLevelManager.LevelSucceed += () => Note("LevelSucceed");
        InLevelManager.LevelFailed += () => Note("LevelFailed");

        // Steering stops at the first recorded event, whether the finish line or a failure. A
        // failed run is then caught by the wait that follows, as no battle camera would come.
        ScriptedHelm.Sail(game.Host, crew, ScriptedHelm.Level1Route, () => events.Count != 0);
        Assert.True(game.Host.RunUntil(() => events.Exists(e => e.Name == "BattleCameraPlaced"), 60 * 5));
        fight.StartBattle();
        Assert.True(game.Host.RunUntil(() => events.Exists(e => e.Name.StartsWith("EndGameCameraPlaced", StringComparison.Ordinal)), 60 * 60));

        // The in-level manager heard the end-game view before this test did.
        Assert.Equal(["ParkourFinished", "BattleCameraPlaced", "BattleFinished:True", "LevelSucceed", "EndGameCameraPlaced:True"], events.Select(e => e.Name));
        // Measures from BattleFinished to EndGameCameraPlaced. The gap is four seconds plus at
        // most two frames at 60 per second, and the tiny slack below absorbs rounding in the
        // summed time.
        Assert.InRange(events[4].At - events[2].At, 4.0 - 1e-6, 4.0 + 1.0 / 30.0);
        Assert.Empty(fight.enemyShips);
        Assert.NotEmpty(fight.friendlyShips);
        Assert.Contains(game.Host.Log.Lines, l => l.Message == "start battle");
    }
}
