using Broadside.Engine.Scene;
using Broadside.Game.Battle;
using Broadside.Game.Core;
using Broadside.Game.Runner;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Core;

/// <summary>
/// The game's per-frame code allocates nothing once warm, on the frames of its events too: level 1 is played once,
/// then replayed from the same coins (a new level object with new gates, coins, arrows and cannonballs, its boats
/// taken from the pool the first play filled), and the replay's frames are measured. The test host's capture of
/// the log grows its list now and then, the game does not, so it is detached while measuring.
/// </summary>
[Collection(GameCollection.Name)]
public class StageAllocationTests
{
    private const float PixelsPerUnit = 35f / (35f * 1.6f / 60f);

    // The better board of each pair of level 1, then its column of up arrows.
    private static readonly (float From, float To, float X)[] Level1Route = [(54, 71, -5.5f), (112, 129, 5.5f), (171, 188, -5.5f), (229, 246, -5.5f), (258, 281, -5f)];

    [Fact]
    public void The_runner_stage_allocates_nothing_after_warm_up_through_its_gates_coins_arrows_and_finish_line_to_the_battle_button()
    {
        using var game = StartWarm();
        var crew = LevelController.instance!.CurrentLevel!.GetComponentInChildren<CrewController>()!;
        var coins = PlayerData.Instance.CurrencyAmount;
        var mostBoats = 0;
        long allocated = 0;
        var measured = 0;

        // The finish line's frame moves the boats into the battle line and starts the battle view's transition.
        game.World.Log.Detach(game.Host.Log);
        Sail(game, (before, after) =>
        {
            allocated += after - before;
            measured++;
            mostBoats = Math.Max(mostBoats, crew.formation!.boats.Count);
        });
        game.World.Log.Attach(game.Host.Log);

        Assert.True(measured > 1500, $"only {measured} frames measured");
        Assert.True(mostBoats > 2 && PlayerData.Instance.CurrencyAmount > coins && crew.currentLevel > 50,
            $"boats {mostBoats}, coins {PlayerData.Instance.CurrencyAmount - coins}, crew level {crew.currentLevel}: the route missed its gates, coins or arrows");
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rock_or_bomb_sinking_boats_and_a_gate_building_them_again_allocate_nothing_after_warm_up(bool bomb)
    {
        using var game = StartWarm();
        var crew = LevelController.instance!.CurrentLevel!.GetComponentInChildren<CrewController>()!;
        var hazard = new GameObject(game.World, "Hazard");
        ObstacleBehavior rock = bomb ? hazard.AddComponent<ExplosiveBehavior>() : hazard.AddComponent<ObstacleBehavior>();
        if (rock is ExplosiveBehavior explosive) explosive.bombModel = new GameObject(game.World, "Bomb");
        for (var i = 0; i < 3; i++) crew.CreateBoat();
        game.Host.RunSeconds(1);
        var boats = crew.formation!.boats;

        // Rounds: boats sink, go back to the pool once under, and the gates build them again. Level 1 has no
        // hazards, so the first round is the warm-up of sinking (its tweens and effects); the next two are measured.
        void Round()
        {
            while (boats.Count > 1) rock.HandleCollision(boats[^1]);
            game.Host.RunSeconds(2.5);
            for (var i = 0; i < 3; i++) crew.CreateBoat();
            game.Host.RunSeconds(1);
        }
        Round();
        // Every sinking logs; the test host's capture of the log grows its list now and then, the game does not.
        game.World.Log.Detach(game.Host.Log);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Round();

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        game.World.Log.Attach(game.Host.Log);
        Assert.Equal(4, boats.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_battle_allocates_nothing_after_warm_up_from_its_first_volley_through_the_win_to_the_result_panel()
    {
        using var game = StartWarm();
        Sail(game, static (_, _) => { });
        var fight = FightController.instance!;
        var panel = PanelManager.instance!.gameOverPanel!;
        var won = false;
        void OnFinished(bool isWon) => won = isWon;
        FightController.BattleFinished += OnFinished;
        var volleyFired = false;
        var hits = 0;
        long allocated = 0;
        var measured = 0;
        game.World.Log.Detach(game.Host.Log);
        try
        {
            // The first volley starts every ship's attack at once; the win starts the camera's transitions, the
            // chest's and the result panel's.
            PanelManager.instance.inGamePanel!.battleButton.Click();
            while (!panel.GameObject.ActiveSelf && measured < 60 * 40)
            {
                var health = TotalHealth(fight);
                var before = GC.GetAllocatedBytesForCurrentThread();
                game.Host.RunFrames(1);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                measured++;
                if (TotalHealth(fight) < health) hits++;
                volleyFired |= fight.friendlyShips.Exists(static s => s.isAttacking);
            }
        }
        finally
        {
            game.World.Log.Attach(game.Host.Log);
            FightController.BattleFinished -= OnFinished;
        }

        Assert.True(won && volleyFired && hits > 1 && fight.enemyShips.Count == 0 && panel.GameObject.ActiveSelf,
            $"{measured} frames measured, volley {volleyFired}, hits {hits}, won {won}, panel {panel.GameObject.ActiveSelf}");
        Assert.Equal(0, allocated);
    }

    private static int TotalHealth(FightController fight)
    {
        var total = 0;
        for (var i = 0; i < fight.friendlyShips.Count; i++) total += fight.friendlyShips[i].health;
        for (var i = 0; i < fight.enemyShips.Count; i++) total += fight.enemyShips[i].health;
        return total;
    }

    /// <summary>The game with level 1 played once through its battle and loaded again, with the coins it had before.</summary>
    private static GameTestHost StartWarm()
    {
        var game = new GameTestHost();
        BroadsideGame.Register(game.World, GameContent.Load());
        game.World.LoadScene(BroadsideGame.SceneName);
        game.Host.RunSeconds(1.2);
        var coins = PlayerData.Instance.CurrencyAmount;
        var panel = PanelManager.instance!.gameOverPanel!;
        Sail(game, static (_, _) => { });
        PanelManager.instance.inGamePanel!.battleButton.Click();
        Assert.True(game.Host.RunUntil(() => panel.GameObject.ActiveSelf, 60 * 60));
        game.Host.RunSeconds(0.3);
        panel.OnRestartButtonClicked();
        PlayerData.Instance.ChangeCurrencyAmount(coins - PlayerData.Instance.CurrencyAmount);
        game.Host.RunSeconds(2);
        Assert.Equal(1, PlayerData.Instance.PlayerLevel);
        return game;
    }

    /// <summary>
    /// Sails level 1 along its route with a held, dragging pointer until the finish line, then waits for the battle
    /// button, reporting the thread's allocated bytes before and after each frame.
    /// </summary>
    private static void Sail(GameTestHost game, Action<long, long> frame)
    {
        var crew = LevelController.instance!.CurrentLevel!.GetComponentInChildren<CrewController>()!;
        var hud = PanelManager.instance!.inGamePanel!;
        var finished = false;
        void OnFinished() => finished = true;
        FinishLineBehaviour.ParkourFinished += OnFinished;
        try
        {
            var pointerX = 540f;
            game.Host.Input.SetPointer(0, pointerX, 900, pressed: true);
            game.Host.RunFrames(1);
            for (var frames = 1; !finished && frames < 60 * 90; frames++)
            {
                var z = crew.Transform.Position.Z;
                var target = 0f;
                foreach (var (from, to, x) in Level1Route)
                    if (z > from && z < to) target = x;
                // A first nudge makes the press a drag, which starts the runner stage.
                pointerX += frames == 1 ? 40f : Math.Clamp((target - crew.Transform.Position.X) * PixelsPerUnit, -35f, 35f);
                game.Host.Input.SetPointer(0, pointerX, 900, pressed: true);
                var before = GC.GetAllocatedBytesForCurrentThread();
                game.Host.RunFrames(1);
                frame(before, GC.GetAllocatedBytesForCurrentThread());
            }
            Assert.True(finished);
            game.Host.Input.SetPointer(0, pointerX, 900, pressed: false);
            for (var frames = 0; frames < 60 * 5 && (frames == 0 || !hud._battleButtonContainer.ActiveSelf); frames++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                game.Host.RunFrames(1);
                frame(before, GC.GetAllocatedBytesForCurrentThread());
            }
            Assert.True(hud._battleButtonContainer.ActiveSelf);
        }
        finally
        {
            FinishLineBehaviour.ParkourFinished -= OnFinished;
        }
    }
}
