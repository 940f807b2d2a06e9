/*
 * Shows the three permanent upgrades and passes button clicks on to the upgrade controller.
 * Opening the panel redraws all three buttons from the saved player levels, while a click redraws
 * its own button after a successful purchase. The controller checks the maximum and the coins,
 * takes the payment and raises the level; the panel keeps no levels or prices of its own and reads
 * them afresh at each redraw.
 */
using System.Globalization;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Game.Core;

namespace Broadside.Game.Ui;

/// <summary>One button per upgrade, each showing its next price or "MAX".</summary>
public sealed class UpgradePanel : Component
{
    public const string MaxText = "MAX";

    public Button? upgradeIncomeButton;
    public TextLabel? incomeButtonPriceText;
    public Button? upgradeStartingLevelButton;
    public TextLabel? startingLevelButtonPriceText;
    public Button? upgradeStartingBoatAmountButton;
    public TextLabel? startingBoatAmountPriceText;

    public void Open()
    {
        GameObject.SetActive(true);
        UpdateIncomeButton();
        UpdateStartingBoatAmountButton();
        UpdateStartingLevelButton();
    }

    public void Close() => GameObject.SetActive(false);

    public void OnIncomeButtonClicked()
    {
        // With no controller the result is null, which is not equal to true, so the click does
        // nothing. After a failed purchase the level has not moved, and the label is left alone.
        if (UpgradeController.instance?.TryAndIncreaseIncomeLevel() == true) UpdateIncomeButton();
    }

    public void OnUpgradeStartingLevelButtonClicked()
    {
        if (UpgradeController.instance?.TryAndIncreaseStartingLevel() == true) UpdateStartingLevelButton();
    }

    public void OnUpgradeStartingBoatAmountLevel()
    {
        if (UpgradeController.instance?.TryAndIncreaseBoatAmountLevel() == true) UpdateStartingBoatAmountButton();
    }

    private void UpdateIncomeButton()
    {
        if (UpgradeController.instance is not { } upgrades) return;
        Refresh(upgradeIncomeButton, incomeButtonPriceText, upgrades.IsIncomeLevelMax(), upgrades.income, PlayerData.Instance.IncomeLevel);
    }

    private void UpdateStartingLevelButton()
    {
        if (UpgradeController.instance is not { } upgrades) return;
        Refresh(upgradeStartingLevelButton, startingLevelButtonPriceText, upgrades.IsStartingLevelMax(), upgrades.startingLevel, PlayerData.Instance.BoatStartingLevel);
    }

    private void UpdateStartingBoatAmountButton()
    {
        if (UpgradeController.instance is not { } upgrades) return;
        Refresh(upgradeStartingBoatAmountButton, startingBoatAmountPriceText, upgrades.IsBoatAmountLevelMax(), upgrades.boatAmountLevel, PlayerData.Instance.BoatAmountLevel);
    }

    // A button at "MAX" is never made pressable again; one the player cannot afford stays pressable (it shakes the counter).
    private static void Refresh(Button? button, TextLabel? priceText, bool isMax, List<UpgradeController.UpgradableSkill> table, int level)
    {
        // The maximum has to be ruled out before the table is indexed. With three entries, level 2
        // shows table[2].price, but level 3 is the maximum and table[3] would be out of range.
        if (isMax)
        {
            if (priceText is not null) priceText.Text = MaxText;
            if (button is not null) button.Interactable = false;
            return;
        }
        if (priceText is not null) priceText.Text = table[level].price.ToString(CultureInfo.InvariantCulture);
    }
}
