/*
 * Carries five player values between the preferences and PlayerData. InitiliazeStats fills the
 * fields, PlayerData.SetStats copies them, and PlayerData.SaveStats hands the live values back
 * through the Save methods. InitiliazeStats has to run before SetStats: until then the fields are
 * 0, and an upgrade level of 0 would index entry -1 of an upgrade table.
 */
using Broadside.Engine.Preferences;

namespace Broadside.Game.Core;

/// <summary>
/// The player's values as the persistent preferences hold them. The fields are what was read at start-up;
/// saving writes the preferences only.
/// </summary>
public sealed class PlayerStat
{
    public const string PlayerLevelKey = "playerLevel";
    public const string CurrencyAmountKey = "currencyAmount";
    public const string IncomeLevelKey = "incomeLevel";
    public const string BoatAmountLevelKey = "boatAmountLevel";
    public const string StartingLevelKey = "startingLevel";

    /// <summary>
    /// The registered callback swaps in an instance with zeroed fields, so InitiliazeStats has to
    /// run again after it.
    /// </summary>
    static PlayerStat() => GameStatics.Register(static () => Instance = new PlayerStat());

    public static PlayerStat Instance { get; private set; } = new();

    public int playerLevel;
    public int currencyAmount;
    public int incomeLevel;
    public int boatAmountLevel;
    public int startingLevel;

    /// <summary>Writes each absent key's first-launch default, then reads every key into its field.</summary>
    public void InitiliazeStats()
    {
        var preferences = Preferences;
        playerLevel = Read(preferences, PlayerLevelKey, 1);
        currencyAmount = Read(preferences, CurrencyAmountKey, 0);
        incomeLevel = Read(preferences, IncomeLevelKey, 1);
        boatAmountLevel = Read(preferences, BoatAmountLevelKey, 1);
        startingLevel = Read(preferences, StartingLevelKey, 1);
    }

    /// <summary>
    /// The field keeps its start-up value, so PlayerData.SetStats after a save would bring the old
    /// level back.
    /// </summary>
    public void SavePlayerLevel(int toSet) => Preferences.SetInt(PlayerLevelKey, toSet);

    public void SaveCurrencyAmount(int toSet) => Preferences.SetInt(CurrencyAmountKey, toSet);

    public void SaveIncomeLevel(int toSet) => Preferences.SetInt(IncomeLevelKey, toSet);

    public void SaveBoatAmountLevel(int toSet) => Preferences.SetInt(BoatAmountLevelKey, toSet);

    public void SaveStartingLevel(int toSet) => Preferences.SetInt(StartingLevelKey, toSet);

    private static IPreferences Preferences => CurrentWorld.Require().Preferences;

    private static int Read(IPreferences preferences, string key, int firstLaunchDefault)
    {
        // Tests for the key, not the value: a stored 0 is kept, and only a missing key gets the
        // default.
        if (!preferences.HasKey(key)) preferences.SetInt(key, firstLaunchDefault);
        return preferences.GetInt(key);
    }
}
