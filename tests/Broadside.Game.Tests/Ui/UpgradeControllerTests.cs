/*
 * Tests buying upgrades directly on the controller, without a panel: the price taken, the level
 * raised and the events announced. PlaceUpgrades gives the three upgrades the same price table,
 * and Record gathers the static events in one list so that their order can be compared. Tests set
 * the player's coins first and call Record afterwards, which keeps the setup out of the list.
 */
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Ui;

/// <summary>
/// Sharing one collection keeps these tests from running in parallel, as they use the static
/// PlayerData and static events.
/// </summary>
[Collection(GameCollection.Name)]
public class UpgradeControllerTests
{
    /// <summary>
    /// Each entry holds a price and then a value, and level n uses entry n - 1. Going from level 1
    /// to 2 therefore costs 100, and going on to 3 costs 250.
    /// </summary>
    private static readonly UpgradeController.UpgradableSkill[] IncomeTable = [new(0, 1), new(100, 2), new(250, 3)];

    /// <summary>
    /// With 120 coins the first purchase costs 100 and leaves 20, and level 2 brings the
    /// coefficient 2. The second would cost 250, so it changes nothing and raises only the shortage
    /// event.
    /// </summary>
    [Fact]
    public void Buying_income_takes_the_next_price_raises_the_level_and_announces_then_a_short_purse_fails()
    {
        using var game = new GameTestHost();
        var upgrades = PlaceUpgrades();
        var manager = new GameObject("InLevel").AddComponent<InLevelManager>();
        game.Host.RunFrames(1);
        PlayerData.Instance.CurrencyAmount = 120;
        var events = Record();

        Assert.True(upgrades.TryAndIncreaseIncomeLevel());

        Assert.Equal(20, PlayerData.Instance.CurrencyAmount);
        Assert.Equal(2, PlayerData.Instance.IncomeLevel);
        Assert.Equal(2, manager.collectableCoef);
        Assert.Equal(["coins", "income", "upgraded"], events);

        events.Clear();
        Assert.False(upgrades.TryAndIncreaseIncomeLevel());

        Assert.Equal(20, PlayerData.Instance.CurrencyAmount);
        Assert.Equal(2, PlayerData.Instance.IncomeLevel);
        Assert.Equal(["insufficient"], events);
    }

    [Fact]
    public void At_the_top_level_a_purchase_is_refused_without_event_or_charge()
    {
        using var game = new GameTestHost();
        var upgrades = PlaceUpgrades();
        // Level 3 is the last entry of the table, so there is no next price. The 1000 coins rule
        // out a lack of money as the cause of the refusal.
        PlayerData.Instance.IncomeLevel = 3;
        PlayerData.Instance.CurrencyAmount = 1000;
        var events = Record();

        Assert.True(upgrades.IsIncomeLevelMax());
        Assert.False(upgrades.TryAndIncreaseIncomeLevel());

        Assert.Equal(1000, PlayerData.Instance.CurrencyAmount);
        Assert.Empty(events);
    }

    /// <summary>
    /// Checks the boundary for all three upgrades: a balance equal to the price is enough. The
    /// names double as the expected event names, between the coin change and the general
    /// announcement.
    /// </summary>
    [Theory]
    [InlineData("income")]
    [InlineData("startingLevel")]
    [InlineData("boatAmountLevel")]
    public void Exactly_enough_coins_buy_the_level_and_leave_none(string upgrade)
    {
        using var game = new GameTestHost();
        var upgrades = PlaceUpgrades();
        PlayerData.Instance.CurrencyAmount = 100;
        var events = Record();

        var bought = upgrade switch
        {
            "income" => upgrades.TryAndIncreaseIncomeLevel(),
            "startingLevel" => upgrades.TryAndIncreaseStartingLevel(),
            _ => upgrades.TryAndIncreaseBoatAmountLevel(),
        };

        Assert.True(bought);
        Assert.Equal(0, PlayerData.Instance.CurrencyAmount);
        Assert.Equal(["coins", upgrade, "upgraded"], events);
        var data = PlayerData.Instance;
        Assert.Equal(2, upgrade switch { "income" => data.IncomeLevel, "startingLevel" => data.BoatStartingLevel, _ => data.BoatAmountLevel });
    }

    private static UpgradeController PlaceUpgrades()
    {
        var upgrades = new GameObject("Upgrades").AddComponent<UpgradeController>();
        // The spread gives each upgrade its own collection, so changing one cannot alter the
        // shared table or the other upgrades.
        upgrades.income = [.. IncomeTable];
        upgrades.startingLevel = [.. IncomeTable];
        upgrades.boatAmountLevel = [.. IncomeTable];
        return upgrades;
    }

    private static List<string> Record()
    {
        var events = new List<string>();
        PlayerData.CoinChanged += () => events.Add("coins");
        UpgradeController.IncomeUpgraded += () => events.Add("income");
        UpgradeController.StartingLevelUpgraded += () => events.Add("startingLevel");
        UpgradeController.BoatAmountUpgraded += () => events.Add("boatAmountLevel");
        UpgradeController.Upgraded += () => events.Add("upgraded");
        UpgradeController.InsufficientFundOccured += () => events.Add("insufficient");
        return events;
    }
}
