/*
 * Opens the result panel in a running game and checks its texts, buttons, gauge and what a press
 * leads to. StartAt picks the layout, plain or with multipliers, through the content's result
 * settings, and brings the game to the wanted level. A test then opens the panel with an outcome
 * and a reward, presses a button and runs time on. Claiming credits the coins first and changes
 * the level later, so tests either catch both moments or wait past them.
 */
using System.Globalization;
using Broadside.Engine.Interface;
using Broadside.Engine.Logging;
using Broadside.Game.Core;
using Broadside.Game.Tests.Core;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Ui;

[Collection(GameCollection.Name)]
public class GameOverPanelTests
{
    /// <summary>
    /// One frame of the host's 60 per second, used as tolerance because an event can only be
    /// noticed at a frame's end.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void Plain_layout_won_level_7_shows_the_reward_and_claiming_credits_50_on_the_first_coin_and_loads_level_8_after_the_last()
    {
        using var game = StartAt(7, adsAvailable: false);
        var panel = PanelManager.instance!.gameOverPanel!;

        panel.Open(new InLevelParams(true, 50, null));

        Assert.Equal("LEVEL 7\nCOMPLETED!", panel._levelCompleteMessage.Text);
        Assert.Equal("+50", panel._uiGroupWithNoAd.EarnedAmountText.Text);
        Assert.Equal("50", panel._multipliedAmountText.Text);
        Assert.Equal("CLAIM", panel._uiGroupWithNoAd.ClaimButtonText.Text);
        // The plain layout has a single button, so there is nothing to reject.
        Assert.False(panel._rejectButton.GameObject.ActiveSelf);
        Assert.True(panel._victoryEmoji.ActiveSelf);
        Assert.True(panel._emojiBackground.ActiveSelf);
        Assert.False(panel._defeatEmoji.ActiveSelf);
        Assert.True(game.Host.Log.Contains("param suc"));

        var start = game.Host.Time.TimeAsDouble;
        panel._uiGroupWithNoAd.ClaimButton.Click();
        Assert.False(panel._uiGroupWithNoAd.ClaimButton.GameObject.ActiveSelf);
        // The coins start at 0, so the first nonzero amount marks the credit. It is the full 50 at
        // once, 1.75 s after the press, and not a share for each coin.
        Assert.True(game.Host.RunUntil(() => PlayerData.Instance.CurrencyAmount != 0, 300));
        Assert.Equal(50, PlayerData.Instance.CurrencyAmount);
        Assert.InRange(game.Host.Time.TimeAsDouble - start, 1.75 - 1e-6, 1.75 + Frame + 1e-6);
        // The level must not advance with the credit; that follows at 2.2 s.
        Assert.Equal(7, PlayerData.Instance.PlayerLevel);

        Assert.True(game.Host.RunUntil(() => PlayerData.Instance.PlayerLevel == 8, 300));
        Assert.InRange(game.Host.Time.TimeAsDouble - start, 2.2 - 1e-6, 2.2 + Frame + 1e-6);
        Assert.False(panel.GameObject.ActiveSelf);
        game.Host.RunSeconds(1.2);
        Assert.Equal("Level_8", LevelController.instance!.CurrentLevel!.Name);
        // Checked again after the new level has loaded, to show that the later coins credited
        // nothing more.
        Assert.Equal(50, PlayerData.Instance.CurrencyAmount);
    }

    [Fact]
    public void Plain_layout_lost_level_offers_restart_which_reloads_the_same_level_and_credits_nothing()
    {
        using var game = StartAt(4, adsAvailable: false);
        var panel = PanelManager.instance!.gameOverPanel!;
        var before = LevelController.instance!.CurrentLevel!;

        panel.Open(new InLevelParams(false, 50, null));

        Assert.Equal("TRY\nAGAIN", panel._levelCompleteMessage.Text);
        Assert.Equal("Restart", panel._uiGroupWithNoAd.ClaimButtonText.Text);
        Assert.True(panel._defeatEmoji.ActiveSelf);
        Assert.False(panel._victoryEmoji.ActiveSelf);
        Assert.False(panel._emojiBackground.ActiveSelf);
        Assert.True(game.Host.Log.Contains("param fal"));

        panel._uiGroupWithNoAd.ClaimButton.Click();
        Assert.False(panel.GameObject.ActiveSelf);
        // Longer than the 2.2 s a claim takes, so a late credit or level change would show below.
        game.Host.RunSeconds(3);

        Assert.Equal(4, PlayerData.Instance.PlayerLevel);
        Assert.Equal(0, PlayerData.Instance.CurrencyAmount);
        Assert.Equal("Level_4", LevelController.instance.CurrentLevel!.Name);
        Assert.NotSame(before, LevelController.instance.CurrentLevel);
        // A scene object converts to false once destroyed, so this proves that the old level is
        // gone and not merely replaced as the current one.
        Assert.False(before);
    }

