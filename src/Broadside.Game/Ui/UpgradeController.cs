using Broadside.Game.Core;

namespace Broadside.Game.Ui;

/// <summary>
/// The three permanent upgrades and their price-and-effect tables. At upgrade level L of table T the effect in
/// force is T[L - 1].coef, the next level costs T[L].price, and L at or above the entry count is the maximum.
/// </summary>
public sealed class UpgradeController : Singleton<UpgradeController>
{
    static UpgradeController() => GameStatics.Register(static () =>
    {
        IncomeUpgraded = null;
        StartingLevelUpgraded = null;
        BoatAmountUpgraded = null;
        Upgraded = null;
        InsufficientFundOccured = null;
    });

    /// <summary>Coins per coin pickup, by <see cref="PlayerData.IncomeLevel"/>.</summary>
    public List<UpgradableSkill> income = [];

    /// <summary>The crew's level at the start of a level, by <see cref="PlayerData.BoatStartingLevel"/>.</summary>
    public List<UpgradableSkill> startingLevel = [];

    /// <summary>Boats the crew starts a level with, by <see cref="PlayerData.BoatAmountLevel"/>.</summary>
    public List<UpgradableSkill> boatAmountLevel = [];

    public static event Action? IncomeUpgraded;

    public static event Action? StartingLevelUpgraded;

    public static event Action? BoatAmountUpgraded;

    /// <summary>After any purchase, right after the upgrade's own event.</summary>
    public static event Action? Upgraded;

    /// <summary>A purchase failed for lack of coins.</summary>
    public static event Action? InsufficientFundOccured;

    public bool TryAndIncreaseIncomeLevel()
    {
        var data = PlayerData.Instance;
        if (IsIncomeLevelMax() || !TryPurchase(income[data.IncomeLevel].price)) return false;
        data.IncomeLevel++;
        IncomeUpgraded?.Invoke();
        Upgraded?.Invoke();
        return true;
    }

    public bool TryAndIncreaseStartingLevel()
    {
        var data = PlayerData.Instance;
        if (IsStartingLevelMax() || !TryPurchase(startingLevel[data.BoatStartingLevel].price)) return false;
        data.BoatStartingLevel++;
        StartingLevelUpgraded?.Invoke();
        Upgraded?.Invoke();
        return true;
    }

    public bool TryAndIncreaseBoatAmountLevel()
    {
        var data = PlayerData.Instance;
        if (IsBoatAmountLevelMax() || !TryPurchase(boatAmountLevel[data.BoatAmountLevel].price)) return false;
        data.BoatAmountLevel++;
        BoatAmountUpgraded?.Invoke();
        Upgraded?.Invoke();
        return true;
    }

    public bool IsIncomeLevelMax() => PlayerData.Instance.IncomeLevel >= income.Count;

    public bool IsStartingLevelMax() => PlayerData.Instance.BoatStartingLevel >= startingLevel.Count;

    public bool IsBoatAmountLevelMax() => PlayerData.Instance.BoatAmountLevel >= boatAmountLevel.Count;

    private bool TryPurchase(int amount)
    {
        if (CanAfford(amount))
        {
            PlayerData.Instance.ChangeCurrencyAmount(-amount);
            return true;
        }
        InsufficientFundOccured?.Invoke();
        return false;
    }

    private static bool CanAfford(int amount) => PlayerData.Instance.CurrencyAmount >= amount;

    /// <summary>One entry of an upgrade table.</summary>
    public struct UpgradableSkill
    {
        public UpgradableSkill(int price, int coef)
        {
            this.price = price;
            this.coef = coef;
        }

        /// <summary>Coins it costs to reach this entry's level.</summary>
        public int price;

        /// <summary>The upgrade's effect while the player owns this entry's level.</summary>
        public int coef;
    }
}
