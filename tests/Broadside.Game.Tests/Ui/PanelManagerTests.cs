/*
 * Runs a started game and checks how its panels follow play: the level label, the end-of-level
 * panel, the upgrade panel with the swipe hint, the battle button and the restart button. Each
 * test starts at a chosen level through GameOverPanelTests.StartAt, reaches the live objects
 * through static instances, then acts by clicking, moving the pointer or calling a controller.
 * Checks made without running a frame demand an immediate effect, while those after RunSeconds
 * allow for transitions.
 */
using Broadside.Game.Battle;
using Broadside.Game.Core;
using Broadside.Game.Runner;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Ui;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because the panels and
/// controllers are reached through static instances.
/// </summary>
[Collection(GameCollection.Name)]
public class PanelManagerTests
{
    /// <summary>
    /// The label must hold the old number while the claim plays out: it still reads 12 at 2.2
    /// seconds and reads 13 by 3.4 seconds, once the next level has started.
    /// </summary>
    [Fact]
    public void Level_12_reads_LEVEL_12_from_its_start_and_after_a_claim_the_next_start_reads_LEVEL_13()
    {
        using var game = GameOverPanelTests.StartAt(12, adsAvailable: false);
        var panels = PanelManager.instance!;
        Assert.Equal("LEVEL 12", panels.inGamePanel!._levelText.Text);

        panels.gameOverPanel!.Open(new InLevelParams(true, 50, null));
        panels.gameOverPanel._uiGroupWithNoAd.ClaimButton.Click();
        game.Host.RunSeconds(2.2);
        Assert.Equal("LEVEL 12", panels.inGamePanel._levelText.Text);
        game.Host.RunSeconds(1.2);

        Assert.Equal("LEVEL 13", panels.inGamePanel._levelText.Text);
    }

    [Fact]
    public void Losing_the_last_boat_opens_the_failure_layout_at_once_with_the_same_reward_as_a_win()
    {
        using var game = GameOverPanelTests.StartAt(1, adsAvailable: false);
        var panel = PanelManager.instance!.gameOverPanel!;
        var formation = LevelController.instance!.CurrentLevel!.GetComponentInChildren<FormationBehaviour>()!;
        // Without a boat at the start the loop below would do nothing, and the loss under test
        // would never be triggered.
        Assert.NotEmpty(formation.boats);

        while (formation.boats.Count > 0) formation.RemoveLastBoat();

        // No frame has run since the last boat was removed, so the panel must open within that
        // removal call.
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal("TRY\nAGAIN", panel._levelCompleteMessage.Text);
        // The first check ties the text to the controller's reward and the second fixes that
        // reward at 50, so a change to either side is noticed.
        Assert.Equal("+" + GameController.instance!.winningReward, panel._uiGroupWithNoAd.EarnedAmountText.Text);
        Assert.Equal("+50", panel._uiGroupWithNoAd.EarnedAmountText.Text);
        Assert.Equal("Restart", panel._uiGroupWithNoAd.ClaimButtonText.Text);
    }

    [Fact]
    public void A_level_start_opens_the_upgrade_panel_and_the_swipe_hint_and_the_first_press_closes_the_panel_and_the_first_drag_the_hint()
    {
        using var game = GameOverPanelTests.StartAt(1, adsAvailable: true);
        var panels = PanelManager.instance!;
        var hint = TutorialController.instance!;
        Assert.True(panels.upgradePanel!.GameObject.ActiveSelf);
        Assert.NotNull(hint.ActiveTutorial);
        Assert.True(hint.ActiveTutorial!.GameObject.ActiveSelf);

        // The pointer goes down and stays down: the press alone closes the upgrade panel but
        // leaves the hint. Only the move from 540 to 600 in the next frame counts as a drag and
        // ends it.
        game.Host.Input.SetPointer(0, 540, 900, pressed: true);
        game.Host.RunFrames(1);
        Assert.False(panels.upgradePanel.GameObject.ActiveSelf);
        Assert.NotNull(hint.ActiveTutorial);
        game.Host.Input.SetPointer(0, 600, 900, pressed: true);
        game.Host.RunFrames(1);

        Assert.Null(hint.ActiveTutorial);
        Assert.False(game.World.Tweens.IsTweening(panels.upgradePanel.Transform));
    }

    [Fact]
    public void The_battle_button_shows_when_the_battle_view_is_reached_and_hides_as_soon_as_the_battle_starts()
    {
        using var game = GameOverPanelTests.StartAt(1, adsAvailable: true);
        var hud = PanelManager.instance!.inGamePanel!;
        var cameras = LevelController.instance!.CurrentLevel!.GetComponentInChildren<CameraController>()!;
        Assert.False(hud._battleButtonContainer.ActiveSelf);

        cameras.StartBattleCamTransition();
        // The two waits bracket the arrival of the camera: the button is still hidden at 1.9
        // seconds and visible by 2.05.
        game.Host.RunSeconds(1.9);
        Assert.False(hud._battleButtonContainer.ActiveSelf);
        game.Host.RunSeconds(0.15);
        Assert.True(hud._battleButtonContainer.ActiveSelf);
        // A single listener means that one click starts the battle once.
        Assert.Equal(1, hud.battleButton.OnClick.ListenerCount);

        hud.battleButton.Click();

        Assert.False(hud._battleButtonContainer.ActiveSelf);
        Assert.True(FightController.instance!.isBattleStarted);
    }

    [Fact]
    public void The_HUD_restart_stops_every_tween_and_reloads_the_same_level_with_nothing_credited()
    {
        using var game = GameOverPanelTests.StartAt(5, adsAvailable: true);
        var hud = PanelManager.instance!.inGamePanel!;
        var before = LevelController.instance!.CurrentLevel!;
        var raised = new List<bool>();
        InGamePanel.LevelRestarted += raised.Add;
        PanelManager.instance.gameOverPanel!.Open(new InLevelParams(true, 50, null));
        // Makes sure that something is being animated, so the later check that the gauge has
        // stopped is not met trivially.
        Assert.True(game.World.Tweens.ActiveCount > 0);

        hud.RestartButtonOnClick();

        // The restart must be announced exactly once and with false, before any frame runs.
        Assert.Equal([false], raised);
        Assert.False(game.World.Tweens.IsTweening(PanelManager.instance.gameOverPanel._uiGroupWithAd.MultiplierGauge));
        Assert.False(PanelManager.instance.gameOverPanel.GameObject.ActiveSelf);
        game.Host.RunSeconds(1.2);
        Assert.Equal(5, PlayerData.Instance.PlayerLevel);
        Assert.Equal("Level_5", LevelController.instance.CurrentLevel!.Name);
        // The name alone cannot show a reload, since level 5 is loaded again; a different object
        // can. The zero balance below shows that the 50 offered by the open panel was not paid.
        Assert.NotSame(before, LevelController.instance.CurrentLevel);
        Assert.Equal(0, PlayerData.Instance.CurrencyAmount);
    }
}