    [Fact]
    public void Multiplier_layout_credits_the_reward_times_the_field_under_the_gauge_at_the_press_and_the_amount_stays()
    {
        using var game = StartAt(3, adsAvailable: true);
        var panel = PanelManager.instance!.gameOverPanel!;

        panel.Open(new InLevelParams(true, 50, null));
        Assert.Equal(["x2", "x3", "x4", "x5", "x4", "x3", "x2"], panel._multiplierFields.Select(f => f.FieldText.Text));
        Assert.Equal("CLAIM", panel._uiGroupWithAd.ClaimButtonText.Text);
        Assert.Equal("Lose", panel._rejectButtonText.Text);
        // Waits until the gauge stands under an x4 field, as 50 x 4 = 200, so the press comes at a
        // known multiplier.
        Assert.True(game.Host.RunUntil(() => panel._multipliedAmountText.Text == "200", 120));

        panel._uiGroupWithAd.ClaimButton.Click();
        game.Host.RunSeconds(0.5);
        Assert.Equal("200", panel._multipliedAmountText.Text);
        // The press has to stop the gauge, or the amount would go on changing after the claim.
        Assert.False(game.World.Tweens.IsTweening(panel._uiGroupWithAd.MultiplierGauge));
        // Together with the 0.5 s above this makes 1.8 s, just past the credit at 1.75 s.
        game.Host.RunSeconds(1.3);

        Assert.Equal(200, PlayerData.Instance.CurrencyAmount);
        Assert.Equal("200", panel._multipliedAmountText.Text);
        Assert.Equal("0", panel._uiGroupWithAd.EarnedAmountText.Text);
    }

    [Fact]
    public void The_gauge_swings_between_its_ends_in_real_time_legs_of_0_6_seconds_whatever_the_time_scale()
    {
        using var game = StartAt(1, adsAvailable: true);
        var panel = PanelManager.instance!.gameOverPanel!;
        var group = panel._uiGroupWithAd;
        // With game time frozen, only an animation that runs on real time can still move the
        // gauge.
        game.Host.TimeScale = 0f;

        panel.Open(new InLevelParams(true, 50, null));
        Assert.Equal(group.MultiplierGaugeStartPos.AnchoredPosition, group.MultiplierGauge.AnchoredPosition);
        game.Host.RunSeconds(0.6);
        Assert.Equal(group.MultiplierGaugeEndPos.AnchoredPosition, group.MultiplierGauge.AnchoredPosition);
        // Both ends of the gauge give x2, so 50 becomes 100 here and again after the way back.
        Assert.Equal("100", panel._multipliedAmountText.Text);
        game.Host.RunSeconds(0.6);
        Assert.Equal(group.MultiplierGaugeStartPos.AnchoredPosition, group.MultiplierGauge.AnchoredPosition);
        Assert.Equal("100", panel._multipliedAmountText.Text);
        // The middle is reached after 0.3 s. At an even pace, 80 units for the missing 0.05 s
        // means 960 units a leg.
        game.Host.RunSeconds(0.25);
        // 80 units left of the middle: the first field to its right is the middle one, x5.
        Assert.Equal(-80f, group.MultiplierGauge.AnchoredPosition.X);
        Assert.Equal("250", panel._multipliedAmountText.Text);
        game.Host.RunSeconds(0.05);
        // Right under the middle field's centre, which is not to its right: the next one, x4.
        Assert.Equal("200", panel._multipliedAmountText.Text);
    }

    /// <summary>
    /// Claiming a lost level skips from 3 to 4 and pays the multiplied reward; rejecting restarts
    /// level 3 and pays nothing.
    /// </summary>
    [Theory]
    [InlineData("claim", 4)]
    [InlineData("reject", 3)]
    public void Multiplier_layout_lost_level_skips_to_the_next_level_with_the_multiplied_reward_or_restarts_it(string press, int nextLevel)
    {
        using var game = StartAt(3, adsAvailable: true);
        var panel = PanelManager.instance!.gameOverPanel!;

        panel.Open(new InLevelParams(false, 50, null));
        Assert.Equal("SKIP", panel._uiGroupWithAd.ClaimButtonText.Text);
        Assert.Equal("RESTART", panel._rejectButtonText.Text);
        game.Host.RunSeconds(0.4);
        // Read right before the press, so the test needs no fixed gauge position. The last
        // assertion only requires 50 times one of the multipliers 2 to 5.
        var shown = int.Parse(panel._multipliedAmountText.Text, CultureInfo.InvariantCulture);

        (press == "claim" ? panel._uiGroupWithAd.ClaimButton : panel._rejectButton).Click();
        game.Host.RunSeconds(3.5);

        Assert.Equal(nextLevel, PlayerData.Instance.PlayerLevel);
        Assert.Equal("Level_" + nextLevel, LevelController.instance!.CurrentLevel!.Name);
        Assert.Equal(press == "claim" ? shown : 0, PlayerData.Instance.CurrencyAmount);
        Assert.Contains(shown, new[] { 100, 150, 200, 250 });
    }

