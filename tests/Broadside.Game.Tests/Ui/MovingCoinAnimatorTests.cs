/*
 * Checks the coin burst that scatters coins and flies them one by one to a target, calling back on
 * the first and the last landing. Build sets up a canvas with a start point, a target and a chosen
 * number of inactive-on-start coins; each test then calls Move and advances the host's clock.
 * Landing is read from a coin turning inactive, and times are measured from the moment of the Move
 * call. Randomness comes either from a source given to the animator or from the one registered in
 * the world.
 */
using System.Numerics;
using Broadside.Engine.Device;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Ui;

[Collection(GameCollection.Name)]
public class MovingCoinAnimatorTests
{
    /// <summary>
    /// Tolerance for timing checks: an event due between two frames is seen on the later one, so it
    /// may appear up to one frame late.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Coin i is due at 0.05 * (i + 1) + 1.7 seconds, so coin 0 lands at 1.75 and coin 9 at 2.2,
    /// matching the two callbacks.
    /// </summary>
    [Fact]
    public void Ten_coins_scatter_within_150_then_land_on_the_target_one_after_another_the_first_at_1_75_s_and_the_last_at_2_2_s()
    {
        using var game = new GameTestHost();
        var (animator, target) = Build(game.World, 10);
        game.Host.RunFrames(1);
        Assert.All(animator._coins, c => Assert.False(c.ActiveSelf));
        var landed = new double?[10];
        var firstAt = -1.0;
        var lastAt = -1.0;
        var start = game.Host.Time.TimeAsDouble;

        animator.Move(() => firstAt = game.Host.Time.TimeAsDouble - start, () => lastAt = game.Host.Time.TimeAsDouble - start);
        game.Host.RunSeconds(0.62);
        Assert.All(animator._coins, c =>
        {
            Assert.InRange(c.Transform.LocalPosition.X, -150f, 149f);
            Assert.InRange(c.Transform.LocalPosition.Y, -150f, 149f);
        });
        // A coin is inactive before its launch as well as after landing, so polling begins only
        // once 0.62 seconds have passed. The 120 frames add two seconds, which runs past the last
        // landing at 2.2.
        for (var frame = 0; frame < 120; frame++)
        {
            game.Host.RunFrames(1);
            for (var i = 0; i < 10; i++)
                if (landed[i] is null && !animator._coins[i].ActiveSelf) landed[i] = game.Host.Time.TimeAsDouble - start;
        }

        Assert.InRange(firstAt, 1.75 - 1e-6, 1.75 + Frame + 1e-6);
        Assert.InRange(lastAt, 2.2 - 1e-6, 2.2 + Frame + 1e-6);
        for (var i = 0; i < 10; i++) Assert.InRange(landed[i]!.Value, 0.05 * (i + 1) + 1.7 - 1e-6, 0.05 * (i + 1) + 1.7 + Frame + 1e-6);
        Assert.All(animator._coins, c => Assert.Equal(target.Transform.Position, c.Transform.Position));
        Assert.Equal(1f, animator.GetDuration());
    }

    /// <summary>
    /// Both bursts start with no frame between them, and the exact list also proves that the second
    /// burst's callbacks run once each.
    /// </summary>
    [Fact]
    public void A_second_burst_replaces_the_callbacks_of_the_first()
    {
        using var game = new GameTestHost();
        var (animator, _) = Build(game.World, 3);
        game.Host.RunFrames(1);
        var calls = new List<string>();

        animator.Move(() => calls.Add("first A"), () => calls.Add("last A"));
        animator.Move(() => calls.Add("first B"), () => calls.Add("last B"));
        game.Host.RunSeconds(2.5);

        Assert.Equal(["first B", "last B"], calls);
    }

    [Fact]
    public void With_no_coins_neither_callback_runs()
    {
        using var game = new GameTestHost();
        var (animator, _) = Build(game.World, 0);
        var calls = 0;

        animator.Move(() => calls++, () => calls++);
        game.Host.RunSeconds(3);

        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Every Scatter call builds its own host, so equal results can come only from the seed and not
    /// from state left by an earlier run.
    /// </summary>
    [Fact]
    public void The_scatter_is_drawn_from_the_worlds_random_source_so_a_seeded_game_repeats_it()
    {
        Vector3[] Scatter(int seed)
        {
            using var game = new GameTestHost();
            game.World.AddSystem(new RandomSource(seed));
            // Leaves the animator without its own source, otherwise the fixed seed 7 from Build
            // would hide the seed under test.
            var (animator, _) = Build(game.World, 6, ownRandom: false);
            game.Host.RunFrames(1);
            animator.Move(null, null);
            game.Host.RunSeconds(0.62);
            return [.. animator._coins.Select(c => c.Transform.LocalPosition)];
        }

        Assert.Equal(Scatter(11), Scatter(11));
        Assert.NotEqual(Scatter(11), Scatter(12));
    }

    private static (MovingCoinAnimator, GameObject) Build(World world, int coins, bool ownRandom = true)
    {
        var canvas = Canvas.Create(world);
        var start = canvas.CreateChild("Start");
        start.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(0, -200));
        var target = canvas.CreateChild("Target");
        target.Place(new Vector2(0.5f, 1f), new Vector2(10, 10), new Vector2(-100, -70));
        var holder = canvas.CreateChild("Coins");
        var animator = holder.GameObject.AddComponent<MovingCoinAnimator>();
        if (ownRandom) animator.Random = new RandomSource(7);
        for (var i = 0; i < coins; i++) animator._coins.Add(holder.CreateChild("Coin" + i).GameObject);
        animator._targetPosition = target.GameObject;
        animator.SetInitialTransform(start);
        return (animator, target.GameObject);
    }
}
