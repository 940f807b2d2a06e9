using Broadside.Engine.Preferences;
using Broadside.Game.Core;
using NimbusGM.Telemetry;

namespace Broadside.Game.Bot;

/// <summary>The saved values a bot run starts from: a new player at the first level of the run, with no coins.</summary>
public static class BotSave
{
    /// <summary>Writes the save into <paramref name="preferences"/>; with <paramref name="maxUpgrades"/> every upgrade at its highest level.</summary>
    public static void Write(IPreferences preferences, GameContent content, int firstLevel, bool maxUpgrades)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(content);
        var tables = content.Scene.Upgrades!;
        preferences.SetInt(PlayerStat.PlayerLevelKey, Math.Max(1, firstLevel));
        // The SDK names progress steps by its own level counter; a player who reached the first level has it there too.
        preferences.SetInt(NimGmPlayerProgress.ProgressLevel, Math.Max(1, firstLevel));
        preferences.SetInt(PlayerStat.CurrencyAmountKey, 0);
        preferences.SetInt(PlayerStat.IncomeLevelKey, maxUpgrades ? tables.Income!.Count : 1);
        preferences.SetInt(PlayerStat.StartingLevelKey, maxUpgrades ? tables.StartingLevel!.Count : 1);
        preferences.SetInt(PlayerStat.BoatAmountLevelKey, maxUpgrades ? tables.BoatAmountLevel!.Count : 1);
    }
}