    /// <summary>
    /// The multiplied amount is shortened to thousands with one decimal, 12500 / 1000 = 12.5, while
    /// the earned reward keeps its full digits. With the plain layout the multiplier has no effect.
    /// </summary>
    [Fact]
    public void A_reward_of_12500_reads_12_5K_multiplied_and_plus_12500_as_the_reward()
    {
        using var game = StartAt(1, adsAvailable: false);
        var panel = PanelManager.instance!.gameOverPanel!;

        panel.Open(new InLevelParams(true, 12500, null));

        Assert.Equal("12.5K", panel._multipliedAmountText.Text);
        Assert.Equal("+12500", panel._uiGroupWithNoAd.EarnedAmountText.Text);
    }

    /// <summary>
    /// A null reject caption stands for the plain layout, where that button must be hidden.
    /// </summary>
    [Theory]
    [InlineData(false, true, "CLAIM", null)]
    [InlineData(false, false, "Restart", null)]
    [InlineData(true, true, "CLAIM", "Lose")]
    [InlineData(true, false, "SKIP", "RESTART")]
    public void Every_opening_re_captions_the_buttons_and_leaves_exactly_one_handler_on_each(bool adsAvailable, bool won, string claim, string? reject)
    {
        using var game = StartAt(2, adsAvailable);
        var panel = PanelManager.instance!.gameOverPanel!;
        Button claimButton = adsAvailable ? panel._uiGroupWithAd.ClaimButton : panel._uiGroupWithNoAd.ClaimButton;
        TextLabel claimText = adsAvailable ? panel._uiGroupWithAd.ClaimButtonText : panel._uiGroupWithNoAd.ClaimButtonText;

        // The first opening has the opposite outcome, so captions or handlers left over from it
        // would show. A handler that was not removed would make the count 2.
        panel.Open(new InLevelParams(!won, 50, null));
        panel.Close();
        panel.Open(new InLevelParams(won, 50, null));

        Assert.Equal(claim, claimText.Text);
        Assert.Equal(1, claimButton.OnClick.ListenerCount);
        Assert.True(claimButton.Interactable);
        Assert.Equal(reject is not null, panel._rejectButton.GameObject.ActiveSelf);
        if (reject is not null)
        {
            Assert.Equal(reject, panel._rejectButtonText.Text);
            Assert.Equal(1, panel._rejectButton.OnClick.ListenerCount);
        }
        Assert.Equal(adsAvailable, panel._uiGroupWithAd.GroupMainObject.ActiveSelf);
        Assert.Equal(!adsAvailable, panel._uiGroupWithNoAd.GroupMainObject.ActiveSelf);
        Assert.DoesNotContain(game.Host.Log.Lines, l => l.Channel is LogChannel.Exception);
    }

    [Fact]
    public void A_pressed_claim_cannot_be_pressed_again()
    {
        using var game = StartAt(2, adsAvailable: false);
        var panel = PanelManager.instance!.gameOverPanel!;
        panel.Open(new InLevelParams(true, 50, null));

        panel._uiGroupWithNoAd.ClaimButton.Click();
        panel._uiGroupWithNoAd.ClaimButton.Click();
        // Long enough for two claims to play out: a second one would leave 100 coins or level 4.
        game.Host.RunSeconds(3.5);

        Assert.Equal(50, PlayerData.Instance.CurrencyAmount);
        Assert.Equal(3, PlayerData.Instance.PlayerLevel);
    }

    /// <summary>
    /// Returns a game that stands in the given level with the panel still closed; the caller
    /// disposes it. The result settings must be in the content before the game starts from it.
    /// </summary>
    internal static GameTestHost StartAt(int level, bool adsAvailable)
    {
        var content = GameContent.Load();
        content.Scene.ResultPanel = new ResultPanelValues { AdsAvailable = adsAvailable, Multipliers = [2, 3, 4, 5, 4, 3, 2] };
        var game = LevelFlowTests.StartGame(out _, content);
        game.Host.RunSeconds(1.2);
        // The game starts in level 1, so only other levels need a change and a second wait for
        // loading.
        if (level != 1)
        {
            LevelController.instance!.ChangeLevelTo(level);
            game.Host.RunSeconds(1.2);
        }
        return game;
    }
}
