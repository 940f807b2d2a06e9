/*
 * Lets the bot play the real game and checks its decisions: which upgrades it buys, how it loses
 * when told to, and how long it waits on the result panel. Two tests load the game scene into a
 * GameTestHost and add a BotPlayer to the input stage, then run until a static level event fires;
 * the losing test goes through BotRunner, which does the whole run itself. Fixed seeds and options
 * make the runs repeatable, so exact coins and small time differences can be compared.
 */
using Broadside.Engine.Hosting;
using Broadside.Engine.Preferences;
using Broadside.Game.Bot;
using Broadside.Game.Core;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Bot;

[Collection(GameCollection.Name)]
public class BotPlayerTests
{
    /// <summary>
    /// Each entry is a price and a coefficient, and level n is found at index n - 1. The first
    /// entry is free because it is the level a new player already has.
    /// </summary>
    private static readonly UpgradeController.UpgradableSkill[] Table = [new(0, 1), new(30, 2), new(45, 3), new(60, 4)];
    private static readonly UpgradeController.UpgradableSkill[] StartTable = [new(0, 1), new(35, 5), new(50, 10), new(70, 15)];
    private static readonly UpgradeController.UpgradableSkill[] BoatTable = [new(0, 1), new(45, 2), new(70, 3)];

    // 120 coins: the cheapest first buys 30, 35 and then the cheaper 45 (income before boats); in turn buys one of each.
    [Theory]
    [InlineData(UpgradePolicy.CheapestFirst, 3, 2, 1, 10)]
    [InlineData(UpgradePolicy.RoundRobin, 2, 2, 2, 10)]
    [InlineData(UpgradePolicy.Never, 1, 1, 1, 120)]
    public void At_a_level_start_the_bot_taps_the_upgrade_buttons_its_policy_chooses_then_sets_sail(
        UpgradePolicy policy, int income, int startingLevel, int boats, int coinsLeft)
    {
        var preferences = new InMemoryPreferences();
        // Stored before the host is created, so the player data starts out with these coins.
        preferences.SetInt(PlayerStat.CurrencyAmountKey, 120);
        using var game = new GameTestHost(preferences);
        BroadsideGame.Register(game.World, GameContent.Load());
        game.World.LoadScene(BroadsideGame.SceneName);
        var upgrades = UpgradeController.instance!;
        // The scene load creates the controller with the game's own prices, so the test tables can
        // go in only after it, and before the bot gets its first frame. Each case receives fresh
        // copies of the shared arrays.
        upgrades.income = [.. Table];
        upgrades.startingLevel = [.. StartTable];
        upgrades.boatAmountLevel = [.. BoatTable];
        var bot = new BotPlayer(game.World, new BotOptions { Skill = 1f, Upgrades = policy });
        game.World.AddSystem(FrameStage.Input, bot);
        var started = false;
        void OnStarted() => started = true;
        InLevelManager.ParkourStarted += OnStarted;

        Assert.True(game.Host.RunUntil(() => started, 60 * 10));

        var player = PlayerData.Instance;
        // The bot must stop when nothing is affordable. Cheapest first ends facing prices of 60,
        // 50 and 45, and taking turns ends facing 45, 50 and 70, all above the 10 coins left.
        Assert.Equal((income, startingLevel, boats, coinsLeft), (player.IncomeLevel, player.BoatStartingLevel, player.BoatAmountLevel, player.CurrencyAmount));
        var crew = LevelController.instance!.CurrentLevel!.GetComponentInChildren<Broadside.Game.Runner.CrewController>()!;
        // The bought levels must also take effect in the level being sailed: the boat coefficient
        // is the number of boats at the start, and the starting coefficient is the crew level.
        Assert.Equal(BoatTable[boats - 1].coef, crew.formation!.boats.Count);
        Assert.Equal(StartTable[startingLevel - 1].coef, crew.currentLevel);
        Assert.False(PanelManager.instance!.upgradePanel!.GameObject.ActiveSelf);
    }

    // The same sharp bot on the same seed at the fifth level, which it wins without upgrades: told to lose, it still
    // reaches the battle, with its last boat and a low crew, and loses there.
    [Theory]
    [InlineData(false, LevelOutcome.Won)]
    [InlineData(true, LevelOutcome.LostBattle)]
    public void Told_to_lose_the_bot_reaches_the_battle_weak_and_loses_it(bool lose, LevelOutcome outcome)
    {
        // First and last level are the same and one try is allowed, so the run holds exactly one
        // attempt.
        var run = BotRunner.Run(GameContent.Load(), new BotRunOptions
        {
            FirstLevel = 5,
            LastLevel = 5,
            Bot = new BotOptions { Skill = 1f, Seed = 1, Tries = 1, Upgrades = UpgradePolicy.Never, Lose = lose },
        });

        Assert.Null(run.StoppedEarly);
        var attempt = Assert.Single(run.Attempts);
        Assert.Equal(outcome, attempt.Outcome);
        // Boats left at the finish separate a defeat in battle from a fleet lost on the track.
        Assert.True(attempt.Boats > 0);
        if (lose) Assert.True(attempt.CrewLevel < 10, $"crew level {attempt.CrewLevel} at the finish");
    }

    [Fact]
    public void The_result_pause_keeps_the_bot_looking_at_the_result_panel_that_long_before_it_taps()
    {
        // Plays a level to the win in a new host and returns the unscaled seconds from the win to
        // the bot's next tap.
        double SecondsToTap(float pause)
        {
            using var game = new GameTestHost(new InMemoryPreferences());
            BroadsideGame.Register(game.World, GameContent.Load());
            game.World.LoadScene(BroadsideGame.SceneName);
            var bot = new BotPlayer(game.World, new BotOptions { Skill = 1f, Upgrades = UpgradePolicy.Never, ResultPauseSeconds = pause });
            game.World.AddSystem(FrameStage.Input, bot);
            var won = false;
            void OnWon() => won = true;
            InLevelManager.LevelSucceed += OnWon;
            try
            {
                Assert.True(game.Host.RunUntil(() => won, 60 * 120));
                var at = game.World.Time.UnscaledTimeAsDouble;
                // The counter already includes taps made before the win, so the wait looks for an
                // increase and not for a first tap.
                var taps = bot.Taps;
                Assert.True(game.Host.RunUntil(() => bot.Taps > taps, 60 * 20));
                return game.World.Time.UnscaledTimeAsDouble - at;
            }
            finally
            {
                // The event is static and this function runs twice, so the handler is removed even
                // if an assertion throws.
                InLevelManager.LevelSucceed -= OnWon;
            }
        }

        var quick = SecondsToTap(0f);
        var paused = SecondsToTap(3f);

        // Without a pause the bot's own reaction accounts for the whole wait, which must stay
        // within two seconds.
        Assert.InRange(quick, 0, 2);
        // The same seed gives the same reaction, so only the pause differs.
        Assert.InRange(paused - quick, 3 - 0.05, 3 + 0.05);
    }
}
