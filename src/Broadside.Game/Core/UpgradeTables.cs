using System.Text.Json.Serialization;
using Broadside.Game.Ui;

namespace Broadside.Game.Core;

/// <summary>The three upgrade tables of the scene; entry L - 1 is in force at upgrade level L, entry L is the next to buy.</summary>
public sealed class UpgradeTables
{
    [JsonPropertyName("income")] public List<UpgradeController.UpgradableSkill>? Income { get; set; }

    [JsonPropertyName("startingLevel")] public List<UpgradeController.UpgradableSkill>? StartingLevel { get; set; }

    [JsonPropertyName("boatAmountLevel")] public List<UpgradeController.UpgradableSkill>? BoatAmountLevel { get; set; }
}
