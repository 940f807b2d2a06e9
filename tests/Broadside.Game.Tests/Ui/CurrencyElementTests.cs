/*
 * Watches the coin counter of a fully started game, both when coins are credited and when a
 * purchase cannot be paid. Each test lets the game settle, triggers the change, then records the
 * label or the container's angle after every frame. The assertions look at the shape of that
 * series: its order, its extremes and where it comes to rest.
 */
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Tests.Core;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Ui;

[Collection(GameCollection.Name)]
public class CurrencyElementTests
{
    [Fact]
    public void Fifty_coins_credited_at_100_count_the_label_up_to_150_over_one_second()
    {
        using var game = LevelFlowTests.StartGame(out var options);
        PlayerData.Instance.CurrencyAmount = 100;
        game.Host.RunSeconds(1.2);
        var label = LevelFlowTests.Find(game, "CoinText").GetComponent<TextLabel>()!;
        Assert.Equal("100", label.Text);
        var shown = new List<int>();

        options.coinAmount = 50;
        options.AddCoin();
        // 66 frames are 1.1 s, a little more than the one-second count, so the last value must be
        // final.
        for (var i = 0; i < 66; i++)
        {
            game.Host.RunFrames(1);
            shown.Add(int.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(150, PlayerData.Instance.CurrencyAmount);
        Assert.InRange(shown[5], 101, 149);
        // Equal to its sorted copy, the series never counts backwards.
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(150, shown[^1]);
        // Index 45 is the 46th frame, about 0.77 s in, so a label that jumps to 150 early fails.
        Assert.True(shown.IndexOf(150) >= 45, "the count takes most of the second");
    }

    [Fact]
    public void A_purchase_20_coins_short_changes_no_coins_and_swings_the_counter_three_times_then_it_rests_upright()
    {
        using var game = LevelFlowTests.StartGame(out _);
        game.Host.RunSeconds(1.2);
        var container = LevelFlowTests.Find(game, "CoinContainer").Transform;
        var price = UpgradeController.instance!.boatAmountLevel[1].price;
        PlayerData.Instance.CurrencyAmount = price - 20;
        var angles = new List<float>();

        Assert.False(UpgradeController.instance.TryAndIncreaseBoatAmountLevel());
        for (var i = 0; i < 24; i++)
        {
            game.Host.RunFrames(1);
            angles.Add(Signed(container.LocalEulerAngles.Z));
        }

        Assert.Equal(price - 20, PlayerData.Instance.CurrencyAmount);
        Assert.True(angles.Max() > 3f && angles.Min() < -3f);
        // Three swings have two jumps back between them.
        Assert.True(Restarts(angles) >= 2);
        Assert.Equal(0f, angles[^1], 3);
        // Index 20 is the 21st frame, so the counter is already at rest after 0.35 s.
        Assert.Equal(0f, angles[20], 3);
    }

    /// <summary>
    /// Euler angles are read as 0 to 360, so a tilt of 355 becomes -5 and can be compared with
    /// zero.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    // Each loop jumps back from about -5° to +5°.
    private static int Restarts(List<float> angles)
    {
        var count = 0;
        for (var i = 1; i < angles.Count; i++)
            if (angles[i] - angles[i - 1] > 4f) count++;
        return count;
    }
}
