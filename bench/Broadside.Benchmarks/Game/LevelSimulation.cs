using System.Diagnostics;
using System.Globalization;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Runner;
using Broadside.Game.Ui;

namespace Broadside.Benchmarks.Game;

/// <summary>
/// --level-sim: level 1 of the game simulated headless (fixed 1/60 s step, as fast as the machine allows), steered
/// by scripted drags along the better board of each gate pair, battle button tapped, until the result panel.
/// The level is played once to warm up, then replayed from the same coins and measured: wall-clock frames per
/// second of the whole level, and managed bytes allocated per frame in the runner stage and in the battle. In the
/// same process, the frames per second of an empty headless frame, the baseline. One run per process: the game
/// keeps process-wide statics.
/// </summary>
internal static class LevelSimulation
{
    private const float PixelsPerUnit = 35f / (35f * 1.6f / 60f);

    private static readonly (float From, float To, float X)[] Level1Route = [(54, 71, -5.5f), (112, 129, 5.5f), (171, 188, -5.5f), (229, 246, -5.5f), (258, 281, -5f)];

    public static int Run()
    {
        var empty = EmptyFramesPerSecond();
        using var host = new HeadlessHost();
        BroadsideGame.Register(host.World, GameContent.Load());
        host.World.LoadScene(BroadsideGame.SceneName);
        host.RunSeconds(1.2);
        var coins = PlayerData.Instance.CurrencyAmount;
        Play(host);
        var panel = PanelManager.instance!.gameOverPanel!;
        host.RunSeconds(0.3);
        panel.OnRestartButtonClicked();
        PlayerData.Instance.ChangeCurrencyAmount(coins - PlayerData.Instance.CurrencyAmount);
        host.RunSeconds(2);

        // The game logs at its stage changes; the headless host keeps every line in a list that grows now and
        // then, which the game does not.
        host.World.Log.Detach(host.Log);
        var level = Play(host);
        host.World.Log.Attach(host.Log);
        var frames = level.RunnerFrames + level.BattleFrames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level-sim won {level.Won} frames {frames} seconds {level.Seconds:F4} fps {frames / level.Seconds:F0} empty-fps {empty:F0} " +
            $"runner-frames {level.RunnerFrames} runner-bytes {level.RunnerBytes} runner-allocating-frames {level.RunnerAllocatingFrames} " +
            $"battle-frames {level.BattleFrames} battle-bytes {level.BattleBytes} battle-allocating-frames {level.BattleAllocatingFrames}"));
        return level.Won ? 0 : 1;
    }

    private static double EmptyFramesPerSecond()
    {
        using var host = new HeadlessHost();
        _ = new GameObject(host.World, "Empty");
        host.RunFrames(600);
        var start = Stopwatch.GetTimestamp();
        host.RunFrames(60_000);
        return 60_000 / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static Result Play(HeadlessHost host)
    {
        var crew = LevelController.instance!.CurrentLevel!.GetComponentInChildren<CrewController>()!;
        var panel = PanelManager.instance!.gameOverPanel!;
        var hud = PanelManager.instance.inGamePanel!;
        var finished = false;
        void OnFinished() => finished = true;
        FinishLineBehaviour.ParkourFinished += OnFinished;
        var result = new Result();
        void OnBattleFinished(bool won) => result.Won = won;
        Broadside.Game.Battle.FightController.BattleFinished += OnBattleFinished;
        var clock = Stopwatch.StartNew();
        var pointerX = 540f;
        host.Input.SetPointer(0, pointerX, 900, pressed: true);
        host.RunFrames(1);
        for (var frames = 1; !finished && !panel.GameObject.ActiveSelf && frames < 60 * 90; frames++)
        {
            var z = crew.Transform.Position.Z;
            var target = 0f;
            foreach (var (from, to, x) in Level1Route)
                if (z > from && z < to) target = x;
            // A first nudge makes the press a drag, which starts the runner stage.
            pointerX += frames == 1 ? 40f : Math.Clamp((target - crew.Transform.Position.X) * PixelsPerUnit, -35f, 35f);
            host.Input.SetPointer(0, pointerX, 900, pressed: true);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            result.RunnerFrames++;
            result.RunnerBytes += bytes;
            if (bytes > 0) result.RunnerAllocatingFrames++;
        }
        FinishLineBehaviour.ParkourFinished -= OnFinished;
        host.Input.SetPointer(0, pointerX, 900, pressed: false);
        for (var i = 0; i < 60 * 5 && !hud.battleButton.GameObject.ActiveInHierarchy && !panel.GameObject.ActiveSelf; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            result.RunnerFrames++;
            result.RunnerBytes += bytes;
            if (bytes > 0) result.RunnerAllocatingFrames++;
        }
        if (hud.battleButton.GameObject.ActiveInHierarchy) hud.battleButton.Click();
        for (var i = 0; i < 60 * 60 && !panel.GameObject.ActiveSelf; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            result.BattleFrames++;
            result.BattleBytes += bytes;
            if (bytes > 0) result.BattleAllocatingFrames++;
        }
        result.Seconds = clock.Elapsed.TotalSeconds;
        Broadside.Game.Battle.FightController.BattleFinished -= OnBattleFinished;
        return result;
    }

    private sealed class Result
    {
        public int RunnerFrames;
        public long RunnerBytes;
        public int RunnerAllocatingFrames;
        public int BattleFrames;
        public long BattleBytes;
        public int BattleAllocatingFrames;
        public double Seconds;
        public bool Won;
    }
}
