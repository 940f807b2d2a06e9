/*
 * Checks which player values survive from one run of the game to the next. Each run is a
 * GameTestHost, which resets the game's statics when created and when disposed, so the
 * InMemoryPreferences handed to both hosts is the one thing that links them. Adding a
 * GameController starts the save logic, after which the tests read PlayerData or the stored keys.
 */
using Broadside.Engine.Preferences;
using Broadside.Engine.Scene;
using Broadside.Game.Core;

namespace Broadside.Game.Tests.Core;

[Collection(GameCollection.Name)]
public class PlayerSaveTests
{
    [Fact]
    public void First_launch_writes_the_defaults_and_loads_level_1_with_no_coins()
    {
        var preferences = new InMemoryPreferences();
        using var game = new GameTestHost(preferences);

        new GameObject("Game").AddComponent<GameController>();

        // The fallback of -1 differs from the expected defaults, so a key that was never written
        // fails here instead of passing by chance.
        Assert.Equal(1, preferences.GetInt("playerLevel", -1));
        Assert.Equal(0, preferences.GetInt("currencyAmount", -1));
        Assert.Equal(1, preferences.GetInt("incomeLevel", -1));
        Assert.Equal(1, preferences.GetInt("boatAmountLevel", -1));
        Assert.Equal(1, preferences.GetInt("startingLevel", -1));
        Assert.Equal(1, PlayerData.Instance.PlayerLevel);
        Assert.Equal(0, PlayerData.Instance.CurrencyAmount);
    }

    [Theory]
    [InlineData("pause", 7, 120)]
    [InlineData("resume", 7, 120)]
    [InlineData("quit", 7, 120)]
    [InlineData("nothing", 1, 0)]
    public void Values_reached_in_play_come_back_after_a_restart_only_if_a_pause_change_or_quit_saved_them(string moment, int level, int coins)
    {
        var preferences = new InMemoryPreferences();
        using (var first = new GameTestHost(preferences))
        {
            new GameObject("Game").AddComponent<GameController>();
            first.Host.RunFrames(2);
            PlayerData.Instance.PlayerLevel = 7;
            PlayerData.Instance.ChangeCurrencyAmount(120);
            PlayerData.Instance.IncomeLevel = 3;

            // "nothing" matches no case: the first host is disposed with unsaved values, and the
            // second run must start from level 1 and 0 coins.
            switch (moment)
            {
                case "pause": first.Host.Pause(true); break;
                case "resume": first.Host.Pause(false); break;
                case "quit": first.Host.Quit(); break;
            }
        }

        using var second = new GameTestHost(preferences);
        new GameObject("Game").AddComponent<GameController>();

        Assert.Equal(level, PlayerData.Instance.PlayerLevel);
        Assert.Equal(coins, PlayerData.Instance.CurrencyAmount);
        // Income has no column of its own: 3 is expected when level 7 came back, otherwise the
        // default 1.
        Assert.Equal(level == 7 ? 3 : 1, PlayerData.Instance.IncomeLevel);
        Assert.Equal(level, PlayerStat.Instance.playerLevel);
    }

    [Fact]
    public void Spending_more_than_the_purse_holds_goes_negative_and_announces_once()
    {
        using var game = new GameTestHost();
        PlayerData.Instance.CurrencyAmount = 20;
        var raised = 0;
        PlayerData.CoinChanged += () => raised++;

        PlayerData.Instance.ChangeCurrencyAmount(-30);

        // 20 - 30 = -10, so the amount is not clamped at zero.
        Assert.Equal(-10, PlayerData.Instance.CurrencyAmount);
        Assert.Equal(1, raised);
    }
}
