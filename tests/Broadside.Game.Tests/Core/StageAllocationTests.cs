using Broadside.Game.Battle;
using Broadside.Game.Core;
using Broadside.Game.Runner;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Core;

/// <summary>
/// The game's per-frame code allocates nothing once warm: level 1 is played once, then replayed from the same coins
/// (so its counters show texts already made), and the replay's frames are measured. Creating boats, picking up
/// coins and sinking ships are events with their own allocations; the stretches measured hold none of them.
/// </summary>
[Collection(GameCollection.Name)]
public class StageAllocationTests
{
    private const float PixelsPerUnit = 35f / (35f * 1.6f / 60f);

    // The better board of each pair of level 1, then its column of up arrows.
    private static readonly (float From, float To, float X)[] Level1Route = [(54, 71, -5.5f), (112, 129, 5.5f), (171, 188, -5.5f), (229, 246, -5.5f), (258, 281, -5f)];

    // Open water of level 1 on that route, between a gate's or coin's event and the next object; the coin counter
    // counts after 157 and the crew level label after 245.
    private static readonly (float From, float To)[] OpenWater = [(20, 60), (75, 120), (132, 148), (157, 170), (190, 210), (220, 240), (246, 262)];

    [Fact]
    public void Sailing_open_water_in_the_runner_stage_allocates_nothing_after_warm_up()
    {
        using var game = StartWarm();
        var crew = LevelController.instance!.CurrentLevel!.GetComponentInChildren<CrewController>()!;
        long allocated = 0;
        var measured = 0;

        Sail(game, (before, after) =>
        {
            var z = crew.Transform.Position.Z;
            if (!Array.Exists(OpenWater, w => z > w.From && z < w.To)) return;
            allocated += after - before;
            measured++;
        });

        Assert.True(measured > 600, $"only {measured} frames on open water");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_battle_allocates_nothing_from_its_start_until_the_first_cannonball_lands_after_warm_up()
    {
        using var game = StartWarm();
        Sail(game, static (_, _) => { });
        var fight = FightController.instance!;
        var hit = false;
        var volleyFired = false;
        long allocated = 0;
        var measured = 0;
        PanelManager.instance!.inGamePanel!.battleButton.Click();
        while (!hit && measured < 60 * 30)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.RunFrames(1);
            var after = GC.GetAllocatedBytesForCurrentThread();
            // The first volley starts every ship's attack routine at once; the volleys after it are measured.
            var firstVolley = !volleyFired && fight.friendlyShips.Exists(static s => s.isAttacking);
            volleyFired |= firstVolley;
            hit |= fight.friendlyShips.Exists(Damaged) || fight.enemyShips.Exists(Damaged);
            if (hit || firstVolley) continue;
            allocated += after - before;
            measured++;
        }

        Assert.True(hit && volleyFired && measured > 60, $"{measured} frames measured, volley {volleyFired}, hit {hit}");
        Assert.Equal(0, allocated);
    }

    // The first hit: each level brings new cannonballs, whose first arrival and hit effects are events of their own.
    private static bool Damaged(ShipController ship) => ship.health < ship.GetShip().health;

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
