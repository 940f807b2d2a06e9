using Broadside.Engine.Scene;
using Broadside.Game.Battle;
using Broadside.Game.Core;
using Broadside.Game.Runner;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Core;

/// <summary>
/// The game's per-frame code allocates nothing once warm, on the frames of its events too: level 1 is played once,
/// then replayed from the same coins (a new level object with new gates, coins, arrows and cannonballs, its boats
/// taken from the pool the first play filled), and the replay's frames are measured.
/// </summary>
[Collection(GameCollection.Name)]
public class StageAllocationTests
{
    private const float PixelsPerUnit = 35f / (35f * 1.6f / 60f);

    // The better board of each pair of level 1, then its column of up arrows.
    private static readonly (float From, float To, float X)[] Level1Route = [(54, 71, -5.5f), (112, 129, 5.5f), (171, 188, -5.5f), (229, 246, -5.5f), (258, 281, -5f)];

    [Fact]
    public void The_runner_stage_allocates_nothing_after_warm_up_through_its_gates_coins_and_arrows()
    {
        using var game = StartWarm();
        var crew = LevelController.instance!.CurrentLevel!.GetComponentInChildren<CrewController>()!;
        var coins = PlayerData.Instance.CurrencyAmount;
        var mostBoats = 0;
        var crossed = false;
        void OnFinished() => crossed = true;
        FinishLineBehaviour.ParkourFinished += OnFinished;
        long allocated = 0;
        var measured = 0;

        // Up to the finish line, whose frame moves the boats into the battle line.
        Sail(game, (before, after) =>
        {
            if (crossed) return;
            allocated += after - before;
            measured++;
            mostBoats = Math.Max(mostBoats, crew.formation!.boats.Count);
        });
        FinishLineBehaviour.ParkourFinished -= OnFinished;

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
    public void The_battle_allocates_nothing_after_warm_up_as_cannonballs_land_and_ships_sink_until_it_is_won()
    {
        using var game = StartWarm();
        Sail(game, static (_, _) => { });
        var fight = FightController.instance!;
        var won = false;
        void OnFinished(bool isWon) => won = isWon;
        FightController.BattleFinished += OnFinished;
        var volleyFired = false;
        var hits = 0;
        long allocated = 0;
        var measured = 0;
        try
        {
            PanelManager.instance!.inGamePanel!.battleButton.Click();
            while (!won && measured < 60 * 30)
            {
                var health = TotalHealth(fight);
                var before = GC.GetAllocatedBytesForCurrentThread();
                game.Host.RunFrames(1);
                var after = GC.GetAllocatedBytesForCurrentThread();
                // The win's frame starts the camera's and the result's transitions, no longer the battle.
                if (won) break;
                if (TotalHealth(fight) < health) hits++;
                // The first volley starts every ship's attack routine at once; the volleys after it are measured.
                var firstVolley = !volleyFired && fight.friendlyShips.Exists(static s => s.isAttacking);
                volleyFired |= firstVolley;
                if (firstVolley) continue;
                allocated += after - before;
                measured++;
            }
        }
        finally
        {
            FightController.BattleFinished -= OnFinished;
        }

        Assert.True(won && volleyFired && hits > 1 && fight.enemyShips.Count == 0, $"{measured} frames measured, volley {volleyFired}, hits {hits}, won {won}");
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
    /// Sails level 1 along its route with a held, dragging pointer until the finish line, reporting the thread's
    /// allocated bytes before and after each frame, and waits for the battle button.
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
            game.Host.RunFrames(1);
            Assert.True(game.Host.RunUntil(() => hud._battleButtonContainer.ActiveSelf, 60 * 5));
        }
        finally
        {
            FinishLineBehaviour.ParkourFinished -= OnFinished;
        }
    }
}
