/*
 * Checks the upgrade panel inside a fully started game, from its price texts and button to the
 * moments when it closes and opens. Both tests wait 1.2 seconds after the start before using the
 * panel, then act through button clicks or the pointer.
 */
using Broadside.Game.Core;
using Broadside.Game.Tests.Core;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Ui;

[Collection(GameCollection.Name)]
public class UpgradePanelTests
{
    [Fact]
    public void The_income_example_shows_100_then_250_and_a_short_purse_shakes_the_counter_then_MAX_at_the_top()
    {
        using var game = LevelFlowTests.StartGame(out _);
        var upgrades = UpgradeController.instance!;
        // Replaces the game's own prices, so the texts expected below depend only on this table.
        upgrades.income = [new(0, 1), new(100, 2), new(250, 3)];
        game.Host.RunSeconds(1.2);
        var panel = LevelFlowTests.Find(game, "UpgradePanel").GetComponent<UpgradePanel>()!;
        var container = LevelFlowTests.Find(game, "CoinContainer").Transform;
        PlayerData.Instance.CurrencyAmount = 120;
        // Opening the panel again refreshes its price after coins or level were set directly; a
        // purchase through the button refreshes it without that.
        panel.Open();
        Assert.Equal("100", panel.incomeButtonPriceText!.Text);

        panel.upgradeIncomeButton!.Click();

        Assert.Equal(20, PlayerData.Instance.CurrencyAmount);
        Assert.Equal(2, PlayerData.Instance.IncomeLevel);
        Assert.Equal(2, InLevelManager.instance!.collectableCoef);
        Assert.Equal("250", panel.incomeButtonPriceText.Text);

        // The remaining 20 coins do not cover 250, so nothing is bought. Two frames give the shake
        // time to tilt the coin counter.
        panel.upgradeIncomeButton.Click();
        game.Host.RunFrames(2);
        Assert.Equal(20, PlayerData.Instance.CurrencyAmount);
        Assert.Equal("250", panel.incomeButtonPriceText.Text);
        Assert.NotEqual(0f, container.LocalEulerAngles.Z);

        PlayerData.Instance.IncomeLevel = 3;
        panel.Open();
        Assert.Equal("MAX", panel.incomeButtonPriceText.Text);
        Assert.False(panel.upgradeIncomeButton.Interactable);
        Assert.False(upgrades.TryAndIncreaseIncomeLevel());
        Assert.Equal(20, PlayerData.Instance.CurrencyAmount);
    }

    [Fact]
    public void The_first_press_on_the_play_area_closes_the_panel_and_the_next_level_opens_it_again()
    {
        using var game = LevelFlowTests.StartGame(out var options);
        game.Host.RunSeconds(1.2);
        var panel = LevelFlowTests.Find(game, "UpgradePanel");
        Assert.True(panel.ActiveSelf);

        // Press and release each get a frame, so the pointer is up again before the next level
        // loads.
        game.Host.Input.SetPointer(0, 540, 1200, pressed: true);
        game.Host.RunFrames(1);
        game.Host.Input.SetPointer(0, 540, 1200, pressed: false);
        game.Host.RunFrames(1);
        Assert.False(panel.ActiveSelf);

        // The target number must be set before LoadLevel, which takes no argument.
        options.TargetLevelNo = 2;
        options.LoadLevel();
        game.Host.RunSeconds(1.2);
        Assert.True(panel.ActiveSelf);
    }
}
