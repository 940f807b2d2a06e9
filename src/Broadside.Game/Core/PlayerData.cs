namespace Broadside.Game.Core;

/// <summary>
/// The player's live values for the whole process. Loaded from <see cref="PlayerStat"/> when the game starts;
/// from then on the only truth, saved back on pause, resume and quit.
/// </summary>
public sealed class PlayerData
{
    static PlayerData() => GameStatics.Register(static () =>
    {
        Instance = new PlayerData();
        CoinChanged = null;
    });

    public static PlayerData Instance { get; private set; } = new();

    /// <summary>Raised after every change of <see cref="CurrencyAmount"/>.</summary>
    public static event Action? CoinChanged;

    public int CurrencyAmount = 1;
    public int PlayerLevel = 1;
    public int IncomeLevel = 1;
    public int BoatAmountLevel = 1;
    public int BoatStartingLevel = 1;

    /// <summary>The largest sideways pointer movement, in pixels, one drag event passes on to the formation. Never saved.</summary>
    public float inputOffset = 35f;

    /// <summary>Adds coins (negative to spend), unbounded either way; does not save.</summary>
    public void ChangeCurrencyAmount(int changeAmount)
    {
        CurrencyAmount += changeAmount;
        CoinChanged?.Invoke();
    }

    public void SetStats()
    {
        var stat = PlayerStat.Instance;
        PlayerLevel = stat.playerLevel;
        CurrencyAmount = stat.currencyAmount;
        IncomeLevel = stat.incomeLevel;
        BoatAmountLevel = stat.boatAmountLevel;
        BoatStartingLevel = stat.startingLevel;
    }

    public void SaveStats()
    {
        var stat = PlayerStat.Instance;
        stat.SavePlayerLevel(PlayerLevel);
        stat.SaveCurrencyAmount(CurrencyAmount);
        stat.SaveIncomeLevel(IncomeLevel);
        stat.SaveBoatAmountLevel(BoatAmountLevel);
        stat.SaveStartingLevel(BoatStartingLevel);
    }
}
