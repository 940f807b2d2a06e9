/*
 * Plays the real game from scene load to quit and start again, with a scripted helm in place of a
 * player. Start brings up a session on a given preference store, Play sails one level to its
 * result panel, Press clicks a button there and WaitForLevel waits for the next level to be ready.
 * The test chains these through a win, a restart and a skip, then opens a second session on the
 * same folder to check what was saved. The calls must keep that order, since each helper expects
 * the state the one before it leaves.
 */
using System.Globalization;
using Broadside.Engine.Logging;
using Broadside.Engine.Preferences;
using Broadside.Game.Core;
using Broadside.Game.Runner;
using Broadside.Game.Tests.Runner;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Core;

[Collection(GameCollection.Name)]
public class GameLoopTests
{
    // Level 2 sailed into its rock with the one starting boat.
    private static readonly (float From, float To, float X)[] Level2IntoTheRock = [(75, 110, -10f)];

    [Fact]
    public void Levels_1_to_3_play_in_a_row_through_claim_restart_and_skip_and_the_coins_and_level_survive_a_quit()
    {
        // A folder name of its own for each run keeps saved progress from leaking between runs.
        var folder = Path.Combine(Path.GetTempPath(), "broadside-loop-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the using blocks so that the balance outlives the first session and
            // can be compared in the second.
            int coins;
            // Stacked usings are disposed in reverse, so the game goes first and its store is
            // still open while it shuts down.
            using (var store = new PreferenceStore(folder, new PlatformLog()))
            using (var game = Start(store))
            {
                var panel = PanelManager.instance!.gameOverPanel!;
                var hud = PanelManager.instance.inGamePanel!;
                Assert.Equal("LEVEL 1", hud._levelText.Text);

                // Level 1, won and claimed.
                Assert.True(Play(game, ScriptedHelm.Level1Route));
                Assert.Equal("LEVEL 1\nCOMPLETED!", panel._levelCompleteMessage.Text);
                // Read after the level has been played, so coins gained on the way are already in
                // it and only what the panel credits is measured.
                var before = PlayerData.Instance.CurrencyAmount;
                var reward = Press(game, panel._uiGroupWithAd.ClaimButton, panel);
                Assert.Equal(2, WaitForLevel(game));
                Assert.Equal(before + reward, PlayerData.Instance.CurrencyAmount);
                Assert.Equal("LEVEL 2", hud._levelText.Text);

                // Level 2 sailed into its rock, lost and restarted: nothing credited, the same level again.
                Assert.False(Play(game, Level2IntoTheRock));
                Assert.Equal("TRY\nAGAIN", panel._levelCompleteMessage.Text);
                before = PlayerData.Instance.CurrencyAmount;
                Press(game, panel._rejectButton, panel);
                // The level number stays at 2 after a restart, whereas the claim after the next
                // loss moves it to 3.
                Assert.Equal(2, WaitForLevel(game));
                Assert.Equal(before, PlayerData.Instance.CurrencyAmount);

                // Lost again and skipped: the multiplied reward, and on to level 3.
                Assert.False(Play(game, Level2IntoTheRock));
                before = PlayerData.Instance.CurrencyAmount;
                reward = Press(game, panel._uiGroupWithAd.ClaimButton, panel);
                Assert.Equal(3, WaitForLevel(game));
                Assert.Equal(before + reward, PlayerData.Instance.CurrencyAmount);
                Assert.Equal("LEVEL 3", hud._levelText.Text);
                Assert.DoesNotContain(game.Host.Log.Lines, l => l.Channel == LogChannel.Exception);

                coins = PlayerData.Instance.CurrencyAmount;
                // Quits before the store is disposed; the second session has only what reached the
                // folder by then.
                game.Host.Quit();
            }

            using (var store = new PreferenceStore(folder, new PlatformLog()))
            using (var game = Start(store))
            {
                Assert.Equal(3, PlayerData.Instance.PlayerLevel);
                Assert.Equal(coins, PlayerData.Instance.CurrencyAmount);
                Assert.Equal("Level_3", LevelController.instance!.CurrentLevel!.Name);
                Assert.Equal("LEVEL 3", PanelManager.instance!.inGamePanel!._levelText.Text);
            }
        }
        finally
        {
            // The folder may be missing if the test failed before anything was written, and
            // Directory.Delete would then throw and hide the real failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static GameTestHost Start(IPreferences preferences)
    {
        var game = new GameTestHost(preferences);
        BroadsideGame.Register(game.World, GameContent.Load());
        game.World.LoadScene(BroadsideGame.SceneName);
        // Runs past the opening fade, so the first level exists and callers can use CurrentLevel
        // straight away.
        game.Host.RunSeconds(1.2);
        return game;
    }

    /// <summary>
    /// Sails the level steering to the route's x between its z marks (straight on elsewhere), taps the HUD's battle
    /// button once it shows, and runs until the result panel opens; true when the level was won.
    /// </summary>
    private static bool Play(GameTestHost game, (float From, float To, float X)[] route)
    {
        var level = LevelController.instance!.CurrentLevel!;
        var crew = level.GetComponentInChildren<CrewController>()!;
        var panel = PanelManager.instance!.gameOverPanel!;
        var hud = PanelManager.instance.inGamePanel!;
        var finished = false;
        void OnFinished() => finished = true;
        // The event is static and Play runs several times in a session, so the handler is taken
        // off again below. A named local function makes the removal match the subscription.
        FinishLineBehaviour.ParkourFinished += OnFinished;
        // Sailing ends at the finish line or when the result panel opens early, which happens when
        // the fleet is lost on the track.
        ScriptedHelm.Sail(game.Host, crew, route, () => finished || panel.GameObject.ActiveSelf);
        FinishLineBehaviour.ParkourFinished -= OnFinished;
        game.Host.RunFrames(1);
        // A panel that is already open means there is no battle to fight. Otherwise the battle
        // button is awaited, with the panel as the other way out, and clicked only if it did show.
        if (!panel.GameObject.ActiveSelf)
        {
            Assert.True(game.Host.RunUntil(() => hud._battleButtonContainer.ActiveSelf || panel.GameObject.ActiveSelf, 60 * 5));
            if (hud._battleButtonContainer.ActiveSelf) hud.battleButton.Click();
            Assert.True(game.Host.RunUntil(() => panel.GameObject.ActiveSelf, 60 * 60));
        }
        // The win is read from the heading: "LEVEL 1\nCOMPLETED!" starts with LEVEL, "TRY\nAGAIN"
        // does not.
        return panel._levelCompleteMessage.Text.StartsWith("LEVEL", StringComparison.Ordinal);
    }

    /// <summary>Presses a result panel button and returns the reward it shows for the claim.</summary>
    private static int Press(GameTestHost game, Broadside.Engine.Interface.Button button, GameOverPanel panel)
    {
        game.Host.RunSeconds(0.3);
        // The amount is read before the click, because the click sets off the change to the next
        // level. Callers that press the reject button ignore the returned value.
        var shown = int.Parse(panel._multipliedAmountText.Text, CultureInfo.InvariantCulture);
        button.Click();
        return shown;
    }

    /// <summary>
    /// Waits for the result panel to close, then long enough for the new level to fade in, and
    /// returns the player's level number, which is how callers tell a restart from a step forward.
    /// </summary>
    private static int WaitForLevel(GameTestHost game)
    {
        var panel = PanelManager.instance!.gameOverPanel!;
        Assert.True(game.Host.RunUntil(() => !panel.GameObject.ActiveSelf, 60 * 5));
        game.Host.RunSeconds(1.2);
        return PlayerData.Instance.PlayerLevel;
    }
}
