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
    private const float PixelsPerUnit = 35f / (35f * 1.6f / 60f);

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
        void Note(string name) => events.Add((name, game.Host.Time.TimeAsDouble));
        FinishLineBehaviour.ParkourFinished += () => Note("ParkourFinished");
        CameraController.BattleCameraPlaced += () => Note("BattleCameraPlaced");
        FightController.BattleFinished += won => Note("BattleFinished:" + won);
        CameraController.EndGameCameraPlaced += won => Note("EndGameCameraPlaced:" + won);
        InLevelManager.LevelSucceed += () => Note("LevelSucceed");
        InLevelManager.LevelFailed += () => Note("LevelFailed");

        Sail(game, crew, events);
        Assert.True(game.Host.RunUntil(() => events.Exists(e => e.Name == "BattleCameraPlaced"), 60 * 5));
        fight.StartBattle();
        Assert.True(game.Host.RunUntil(() => events.Exists(e => e.Name.StartsWith("EndGameCameraPlaced", StringComparison.Ordinal)), 60 * 60));

        // The in-level manager heard the end-game view before this test did.
        Assert.Equal(["ParkourFinished", "BattleCameraPlaced", "BattleFinished:True", "LevelSucceed", "EndGameCameraPlaced:True"], events.Select(e => e.Name));
        Assert.InRange(events[4].At - events[2].At, 4.0 - 1e-6, 4.0 + 1.0 / 30.0);
        Assert.Empty(fight.enemyShips);
        Assert.NotEmpty(fight.friendlyShips);
        Assert.Contains(game.Host.Log.Lines, l => l.Message == "start battle");
    }

    /// <summary>Steers through the better gate of each pair of level 1 and the column of up arrows until the finish line.</summary>
    private static void Sail(GameTestHost game, CrewController crew, List<(string Name, double At)> events)
    {
        var route = new (float From, float To, float X)[] { (54, 71, -5.5f), (112, 129, 5.5f), (171, 188, -5.5f), (229, 246, -5.5f), (258, 281, -5f) };
        var pointerX = 540f;
        game.Host.Input.SetPointer(0, pointerX, 900, pressed: true);
        game.Host.RunFrames(1);
        for (var frames = 1; events.Count == 0 && frames < 60 * 90; frames++)
        {
            var z = crew.Transform.Position.Z;
            var target = 0f;
            foreach (var (from, to, x) in route)
                if (z > from && z < to) target = x;
            // A first nudge makes the press a drag, which starts the runner stage.
            var delta = frames == 1 ? 40f : Math.Clamp((target - crew.Transform.Position.X) * PixelsPerUnit, -35f, 35f);
            pointerX += delta;
            game.Host.Input.SetPointer(0, pointerX, 900, pressed: true);
            game.Host.RunFrames(1);
        }
        game.Host.Input.SetPointer(0, pointerX, 900, pressed: false);
    }
}
